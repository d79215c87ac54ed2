using Keyfall.Engine;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Keyfall.Desktop;

/// <summary>The keyboard keys the game listens to, and the engine key each one means.</summary>
internal static class KeyMap
{
    public static readonly (XnaKeys Xna, Key Key)[] Keys =
    {
        (XnaKeys.D, Key.D), (XnaKeys.F, Key.F), (XnaKeys.J, Key.J), (XnaKeys.K, Key.K),
        (XnaKeys.Left, Key.Left), (XnaKeys.Down, Key.Down), (XnaKeys.Up, Key.Up), (XnaKeys.Right, Key.Right),
        (XnaKeys.Space, Key.Space), (XnaKeys.Enter, Key.Enter), (XnaKeys.Escape, Key.Escape),
        (XnaKeys.Back, Key.Backspace), (XnaKeys.F11, Key.F11), (XnaKeys.F12, Key.F12),
        (XnaKeys.P, Key.P), (XnaKeys.Pause, Key.Pause),
    };

    /// <summary>The place of a key in <see cref="Keys"/>, or -1 when the game does not listen to it.</summary>
    public static int IndexOf(XnaKeys xna)
    {
        for (var i = 0; i < Keys.Length; i++)
        {
            if (Keys[i].Xna == xna)
            {
                return i;
            }
        }
        return -1;
    }
}
