/*
 * Follows one missed row from the failure to the continue dialog along the game's own timeline.
 * The game is started and then left alone, so row 0 runs off the screen, and every later check is
 * timed from that moment. The steps add up, which means that a changed wait shifts all the checks
 * after it.
 */
using Keyfall.Game;

namespace Keyfall.Tests.Game;

public sealed class FailureTests
{
    [Fact]
    public void AMissedRowFailsOnceIsShownAgainBlinksAndOpensOneContinueDialogTwoSecondsLater()
    {
        using var run = GameRun.Start();
        run.PressStart();
        var row0 = run.Row(0);
        var target = run.Target(0);
        Assert.True(run.Host.StepUntil(() => !run.Game.isPlaying, 5));
        var failedAt = run.World.Frame.Time;

        Assert.Equal(1, run.Game.FailCount);
        Assert.Equal(1, run.Played.Count(c => c == GameManager.FailSound));
        // A row slot is 285 units high, so this sum is the upper edge of the row's first slot,
        // which must be near the bottom of the screen at the failure.
        Assert.True(run.Height(row0) + 285f < 100f, "the row failed when its first slot left the screen");
        run.Host.StepSeconds(0.3);
        // The tween brings the missed row back to the middle of the screen, where the tiles blink.
        Assert.False(target.tileImage.ActiveSelf);
        // The blink is sampled twice: the tile is hidden 0.3 seconds after the failure and shown
        // at 0.5 with the failure picture.
        run.Host.StepSeconds(0.2);
        Assert.Equal(640f, run.Height(row0), 1);
        Assert.True(target.tileImage.ActiveSelf);
        Assert.Equal("game/fail_blink", target.tileImage.Sprite);
        Assert.Contains(run.Host.Renderer.Frame, d => d.Node == target.tileImage);

        run.Host.StepUntil(() => run.ContinueDialogs > 0, 5);
        // The comparison is rounded to one decimal, because the dialog can open only on a frame
        // and so comes slightly late.
        Assert.Equal(GameManager.ContinueDelaySeconds, run.World.Frame.Time - failedAt, 1);
        Assert.True(target.tileImage.ActiveSelf);
        // Three more seconds without an answer must bring neither a second failure nor a second
        // dialog.
        run.Host.StepSeconds(3);
        Assert.Equal(1, run.Game.FailCount);
        Assert.Equal(1, run.ContinueDialogs);
        Assert.True(run.Game.IsWaitingForContinue);
    }
}
