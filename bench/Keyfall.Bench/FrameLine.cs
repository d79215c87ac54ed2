/*
 * Turns a frame-timing log line back into numbers: Parse matches the line against one generated
 * pattern and reads each named group into the record, or returns null for any other line.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Keyfall.Bench;

/// <summary>One line of the game's frame-timing log: 300 frames summed up, with the memory held at its end.</summary>
internal readonly partial record struct FrameLine(
    string Scene,
    double UpdateMedian,
    double UpdateP99,
    double DrawMedian,
    double DrawP99,
    double TotalMedian,
    double TotalP99,
    double TotalWorst,
    double BytesPerFrame,
    double AllocatingFrames,
    double DrawCalls,
    double Sprites,
    double LongestFrame,
    double Fps,
    double CatchUpUpdates,
    double TexturesMB,
    double ResidentMB,
    double Glyphs,
    double GlyphFrames)
{
    public static FrameLine? Parse(string line)
    {
        var m = Pattern().Match(line);
        if (!m.Success)
        {
            return null;
        }
        // The invariant culture reads the point as the decimal sign whatever the machine's locale.
        double D(string name) => double.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
        // Arguments go by position and nearly all are doubles, so a swapped pair would compile and
        // silently mix up figures.
        return new FrameLine(m.Groups["scene"].Value, D("um"), D("up"), D("dm"), D("dp"), D("tm"), D("tp"), D("tw"), D("b"), D("af"), D("dc"), D("sp"),
            D("lf"), D("fps"), D("cu"), D("tex"), D("res"), D("gl"), D("glf"));
    }

    /// <summary>
    /// The pattern isn't anchored, so a prefix before the text is accepted, but wording and order
    /// must agree with the logged line exactly, or Parse gives null.
    /// </summary>
    [GeneratedRegex(@"frame timing: scene (?<scene>\w*), \d+ frames, update median (?<um>[\d.]+) ms p99 (?<up>[\d.]+), draw median (?<dm>[\d.]+) ms p99 (?<dp>[\d.]+), update\+draw median (?<tm>[\d.]+) ms p99 (?<tp>[\d.]+) worst (?<tw>[\d.]+), allocated (?<b>[\d.]+) B/frame in (?<af>\d+) frames, draw calls median (?<dc>\d+), sprites median (?<sp>\d+), longest frame (?<lf>[\d.]+) ms, (?<fps>[\d.]+) fps, (?<cu>\d+) catch-up updates, textures (?<tex>[\d.]+) MB, resident (?<res>[\d.]+) MB, glyphs rasterised (?<gl>\d+) in (?<glf>\d+) frames")]
    private static partial Regex Pattern();
}
