/*
 * Defines the gen-effects command and carries it out. Make checks the requested names, the encoder
 * and the piano notes before it creates the ClipStore, whose constructor creates the output
 * folder, so a refused run writes nothing. It then synthesises and saves the chosen effects in
 * parallel and prints one report line for each. A refusal returns 1 and a finished run 0.
 */
using System.CommandLine;
using System.Globalization;
using Keyfall.Engine;
using Keyfall.Tools.Audio.Synthesis;

namespace Keyfall.Tools.Audio;

/// <summary>gen-effects: synthesises every sound effect into the sound folder (after gen-piano, whose notes the stingers use).</summary>
public static class EffectsCommand
{
    public static Command Create()
    {
        var outOption = CommandLineOptions.Text("--out", "the folder to write (the assets' sound folder when left out)");
        var onlyOption = CommandLineOptions.List("--only", "make only these effects (NAME,NAME...)");
        var command = new Command("gen-effects", "synthesise every sound effect into the sound folder (after gen-piano)") { outOption, onlyOption };
        // The names become an ordinal set, so they must match in case; without --only the set
        // stays null, which Make takes as every effect.
        command.SetAction(result => Make(result.GetValue(outOption), result.GetValue(onlyOption)?.ToHashSet(StringComparer.Ordinal)));
        return command;
    }

    private static int Make(string? outFolder, HashSet<string>? only)
    {
        // Only the first unknown name is found and reported, and a null set gives null here.
        var unknown = only?.FirstOrDefault(n => EffectLibrary.All.All(e => e.Name != n));
        if (unknown != null)
        {
            Console.Error.WriteLine("gen-effects: no effect named " + unknown);
            return 1;
        }
        if (!ClipStore.EncoderAvailable())
        {
            Console.Error.WriteLine("gen-effects: sox is needed to encode OGG (apt-get install sox)");
            return 1;
        }
        // The piano notes are read from the assets' folder even when --out sends the effects
        // elsewhere.
        var soundFolder = Path.Combine(AssetPaths.FindAssetsFolder(), "sounds");
        var piano = new PianoBank(soundFolder);
        if (!piano.Complete())
        {
            Console.Error.WriteLine("gen-effects: the piano notes are missing in " + soundFolder + "; run gen-piano first");
            return 1;
        }
        var store = new ClipStore(outFolder ?? soundFolder, quality: 5);
        var chosen = EffectLibrary.All.Where(e => only == null || only.Contains(e.Name)).ToList();
        var lines = new string[chosen.Count];
        // Each pass writes only its own slot of lines, so no lock is needed and the report keeps
        // the library's order whichever effect finishes first. The one piano is shared by all
        // passes, so an effect must not rely on having it to itself.
        Parallel.For(0, chosen.Count, i =>
        {
            var (name, make) = chosen[i];
            var clip = make(piano);
            var path = store.Save(name, clip);
            lines[i] = string.Format(CultureInfo.InvariantCulture, "  {0,-34} {1,5:0.00} s  peak {2,5:0.0} dBFS  rms {3,6:0.0} dBFS  {4}",
                name, clip.Seconds, ClipMeasure.PeakDb(clip), ClipMeasure.RmsDb(clip), Path.GetFileName(path));
        });
        Console.WriteLine("gen-effects -> " + store.Folder);
        foreach (var line in lines)
        {
            Console.WriteLine(line);
        }
        return 0;
    }
}
