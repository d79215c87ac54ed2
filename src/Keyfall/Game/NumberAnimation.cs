using System.Collections;
using System.Globalization;
using Keyfall.Engine;

namespace Keyfall.Game;

/// <summary>Counts a text up from 0 to a target in about a third of a second, ending exactly on the target.</summary>
public static class NumberAnimation
{
    public static IEnumerator Run(Label text, int targetScore, string? header)
    {
        var prefix = header ?? "";
        text.Text = prefix + "0";
        var shown = 0;
        var t = 0f;
        while (shown < targetScore)
        {
            yield return null;
            shown = (int)(targetScore * Math.Clamp(t, 0f, 1f));
            t += (World.Current?.Frame.DeltaTime ?? 0f) * 3f;
            text.Text = prefix + shown.ToString(CultureInfo.InvariantCulture);
        }
    }
}
