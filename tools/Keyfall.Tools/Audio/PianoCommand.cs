/*
 * Makes the note clips in a fixed sequence: check the encoder, open the source, check the names,
 * then render, shape and save in parallel. Create declares the options and passes their values to
 * the private Make, which returns 0 on success and 1 after an error message. The public Make
 * builds a single clip in memory and writes nothing, so it can be used without the command.
 */
using System.CommandLine;
using System.Globalization;
using Keyfall.Engine;
using Keyfall.Import;

namespace Keyfall.Tools.Audio;

/// <summary>
/// gen-piano: writes one clip per note name ("C#1" ... "C8", sharps, middle C = "C4"; see NoteNames)
/// and the failure tone "C1" into the sound folder, from a sampled piano or a SoundFont.
/// </summary>
public static class PianoCommand
{
    public const int SampleRate = 44100;

    public static Command Create()
    {
        var samplesOption = CommandLineOptions.Text("--samples", "a folder of recorded piano notes");
        var soundFontOption = CommandLineOptions.Text("--soundfont", "a SoundFont (.sf2) to play the notes with");
        var velocityOption = CommandLineOptions.Int("--velocity", "the SoundFont's key velocity", 88, 1, 127);
        var outOption = CommandLineOptions.Text("--out", "the folder to write (the assets' sound folder when left out)");
        var notesOption = CommandLineOptions.List("--notes", "make only these notes (C4,A#2,...)");
        // The lower bound lies a hair under 0 so that 0 itself, full mono, is accepted.
        var widthOption = CommandLineOptions.Above("--width", "share of the side signal kept, 0 (mono) to 1", NoteShaper.StereoWidth, -1e-9, 1);
        var command = new Command("gen-piano", "make the piano note clips from recorded notes or a SoundFont")
        {
            samplesOption, soundFontOption, velocityOption, outOption, notesOption, widthOption,
        };
        command.Validators.Add(result =>
        {
            // The two null tests are equal when both sources are named or neither is, and both
            // cases are errors.
            if ((result.GetResult(samplesOption) == null) == (result.GetResult(soundFontOption) == null))
            {
                result.AddError("name exactly one source, --samples DIR or --soundfont FILE.sf2");
            }
        });
        command.SetAction(result => Make(result.GetValue(samplesOption), result.GetValue(soundFontOption), result.GetValue(velocityOption),
            result.GetValue(outOption), result.GetValue(notesOption), result.GetValue(widthOption)));
        return command;
    }

    private static int Make(string? samples, string? soundFont, int velocity, string? outFolder, string[]? notes, double width)
    {
        // Checked first, so a missing encoder ends the run before a source is loaded.
        if (!ClipStore.EncoderAvailable())
        {
            Console.Error.WriteLine("gen-piano: sox is needed to encode OGG (apt-get install sox)");
            return 1;
        }
        IPianoSource piano;
        try
        {
            // The validator lets exactly one source through, so soundFont is set whenever samples
            // is null.
            piano = samples != null ? new SampledPiano(samples) : new SoundFontPiano(soundFont!, velocity);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("gen-piano: cannot read the source: " + ex.Message);
            return 1;
        }
        // Without --notes the whole piano is made and the failure tone with it; a given list is
        // taken as it stands.
        var names = notes?.ToList()
            ?? NoteNames.PianoNotes().Append(NoteNames.FailureTone).ToList();
        // One bad name stops the run before any clip is written, rather than halfway through the
        // list.
        var unknown = names.FirstOrDefault(n => NoteNames.Midi(n) < 0);
        if (unknown != null)
        {
            Console.Error.WriteLine("gen-piano: not a note name of the scheme: " + unknown);
            return 1;
        }
        var store = new ClipStore(outFolder ?? Path.Combine(AssetPaths.FindAssetsFolder(), "sounds"), quality: 4);
        Console.WriteLine("gen-piano: " + piano.Description + " -> " + store.Folder);
        var lines = new string[names.Count];
        // All the workers share one piano, so a source's Render must bear concurrent calls.
        // Reports go into lines by index and are printed after the loop, in the order of names
        // however the work finishes.
        Parallel.For(0, names.Count, i =>
        {
            var clip = Make(piano, names[i], width);
            var path = store.Save(names[i], clip);
            lines[i] = string.Format(CultureInfo.InvariantCulture, "  {0,-4} {1,5:0.00} s  {2,6:0.0} LUFS  peak {3,6:0.0} dBFS  onset {4:0.00} ms  {5}",
                names[i], clip.Seconds, Measures.Loudness.Integrated(clip), ClipMeasure.PeakDb(clip), ClipMeasure.OnsetMilliseconds(clip, 0.1), Path.GetFileName(path));
        });
        foreach (var line in lines)
        {
            Console.WriteLine(line);
        }
        return 0;
    }

    public static AudioClip Make(IPianoSource piano, string name, double width = NoteShaper.StereoWidth)
    {
        // The failure tone is told apart by its name before any MIDI lookup, and it bypasses
        // NoteShaper, so the width has no effect on it.
        if (name == NoteNames.FailureTone)
        {
            return FailureTone.Make(piano, SampleRate);
        }
        var midi = NoteNames.Midi(name);
        // The source renders 0.1 s more than the finished length, because the shaper cuts the lead
        // before the strike and then trims to length: a 3.5 s note is rendered as 3.6 s.
        return NoteShaper.Shape(piano.Render(midi, NoteShaper.LengthSeconds(midi) + 0.1, SampleRate), midi, width);
    }
}
