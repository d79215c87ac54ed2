namespace Keyfall.Common;

/// <summary>What a bound key does.</summary>
public enum KeyAction
{
    Lane1,
    Lane2,
    Lane3,
    Lane4,
    Start,
    Back,
    Pause,
}
