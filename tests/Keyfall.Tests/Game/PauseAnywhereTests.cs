using Keyfall.Game;

namespace Keyfall.Tests.Game;

/// <summary>A pause may come at any frame of a run, as a window can lose its focus at any moment.</summary>
public sealed class PauseAnywhereTests
{
    private const string Song = "long-tiles-song.json";
    private const float FrameSeconds = 0.05f;
    private const int BackgroundFrames = 30;

    [Fact]
    public void APauseAtAnyFrameLeavesAResumeControlOnScreenAndTheRunGoesOnToTheResult()
    {
        var frames = FramesToTheEnd(pauseAt: -1);
        var stuck = new List<int>();
        var withoutClearRow = 0;
        var duringHold = 0;
        for (var frame = 1; frame < frames; frame++)
        {
            using var run = GameRun.Start(Song, FrameSeconds);
            var player = run.Scene.Add(new AutoPlayer(run.Game));
            run.Host.StepFrames(frame);
            var game = run.Game;
            if (game.isPlaying && !game.isBonusPlaying)
            {
                withoutClearRow += game.FindClearRow() == null ? 1 : 0;
                duringHold += run.Rows.Any(r => r.tiles.Any(t => t.PressingTile)) ? 1 : 0;
            }
            run.World.NotifyFocus(false);
            run.Host.StepFrames(BackgroundFrames);
            run.World.NotifyFocus(true);
            // The player resumes only through a control drawn wholly on screen, so a run that cannot go on stops short of its end.
            for (var guard = 0; player.Outcome == null && guard < frames + 200; guard++)
            {
                run.Host.Step();
            }
            if (player.Outcome != "completed")
            {
                stuck.Add(frame);
            }
        }

        Assert.Empty(stuck);
        Assert.True(withoutClearRow > 3, "the frames without a clear row were reached " + withoutClearRow + " times");
        Assert.True(duringHold > 10, "the frames of a hold were reached " + duringHold + " times");
    }

    private static int FramesToTheEnd(int pauseAt)
    {
        using var run = GameRun.Start(Song, FrameSeconds);
        var player = run.Scene.Add(new AutoPlayer(run.Game));
        var frames = 0;
        while (player.Outcome == null && frames < 2000)
        {
            run.Host.Step();
            frames++;
        }
        Assert.Equal("completed", player.Outcome);
        return frames;
    }
}
