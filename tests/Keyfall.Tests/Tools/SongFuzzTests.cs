/*
 * Runs 24 generated song files through the probe in this process and checks how each one ends.
 * Every mutant is written over the same song.json in a temporary folder, which Dispose deletes
 * with its contents.
 */
using Keyfall.Engine;
using Keyfall.Tests.Game;
using Keyfall.Tools.Fuzz;

namespace Keyfall.Tests.Tools;

/// <summary>A short run of the song fuzz in the suite; the long run (ten thousand files) is fuzz-songs by hand.</summary>
public sealed class SongFuzzTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("keyfall-song-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void MutatedSongFilesAreRefusedOnOneLineOrPlayedToTheirEnd()
    {
        // Ordinal order keeps the seed list the same whatever order the file system lists names
        // in, since the mutants are built from it.
        var seeds = Directory.GetFiles(Path.Combine(AssetPaths.FindAssetsFolder(), "songs"), "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToList();
        var path = Path.Combine(_folder, "song.json");
        var outcomes = new List<string>();
        for (var i = 0; i < 24; i++)
        {
            var text = SongFuzzCommand.Mutant(seeds, seed: 3, index: i);
            // Building the mutant twice pins that seed and index alone decide its text, so a
            // failing index can be reproduced.
            Assert.Equal(text, SongFuzzCommand.Mutant(seeds, seed: 3, index: i));
            File.WriteAllText(path, text);
            outcomes.Add(SongFuzzProbe.Probe(path, maxSeconds: 600, ownProcess: false));
        }

        Assert.DoesNotContain(outcomes, SongFuzzCommand.IsFault);
        // Both endings must occur, or a run that refused everything would still pass.
        Assert.Contains("refused", outcomes);
        Assert.Contains("played", outcomes);
    }
}
