using Keyfall.Game;

namespace Keyfall.Tests.Game;

/// <summary>A long tile held when the run fails elsewhere keeps what its hold earns, through the stop and the continue.</summary>
public sealed class HoldThroughFailureTests
{
    private const float FrameSeconds = 0.05f;
    private const int LongTileRow = 2;
    private const int LongTileSize = 8;

    /// <param name="releaseAfter">Seconds after the wrong touch when the finger lifts (null: it stays).</param>
    /// <param name="continueAfter">Seconds after the wrong touch when the continue is taken.</param>
    [Theory]
    [InlineData(null, 2.1)]
    [InlineData(0.5, 2.1)]
    [InlineData(null, 1.0)]
    public void AHoldStoppedByAFailureElsewhereIsPaidWhatItWasHeldFor(double? releaseAfter, double continueAfter)
    {
        using var run = GameRun.Start("long-tiles-song.json", FrameSeconds);
        var game = run.Game;
        run.PressStart();
        run.PlayUntilClearRow(LongTileRow);
        var scoreBefore = game.curScore;
        var tile = run.Target(LongTileRow);
        tile.OnPointerDown();
        Assert.Equal(LongTileRow + LongTileSize, game.clearRow);
        var framesHeld = 1;
        while (!run.Rows.Any(r => r.currentRow >= game.clearRow))
        {
            run.Host.Step();
            framesHeld++;
        }
        run.EmptyLane(run.Rows.First(r => r.currentRow >= game.clearRow).currentRow).OnPointerDown();
        Assert.False(game.isPlaying);

        var frames = (int)Math.Round(continueAfter / FrameSeconds);
        var release = releaseAfter.HasValue ? (int)Math.Round(releaseAfter.Value / FrameSeconds) : int.MaxValue;
        for (var f = 0; f < frames; f++)
        {
            if (f == release)
            {
                tile.OnPointerUp();
            }
            run.Host.Step();
            framesHeld += f < release ? 1 : 0;
        }
        game.RestartGame();
        run.Host.Step();

        // The bar grows one row height per row interval (the tile is a tier point: the new tempo's) from one
        // row at the touch; k rows held earn 2k - 1.
        var rowsHeld = Math.Min(LongTileSize, (int)(1 + framesHeld * FrameSeconds / game.IntervalOfCreatingTime + 1e-4));
        Assert.Equal(scoreBefore + 2 * rowsHeld - 1, game.curScore);
        Assert.Equal(scoreBefore + 2 * LongTileSize - 1, game.orgScore);
        Assert.Equal(1, game.retryCount);
    }
}
