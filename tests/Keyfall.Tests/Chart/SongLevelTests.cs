/*
 * Compares the note level that SongLevel works out from a chart with the level stored in the
 * song's header, for seven songs of the catalogue. The charts and clips come from the repository's
 * own assets, so a change to a song, a clip or the estimate can shift the result. A second test
 * covers a song for which no clip can be found.
 */
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Tools.Songs;

namespace Keyfall.Tests.Chart;

/// <summary>The note level worked out from a chart alone, without playing the game.</summary>
public sealed class SongLevelTests
{
    private static string Assets => Path.Combine(ImportAllCommand.FindRoot(), "assets");

    [Fact]
    public void TheEstimateFromTheChartAgreesWithTheLevelsTheCatalogueGotByPlayingItsSongs()
    {
        // Spread over the catalogue: sparse, dense, chords that reach the limiter (145), tempos that rise a lot.
        var songs = new[] { "001-", "026-", "061-", "107-", "135-", "145-", "148-" };
        // Songs share clips, so each is read once. Missing clips are kept as null, and TryGetValue
        // counts them as found, so they are not looked up again either.
        var clips = new Dictionary<string, PcmClip?>(StringComparer.Ordinal);
        var sounds = Path.Combine(Assets, "sounds");
        var off = new List<string>();
        var files = Directory.GetFiles(Path.Combine(Assets, "songs"), "*.json").Where(f => songs.Any(Path.GetFileName(f).StartsWith)).ToList();
        // Guards the prefix filter: a renamed or missing song would otherwise shrink the sample
        // unnoticed.
        Assert.Equal(songs.Length, files.Count);
        foreach (var file in files)
        {
            var chart = ChartBuilder.Build(File.ReadAllText(file), new SeededRandom(1), Array.Empty<int>());
            var estimate = SongLevel.Estimate(chart, name => clips.TryGetValue(name, out var clip) ? clip : clips[name] = SoundPlayer.ReadClip(sounds, name));
            // No estimate at all counts as a miss, as does a gap of more than 1 dB either way.
            if (estimate is not { } gain || Math.Abs(gain - chart.NoteGainDb) > 1)
            {
                off.Add(Path.GetFileName(file) + ": played " + chart.NoteGainDb + " dB, estimated " + estimate);
            }
        }
        // Misses are collected first, so one failure lists all the songs that are off.
        Assert.Empty(off);
    }

    [Fact]
    public void ASongWhoseNotesHaveNoClipsHasNoLevel()
    {
        var chart = ChartBuilder.Build(File.ReadAllText(Fixtures.FixtureFiles.PathOf("short-song.json")), new SeededRandom(1), Array.Empty<int>());
        Assert.True(chart.IsBuilt);
        // A missing level is null and not 0 dB, which would be a valid level.
        Assert.Null(SongLevel.Estimate(chart, _ => null));
    }
}
