using Keyfall.Engine;

namespace Keyfall.Services;

/// <summary>
/// A screen element that shows a cross-promotion picture: hidden while no promotion runs, shown with
/// its picture once the pictures are ready, and pressing it sends the player to the promoted title.
/// </summary>
public sealed class TevCrossPromotionImage : Button, ITevCrossPromotionObserver
{
    /// <summary>An element that shows and hides <paramref name="activeOrDeactiveObject"/>, or itself when none is named.</summary>
    public TevCrossPromotionImage(string name, TevXPMSource source, Image targetImage, Node? activeOrDeactiveObject = null) : base(name)
    {
        Source = source;
        TargetImage = targetImage;
        ActiveOrDeactiveObject = activeOrDeactiveObject ?? this;
        Clicked += OnPressDownloadButton;
    }

    public TevXPMSource Source { get; }

    /// <summary>Shown or hidden with the promotion.</summary>
    public Node? ActiveOrDeactiveObject { get; }

    /// <summary>Where the promotion's picture goes.</summary>
    public Image TargetImage { get; }

    public void SetImage()
    {
        ActiveOrDeactiveObject?.SetActive(true);
        TargetImage.Sprite = TevCrossPromotion.Inst.GetTexture(Source);
    }

    public void OnPressDownloadButton() => TevCrossPromotion.Inst.OnPressBanner(Source);

    protected override void Start()
    {
        base.Start();
        var promotion = TevCrossPromotion.Inst;
        ActiveOrDeactiveObject?.SetActive(promotion.IsEnable);
        promotion.AddObserver(this);
    }
}
