using System.Globalization;
using System.Text.RegularExpressions;

namespace Keyfall.Bench;

/// <summary>One line of the game's frame-timing log: 300 frames summed up.</summary>
internal readonly record struct FrameLine(double UpdateMedian, double UpdateP99, double DrawMedian, double DrawP99, double TotalMedian, double TotalP99, double TotalWorst, double BytesPerFrame, double AllocatingFrames, double DrawCalls, double Sprites)
{
    public static FrameLine From(Match m)
    {
        double D(string name) => double.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
        return new FrameLine(D("um"), D("up"), D("dm"), D("dp"), D("tm"), D("tp"), D("tw"), D("b"), D("af"), D("dc"), D("sp"));
    }
}
