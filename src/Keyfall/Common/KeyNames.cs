/*
 * Maps a key to its display text in one switch, falling back to the enum's own name.
 */
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>A key as its cap reads ("D", "Space", "Left"); no key reads as nothing.</summary>
public static class KeyNames
{
    /// <summary>
    /// The digit arms count from the first key of their range, so each range must stay consecutive
    /// in Key: D7 is 7 past D0 and gives "7", NumPad7 gives "Num 7". A key with no arm, such as
    /// F11, shows its enum name.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.None => "",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        >= Key.NumPad0 and <= Key.NumPad9 => "Num " + (char)('0' + (key - Key.NumPad0)),
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.Semicolon => ";",
        Key.Quote => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.OpenBracket => "[",
        Key.CloseBracket => "]",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };
}
