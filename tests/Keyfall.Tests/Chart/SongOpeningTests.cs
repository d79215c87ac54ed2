using Keyfall.Chart;

namespace Keyfall.Tests.Chart;

public sealed class SongOpeningTests
{
    /// <summary>Three tiles at 60 beats a minute, from a second in: one clip twice at the first tile's moment, the others once.</summary>
    private const string SlowSong = """
        { "header": { "bpm": "60,80", "PPQ": "10,10" }, "tracks": [ { "duration": 3, "notes": [
          { "name": "C0", "time": 1.0, "duration": 0.25 }, { "name": "C4", "time": 1.0, "duration": 0.25 }, { "name": "C4", "time": 1.0, "duration": 0.25 }, { "name": "T-1", "time": 1.0, "duration": 0.25 },
          { "name": "C0", "time": 1.25, "duration": 0.25 }, { "name": "E4", "time": 1.25, "duration": 0.25 }, { "name": "T-1", "time": 1.25, "duration": 0.25 },
          { "name": "C0", "time": 1.5, "duration": 0.25 }, { "name": "G4", "time": 1.5, "duration": 0.25 }, { "name": "T-1", "time": 1.5, "duration": 0.25 } ] } ] }
        """;

    [Fact]
    public void TheOpeningStartsAtTheFirstNoteAtTheSongsTempoAndEndsAtItsLength()
    {
        var opening = SongOpening.Read(SlowSong, 0.9)!;

        // Half the tempo the note times count: twice as far apart; the same clip at one moment sounds once.
        Assert.Equal(new (double, string)[] { (0, "C4"), (0.5, "E4") }, opening.Notes);
        Assert.Equal(3, SongOpening.Read(SlowSong, 10)!.Notes.Count);
        Assert.Equal(1f, opening.NoteGain);
    }

    [Theory]
    [InlineData("not a song")]
    [InlineData("""{ "header": { "bpm": "60,80", "PPQ": "10,10" }, "tracks": [] }""")]
    public void AFileThatIsNoPlayableSongHasNoOpening(string text) => Assert.Null(SongOpening.Read(text, 10));
}
