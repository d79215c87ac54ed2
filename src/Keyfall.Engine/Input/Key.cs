namespace Keyfall.Engine;

/// <summary>The keys the game listens to; hosts map their own key codes onto these.</summary>
public enum Key
{
    None,
    D,
    F,
    J,
    K,
    Left,
    Down,
    Up,
    Right,
    Space,
    Enter,
    Escape,
    Backspace,
    F11,
    F12,
    P,
    Pause,
}
