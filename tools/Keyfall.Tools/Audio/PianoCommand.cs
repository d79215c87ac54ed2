using System.Globalization;
using Keyfall.Engine;

namespace Keyfall.Tools.Audio;

/// <summary>
/// gen-piano: writes one clip per note name ("C#1" ... "C8", sharps, middle C = "C4"; see NoteNames)
/// and the failure tone "C1" into the sound folder, from a sampled piano or a SoundFont.
/// </summary>
public static class PianoCommand
{
    public const string Usage = "(--samples DIR | --soundfont FILE.sf2 [--velocity N]) [--out FOLDER] [--notes C4,A#2,...]";
    public const int SampleRate = 44100;

    public static int Run(string[] args)
    {
        string? samples = null, soundFont = null, outFolder = null, notes = null;
        var velocity = 88;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--samples": samples = value; i++; break;
                case "--soundfont": soundFont = value; i++; break;
                case "--out": outFolder = value; i++; break;
                case "--notes": notes = value; i++; break;
                case "--velocity" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v is >= 1 and <= 127:
                    velocity = v; i++; break;
                default:
                    Console.Error.WriteLine("gen-piano: unexpected argument " + args[i] + "; usage: gen-piano " + Usage);
                    return 1;
            }
        }
        if ((samples == null) == (soundFont == null))
        {
            Console.Error.WriteLine("gen-piano: name exactly one source, --samples DIR or --soundfont FILE");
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
            var clip = Make(piano, names[i]);
            var path = store.Save(names[i], clip);
            lines[i] = string.Format(CultureInfo.InvariantCulture, "  {0,-4} {1,5:0.00} s  peak {2,6:0.0} dBFS  onset {3:0.00} ms  {4}",
                names[i], clip.Seconds, ClipMeasure.PeakDb(clip), ClipMeasure.OnsetMilliseconds(clip, 0.1), Path.GetFileName(path));
        });
        foreach (var line in lines)
        {
            Console.WriteLine(line);
        }
        return 0;
    }

    public static AudioClip Make(IPianoSource piano, string name)
    {
        if (name == NoteNames.FailureTone)
        {
            return FailureTone.Make(piano, SampleRate);
        }
        var midi = NoteNames.Midi(name);
        var length = NoteShaper.LengthSeconds(midi);
        return NoteShaper.Shape(piano.Render(midi, length + 0.1, SampleRate), length);
    }
}
