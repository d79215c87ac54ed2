using System.Globalization;
using Keyfall.Engine;

namespace Keyfall.Tools.Audio;

/// <summary>
/// gen-piano: writes one clip per note name ("C#1" ... "C8", sharps, middle C = "C4"; see NoteNames)
/// and the failure tone "C1" into the sound folder, from a sampled piano or a SoundFont.
/// </summary>
public static class PianoCommand
{
    public const string Usage = "(--samples DIR | --soundfont FILE.sf2 [--velocity N]) [--out FOLDER] [--notes C4,A#2,...] [--width 0..1]";
    public const int SampleRate = 44100;

    private static readonly string[] Options = { "--samples", "--soundfont", "--velocity", "--out", "--notes", "--width" };

    public static int Run(string[] args)
    {
        var parsed = ToolArgs.ParseOptions(args, Options, out var error);
        var velocity = 88;
        var width = NoteShaper.StereoWidth;
        if (parsed == null
            || !parsed.Int("--velocity", 88, 1, out velocity, out error)
            || !parsed.Double("--width", NoteShaper.StereoWidth, -1e-9, out width, out error))
        {
            Console.Error.WriteLine("gen-piano: " + error + "; usage: gen-piano " + Usage);
            return 1;
        }
        var samples = parsed.Has("--samples") ? parsed.Text("--samples", "") : null;
        var soundFont = parsed.Has("--soundfont") ? parsed.Text("--soundfont", "") : null;
        var outFolder = parsed.Has("--out") ? parsed.Text("--out", "") : null;
        var notes = parsed.Has("--notes") ? parsed.Text("--notes", "") : null;
        if ((samples == null) == (soundFont == null))
        {
            Console.Error.WriteLine("gen-piano: name exactly one source, --samples DIR or --soundfont FILE");
            return 1;
        }
        if (velocity > 127 || width > 1)
        {
            Console.Error.WriteLine("gen-piano: --velocity is 1 to 127 and --width 0 to 1");
            return 1;
        }
        if (!ClipStore.EncoderAvailable())
        {
            Console.Error.WriteLine("gen-piano: sox is needed to encode OGG (apt-get install sox)");
            return 1;
        }
        IPianoSource piano;
        try
        {
            piano = samples != null ? new SampledPiano(samples) : new SoundFontPiano(soundFont!, velocity);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("gen-piano: cannot read the source: " + ex.Message);
            return 1;
        }
        var names = notes?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList()
            ?? NoteNames.PianoNotes().Append(NoteNames.FailureTone).ToList();
        var unknown = names.FirstOrDefault(n => NoteNames.Midi(n) < 0);
        if (unknown != null)
        {
            Console.Error.WriteLine("gen-piano: not a note name of the scheme: " + unknown);
            return 1;
        }
        var store = new ClipStore(outFolder ?? Path.Combine(AssetPaths.FindAssetsFolder(), "sounds"), quality: 4);
        Console.WriteLine("gen-piano: " + piano.Description + " -> " + store.Folder);
        var lines = new string[names.Count];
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
        if (name == NoteNames.FailureTone)
        {
            return FailureTone.Make(piano, SampleRate);
        }
        var midi = NoteNames.Midi(name);
        return NoteShaper.Shape(piano.Render(midi, NoteShaper.LengthSeconds(midi) + 0.1, SampleRate), midi, width);
    }
}
