using System.Numerics;
using Keyfall.Engine;

namespace Keyfall.Lobby;

/// <summary>One star or crown of a song row, earned or not.</summary>
public sealed class TierIcon : Image
{
    public TierIcon(bool crown, bool on) : base(crown ? "Crown" : "Star", (crown ? "ui/crown_" : "ui/star_") + (on ? "on" : "off"))
    {
        IsCrown = crown;
        IsOn = on;
        Size = crown ? new Vector2(38f, 30f) : new Vector2(30f, 28f);
        FallbackColor = on ? (crown ? Color.FromHex("#FF9F1C") : Color.FromHex("#FFC93C")) : new Color(0.55f, 0.5f, 0.65f, 0.45f);
        CornerRadius = 8f;
    }

    public bool IsCrown { get; }

    public bool IsOn { get; }

    public char Symbol => IsCrown ? (IsOn ? 'C' : 'c') : (IsOn ? '*' : '.');
}
