namespace Keyfall.Services;

/// <summary>A screen element waiting for the promotion's pictures.</summary>
public interface ITevCrossPromotionObserver
{
    void SetImage();
}
