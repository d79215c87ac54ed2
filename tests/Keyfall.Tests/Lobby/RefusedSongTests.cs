/*
 * Checks that a catalogue song with an unusable tempo is marked as refused, logged and left out of
 * the lobby's rows, while a later song can still be played.
 */
using Keyfall.Chart;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Tests.Fixtures;
using Keyfall.Tests.Support;
using Keyfall.Engine.Tests;

namespace Keyfall.Tests.Lobby;

public sealed class RefusedSongTests
{
    [Fact]
    public void ASongTheGameCannotPlayLeavesTheListWithALogLineAndTheRestStillPlays()
    {
        // Opened before the game, so that lines written during the song check are caught.
        using var log = new LogLines();
        // Song 2's tempo is 0: its rows would never move.
        using var game = new FrameHost(extraAssets: assets => assets.Write("songs/002-song.json", FixtureFiles.Read("short-song.json").Replace("\"120,160\"", "\"0,160\"")));
        var lobby = GameFixture.EnterLobby(game);
        Assert.True(game.StepUntilReal(() => SongData.Inst.IsSongCheckDone), "the song check did not finish");
        game.Host.Step();

        Assert.True(SongData.Inst.dicMusic[2].IsRefused);
        // The refused song stays in the data, so the count is still 3 and song 3 keeps its number;
        // the row list skips it.
        Assert.Equal(3, SongData.Inst.listMusic.Count);
        Assert.Equal(new[] { 1, 3 }, lobby.MusicList.Rows.Select(r => r.Index));
        Assert.Contains(log.Seen, l => l.Contains("song left out : 2 002-song.json (header \"bpm\" gives tempos 0 and 160", StringComparison.Ordinal));
        var session = GameFixture.EnterGame(game, song: 3);
        Assert.Equal(3, SongParser.Inst.curMusic?.index);
        Assert.Equal(120f, session.curBPM);
    }
}
