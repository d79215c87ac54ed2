using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>Placed on an image, shows the picture of the current period (entry k belongs to period k + 1).</summary>
public sealed class UIReplaceSpriteByPeriodEvent : Node
{
    public UIReplaceSpriteByPeriodEvent(params string?[] replaceSprites) : base("UIReplaceSpriteByPeriodEvent")
    {
        this.replaceSprites = replaceSprites.Length == 0 ? new string?[1] : replaceSprites;
    }

    public string?[] replaceSprites { get; set; }

    protected override void Start()
    {
        if (Parent is not Image image)
        {
            return;
        }
        var period = (int)UIManager.GetCurrentPeriodEvent();
        if (period > 0 && period - 1 < replaceSprites.Length && replaceSprites[period - 1] is { } sprite)
        {
            image.Sprite = sprite;
        }
    }
}
