using System.Numerics;
using Keyfall.Engine;

namespace Keyfall.Lobby;

/// <summary>One star or crown of a song row, earned or not.</summary>
public sealed class TierIcon : Image
{
    private static readonly Color CrownOn = Color.FromHex("#FF9F1C");
    private static readonly Color StarOn = Color.FromHex("#FFC93C");
    private static readonly Color Off = new(0.55f, 0.5f, 0.65f, 0.45f);

    public TierIcon(bool crown, bool on) : base("Star")
    {
        CornerRadius = 8f;
        Set(crown, on);
    }

    public bool IsCrown { get; private set; }

    public bool IsOn { get; private set; }

    /// <summary>Shows a star or a crown, earned or not (a list row reuses its icons for each song it shows).</summary>
    public void Set(bool crown, bool on)
    {
        IsCrown = crown;
        IsOn = on;
        Name = crown ? "Crown" : "Star";
        Sprite = crown ? (on ? "ui/crown_on" : "ui/crown_off") : (on ? "ui/star_on" : "ui/star_off");
        Size = crown ? new Vector2(38f, 30f) : new Vector2(30f, 28f);
        FallbackColor = on ? (crown ? CrownOn : StarOn) : Off;
    }

    public char Symbol => IsCrown ? (IsOn ? 'C' : 'c') : (IsOn ? '*' : '.');
}
