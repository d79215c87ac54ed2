using System.Globalization;
using System.Text;
using Keyfall.Game;

namespace Keyfall.Tests.Game;

/// <summary>However fast the tempo and long the frames, a perfect player finishes the song, and endless play stays bounded.</summary>
public sealed class FastTempoTests
{
    [Theory]
    [InlineData(600, 1f / 60f)]
    [InlineData(600, 1f / 30f)]
    [InlineData(600, 0.1f)]
    [InlineData(1200, 1f / 60f)]
    [InlineData(1200, 1f / 30f)]
    [InlineData(1200, 0.1f)]
    [InlineData(2400, 1f / 60f)]
    [InlineData(2400, 1f / 30f)]
    [InlineData(2400, 0.1f)]
    public void APerfectPlayerFinishesTheSongAtAnyTempoAndFrameLength(int bpm, float frameSeconds)
    {
        using var run = GameRun.StartSong(Song(bpm, 0), frameSeconds);
        var game = run.Game;
        var player = run.Scene.Add(new AutoPlayer(game));
        while (player.Outcome == null)
        {
            run.Host.Step();
            Assert.True(run.World.Frame.Time < 120, "the run did not end");
            if (game.isPlaying && !game.isBonusPlaying)
            {
                // Every row that is due is made in its frame, however many that is: the song keeps its tempo.
                Assert.True(game.createdNoteRow >= game.currentTime / game.IntervalOfCreatingTime - 1e-3, "rows fell behind the clock");
            }
        }

        Assert.Equal("completed", player.Outcome);
        Assert.Equal(0, game.FailCount);
        Assert.Equal(Rows, game.clearRow);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    public void EndlessPlayKeepsTheRowsInUseNearTheRowsOnScreenAsTheTempoClimbs(float frameSeconds)
    {
        using var run = GameRun.StartSong(Song(400, 100), frameSeconds);
        var game = run.Game;
        var player = run.Scene.Add(new AutoPlayer(game) { Mode = GameManager.GameMode.Endless });
        var most = 0;
        while (game.curBPM < 3000 && player.Outcome == null)
        {
            run.Host.Step();
            most = Math.Max(most, run.Rows.Count(r => !r.isBonusTile));
            Assert.True(run.World.Frame.Time < 300, "the tempo did not climb");
        }

        Assert.Null(player.Outcome);
        Assert.Equal(0, game.FailCount);
        // The screen shows under five rows; rows are made three above it, and one long frame makes up to ten at 3,000 bpm.
        var rowsPerFrame = (int)Math.Ceiling(frameSeconds / (30f / game.curBPM));
        Assert.InRange(most, 5, 5 + 3 + rowsPerFrame + 4);
    }

    private const int Rows = 64;

    /// <summary>A song of short, long and double tiles with empty rows between, the same tempo throughout unless it climbs in endless play.</summary>
    private static string Song(int bpm, int rushStep)
    {
        var notes = new StringBuilder();
        var pattern = new[] { 1, 0, 2, 0, -1, 1, 3, 0, 1, 1 };
        var tiers = 0;
        for (var slot = 0; slot < Rows - 4;)
        {
            var kind = pattern[slot % pattern.Length];
            var time = (slot * 0.25).ToString(CultureInfo.InvariantCulture);
            if (kind == 0)
            {
                slot++;
                continue;
            }
            var size = Math.Max(1, kind);
            notes.Append(CultureInfo.InvariantCulture, $"{{\"name\":\"{(kind < 0 ? "D0" : "C0")}\",\"time\":{time},\"duration\":{size * 0.25}}},");
            notes.Append(CultureInfo.InvariantCulture, $"{{\"name\":\"C4\",\"time\":{time},\"duration\":0.25}},");
            if (slot % 20 == 0 && tiers < 3)
            {
                tiers++;
                notes.Append(CultureInfo.InvariantCulture, $"{{\"name\":\"T-1\",\"time\":{time},\"duration\":0}},");
            }
            slot += size;
        }
        var duration = ((Rows - 5) * 0.25).ToString(CultureInfo.InvariantCulture);
        return "{\"header\":{\"bpm\":\"" + bpm + "," + bpm + "\",\"PPQ\":\"0," + rushStep + "\"},\"tracks\":[{\"duration\":" + duration + ",\"notes\":[" + notes.ToString().TrimEnd(',') + "]}]}";
    }
}
