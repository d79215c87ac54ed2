using System.Globalization;
using Keyfall.Engine;
using Keyfall.Tools.Audio.Measures;

namespace Keyfall.Tools.Audio;

/// <summary>
/// measure clips|songs: the figures a listener would give the game's sound, so a pass over the sound
/// starts from numbers. clips: per clip loudness (EBU R128), what one speaker loses of it, left/right
/// correlation and balance, ring time to -30 dB, brightness, end level and, for notes, pitch and the
/// loudness step from the key below.
/// </summary>
public static class MeasureCommand
{
    public const string Usage = "clips [--sounds FOLDER]";

    private static readonly string[] Options = { "--sounds" };

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var parsed = ToolArgs.Parse(args, Options, out var error);
        if (parsed == null || parsed.File != "clips")
        {
            errors.WriteLine("measure: " + (parsed == null ? error : "unknown section " + parsed.File) + "; usage: measure " + Usage);
            return 1;
        }
        var folder = parsed.Text("--sounds", Path.Combine(AssetPaths.FindAssetsFolder(), "sounds"));
        var clips = ClipSurvey.Measure(folder, out var unreadable);
        foreach (var name in unreadable)
        {
            errors.WriteLine("measure: unreadable " + name);
        }
        if (clips.Count == 0)
        {
            errors.WriteLine("measure: no clips in " + folder);
            return 1;
        }
        PrintClips(clips, output);
        return 0;
    }

    public static void PrintClips(IReadOnlyList<MeasuredClip> clips, TextWriter output)
    {
        output.WriteLine("clip                              LUFS  mono-loss  corr   R-L dB  ring-30dB  centroid  end dB  peak   pitch  step");
        foreach (var clip in clips)
        {
            var f = clip.Figures;
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,-32} {1,6:0.0} {2,8:0.0} {3,8:0.00} {4,7:0.0} {5,8:0.00} s {6,7:0} Hz {7,6:0} {8,6:0.0} {9,7} {10,6}",
                clip.Name, f.Lufs, f.MonoLoss, f.Correlation, f.RightOverLeftDb, f.Decay30Seconds, f.CentroidHz, f.EndDb, f.PeakDbfs,
                clip.IsNote ? Math.Round(clip.PitchCents).ToString("+0;-0;0", CultureInfo.InvariantCulture) + "c" : "",
                clip.IsNote && !double.IsNaN(ClipSurvey.StepFromBelow(clips, clip)) ? Math.Round(ClipSurvey.StepFromBelow(clips, clip), 1).ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture) : ""));
        }
        var notes = clips.Where(c => c.IsNote).ToList();
        if (notes.Count > 1)
        {
            var steps = notes.Select(n => Math.Abs(ClipSurvey.StepFromBelow(clips, n))).Where(s => !double.IsNaN(s)).ToList();
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "notes: {0}, loudness {1:0.0} to {2:0.0} LUFS (spread {3:0.0} LU), largest step {4:0.0} LU, lowest correlation {5:0.00}, largest mono loss {6:0.0} dB, largest pitch error {7:0} cents",
                notes.Count, notes.Min(n => n.Figures.Lufs), notes.Max(n => n.Figures.Lufs), notes.Max(n => n.Figures.Lufs) - notes.Min(n => n.Figures.Lufs),
                steps.Count > 0 ? steps.Max() : 0, notes.Min(n => n.Figures.Correlation), notes.Max(n => n.Figures.MonoLoss),
                notes.Where(n => !double.IsNaN(n.PitchCents)).Select(n => Math.Abs(n.PitchCents)).DefaultIfEmpty().Max()));
        }
    }
}
