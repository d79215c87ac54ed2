/*
 * Pairs MonoGame's keyboard keys with the engine's own in one fixed table, and finds a key's row
 * by scanning that table from the top. A row's position doubles as the key's index, so the order
 * of the rows is part of what callers get back. Nothing here changes after the table is built.
 */
using Keyfall.Engine;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Keyfall.Desktop;

/// <summary>The keyboard keys the game listens to, and the engine key each one means.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Inserting or moving a row shifts the index of those after it: Left is 4 now and would become
    /// 5 with a new row above it. The Oem names follow the shifted character in places where the
    /// engine names the plain one, so OemPlus pairs with Equal and OemQuestion with Slash.
    /// </summary>
    public static readonly (XnaKeys Xna, Key Key)[] Keys =
    {
        (XnaKeys.D, Key.D), (XnaKeys.F, Key.F), (XnaKeys.J, Key.J), (XnaKeys.K, Key.K),
        (XnaKeys.Left, Key.Left), (XnaKeys.Down, Key.Down), (XnaKeys.Up, Key.Up), (XnaKeys.Right, Key.Right),
        (XnaKeys.Space, Key.Space), (XnaKeys.Enter, Key.Enter), (XnaKeys.Escape, Key.Escape),
        (XnaKeys.Back, Key.Backspace), (XnaKeys.F11, Key.F11), (XnaKeys.F12, Key.F12),
        (XnaKeys.P, Key.P), (XnaKeys.Pause, Key.Pause),
        (XnaKeys.A, Key.A), (XnaKeys.B, Key.B), (XnaKeys.C, Key.C), (XnaKeys.E, Key.E),
        (XnaKeys.G, Key.G), (XnaKeys.H, Key.H), (XnaKeys.I, Key.I), (XnaKeys.L, Key.L),
        (XnaKeys.M, Key.M), (XnaKeys.N, Key.N), (XnaKeys.O, Key.O), (XnaKeys.Q, Key.Q),
        (XnaKeys.R, Key.R), (XnaKeys.S, Key.S), (XnaKeys.T, Key.T), (XnaKeys.U, Key.U),
        (XnaKeys.V, Key.V), (XnaKeys.W, Key.W), (XnaKeys.X, Key.X), (XnaKeys.Y, Key.Y),
        (XnaKeys.Z, Key.Z), (XnaKeys.D0, Key.D0), (XnaKeys.D1, Key.D1), (XnaKeys.D2, Key.D2),
        (XnaKeys.D3, Key.D3), (XnaKeys.D4, Key.D4), (XnaKeys.D5, Key.D5), (XnaKeys.D6, Key.D6),
        (XnaKeys.D7, Key.D7), (XnaKeys.D8, Key.D8), (XnaKeys.D9, Key.D9), (XnaKeys.NumPad0, Key.NumPad0),
        (XnaKeys.NumPad1, Key.NumPad1), (XnaKeys.NumPad2, Key.NumPad2), (XnaKeys.NumPad3, Key.NumPad3), (XnaKeys.NumPad4, Key.NumPad4),
        (XnaKeys.NumPad5, Key.NumPad5), (XnaKeys.NumPad6, Key.NumPad6), (XnaKeys.NumPad7, Key.NumPad7), (XnaKeys.NumPad8, Key.NumPad8),
        (XnaKeys.NumPad9, Key.NumPad9), (XnaKeys.Tab, Key.Tab), (XnaKeys.LeftShift, Key.LeftShift), (XnaKeys.RightShift, Key.RightShift),
        (XnaKeys.LeftControl, Key.LeftControl), (XnaKeys.RightControl, Key.RightControl), (XnaKeys.LeftAlt, Key.LeftAlt), (XnaKeys.RightAlt, Key.RightAlt),
        (XnaKeys.Home, Key.Home), (XnaKeys.End, Key.End), (XnaKeys.PageUp, Key.PageUp), (XnaKeys.PageDown, Key.PageDown),
        (XnaKeys.Insert, Key.Insert), (XnaKeys.Delete, Key.Delete), (XnaKeys.OemSemicolon, Key.Semicolon), (XnaKeys.OemQuotes, Key.Quote),
        (XnaKeys.OemComma, Key.Comma), (XnaKeys.OemPeriod, Key.Period), (XnaKeys.OemQuestion, Key.Slash), (XnaKeys.OemPipe, Key.Backslash),
        (XnaKeys.OemMinus, Key.Minus), (XnaKeys.OemPlus, Key.Equal), (XnaKeys.OemOpenBrackets, Key.OpenBracket), (XnaKeys.OemCloseBrackets, Key.CloseBracket),
    };

    /// <summary>The place of a key in <see cref="Keys"/>, or -1 when the game does not listen to it.</summary>
    public static int IndexOf(XnaKeys xna)
    {
        // A linear scan is enough for a table this short, and it needs no second structure kept in
        // step with the rows.
        for (var i = 0; i < Keys.Length; i++)
        {
            if (Keys[i].Xna == xna)
            {
                // Space, in the third line of the table, comes after eight rows and so gives 8.
                return i;
            }
        }
        // F1 has no row, so it ends here; test for -1 before indexing Keys with the result.
        return -1;
    }
}
