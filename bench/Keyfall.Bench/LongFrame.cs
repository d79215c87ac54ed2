using System.Globalization;
using System.Text.RegularExpressions;

namespace Keyfall.Bench;

/// <summary>One "long frame" line of the game's frame-timing log: a frame held over 33 ms and what it did.</summary>
internal readonly partial record struct LongFrame(double Ms, string Scene, int Updates, double UpdateMs, double DrawMs, int Glyphs, int Pictures)
{
    /// <summary>A frame whose own update and draw fit in one frame's time was held by something else: the machine or the driver.</summary>
    public bool HeldByTheMachine => UpdateMs + DrawMs < 1000d / 60d;

    public static LongFrame? Parse(string line)
    {
        var m = Pattern().Match(line);
        if (!m.Success)
        {
            return null;
        }
        double D(string name) => double.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
        int I(string name) => int.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
        return new LongFrame(D("ms"), m.Groups["scene"].Value, I("n"), D("u"), D("d"), I("g"), I("p"));
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0:0} ms {1} (update {2:0.0}, draw {3:0.0}, {4} glyphs, {5} pictures)", Ms, Scene.Length == 0 ? "start" : Scene, UpdateMs, DrawMs, Glyphs, Pictures);

    [GeneratedRegex(@"long frame: (?<ms>[\d.]+) ms in scene (?<scene>\w*) \((?<n>\d+) updates (?<u>[\d.]+) ms, draw (?<d>[\d.]+) ms, (?<g>\d+) glyphs, (?<p>-?\d+) pictures made\)")]
    private static partial Regex Pattern();
}
