using System.Globalization;
using Keyfall.Tools.Audio;
using Keyfall.Tools.Audio.Measures;
using Keyfall.Tools.Audio.Synthesis;
using Keyfall.Import;

namespace Keyfall.Tools.Check;

/// <summary>
/// What a release must not ship in its sounds, measured as a listener hears them: a clip that does not
/// decode; a note more than 25 cents from its name, whose channels are less alike than 0.5 (it hops
/// across the field or fades on one speaker), that loses more than 1 dB on one speaker or steps more
/// than 1 LU from the key below; an effect that stops without a fade or is shriller than a 5 kHz
/// centroid; and start voices more than 3 LU from each other or from the piano.
/// </summary>
public sealed class ClipChecks : IAssetChecker
{
    public const double MaxPitchCents = 25;
    public const double MinCorrelation = 0.5;
    public const double MaxMonoLossDb = 1;
    public const double MaxStepLu = 1;
    public const double MaxEndDb = -30;
    public const double MaxVoiceSpreadLu = 3;
    private const string VoicePrefix = "vesk_ingame_start_";
    private const double BrightnessMargin = 1.02;

    public string Name => "sounds";

    public int Check(string assetsFolder, CheckReport report)
    {
        var clips = ClipSurvey.Measure(Path.Combine(assetsFolder, "sounds"), out var unreadable);
        foreach (var name in unreadable)
        {
            report.Fault(Name, name, "does not decode");
        }
        foreach (var clip in clips)
        {
            if (clip.IsNote)
            {
                CheckNote(clips, clip, report);
            }
            else if (clip.Name != NoteNames.FailureTone)
            {
                CheckEffect(clip, report);
            }
        }
        CheckVoices(clips, report);
        return clips.Count + unreadable.Count;
    }

    private void CheckNote(IReadOnlyList<MeasuredClip> clips, MeasuredClip note, CheckReport report)
    {
        var f = note.Figures;
        if (double.IsNaN(note.PitchCents) || Math.Abs(note.PitchCents) > MaxPitchCents)
        {
            report.Fault(Name, note.Name, double.IsNaN(note.PitchCents) ? "no pitch found near its name" : "sounds " + Figure(note.PitchCents, "+0;-0") + " cents from its name");
        }
        if (f.Correlation < MinCorrelation)
        {
            report.Fault(Name, note.Name, "left/right correlation " + Figure(f.Correlation, "0.00") + ", below " + Figure(MinCorrelation, "0.0"));
        }
        if (f.MonoLoss > MaxMonoLossDb)
        {
            report.Fault(Name, note.Name, "loses " + Figure(f.MonoLoss, "0.0") + " dB on one speaker");
        }
        var step = ClipSurvey.StepFromBelow(clips, note);
        if (Math.Abs(step) > MaxStepLu)
        {
            report.Fault(Name, note.Name, Figure(step, "+0.0;-0.0") + " LU from the key below");
        }
    }

    private void CheckEffect(MeasuredClip effect, CheckReport report)
    {
        if (effect.Figures.EndDb > MaxEndDb)
        {
            report.Fault(Name, effect.Name, "ends without a fade (its last 10 ms at " + Figure(effect.Figures.EndDb, "0") + " dB)");
        }
        if (effect.Figures.CentroidHz > Track.MaxBrightnessHz * BrightnessMargin)
        {
            report.Fault(Name, effect.Name, "shrill: spectral centroid " + Figure(effect.Figures.CentroidHz, "0") + " Hz");
        }
    }

    private void CheckVoices(IReadOnlyList<MeasuredClip> clips, CheckReport report)
    {
        var voices = clips.Where(c => c.Name.StartsWith(VoicePrefix, StringComparison.Ordinal)).ToList();
        var notes = clips.Where(c => c.IsNote).Select(c => c.Figures.Lufs).Order().ToList();
        if (voices.Count == 0)
        {
            return;
        }
        var quietest = voices.MinBy(v => v.Figures.Lufs)!;
        var loudest = voices.MaxBy(v => v.Figures.Lufs)!;
        if (loudest.Figures.Lufs - quietest.Figures.Lufs > MaxVoiceSpreadLu)
        {
            report.Fault(Name, "start voices", "spread " + Figure(loudest.Figures.Lufs - quietest.Figures.Lufs, "0.0") + " LU (" + quietest.Name + " to " + loudest.Name + ")");
        }
        if (notes.Count == 0)
        {
            return;
        }
        var piano = notes[notes.Count / 2];
        foreach (var voice in voices.Where(v => Math.Abs(v.Figures.Lufs - piano) > MaxVoiceSpreadLu))
        {
            report.Fault(Name, voice.Name, Figure(voice.Figures.Lufs - piano, "+0.0;-0.0") + " LU from the piano's " + Figure(piano, "0.0") + " LUFS");
        }
    }

    private static string Figure(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}
