namespace Keyfall.Services;

/// <summary>The kinds of cross-promotion placement.</summary>
public enum TevXPMSource
{
    Icon = 0,
    Banner = 1,
    Popup = 2,
    Message = 3,
}
