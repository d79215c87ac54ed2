/*
 * Exercises the parts of a game that interrupt its normal run of rows: bonus time after the song,
 * a continue after a failure, a pause by lost focus or by key, and the choice of start buttons.
 * GameRun starts a game, and the tests then drive it with an AutoPlayer, with PlayUntilClearRow or
 * by pressing tiles directly. Most tests record counters such as rows, sounds or jewels before the
 * interruption and compare them afterwards, so the order of recording and acting matters. The
 * expected totals belong to the song GameRun plays, which has 25 rows.
 */
using System.Numerics;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Game;

namespace Keyfall.Tests.Game;

public sealed class BonusContinuePauseTests
{
    /// <summary>
    /// The target depends on the player's best tier: none and 1 give 18 bonus tiles, 2 and 5 give
    /// 8.
    /// </summary>
    [Theory]
    [InlineData(null, 18)]
    [InlineData(1, 18)]
    [InlineData(2, 8)]
    [InlineData(5, 8)]
    public void BonusTimePlacesItsTargetOfBonusTilesThenWaitsAndRestoresTheRowClock(int? bestTier, int target)
    {
        using var run = GameRun.Start(bestTier: bestTier);
        run.Scene.Add(new AutoPlayer(run.Game));
        var game = run.Game;
        (float Position, int Rows, Vector2 Container) saved = default;
        while (!game.isBonusPlaying)
        {
            // Bonus time saves the row state of the frame it starts in, before it makes its first row.
            saved = (game.lastTileGeneratedPosition, game.createdNoteRow, game.tileRowContainer.Position);
            run.Host.Step();
            Assert.True(run.World.Frame.Time < 30);
        }
        // The state kept from the last loop pass shows that bonus time starts only when all 25
        // rows of the song have been made.
        Assert.Equal(25, saved.Rows);
        var mostRows = 0;
        while (game.isBonusPlaying)
        {
            // The highest count is sampled on every frame, because the end of bonus time sets
            // createdNoteRow back to 25.
            mostRows = Math.Max(mostRows, game.createdNoteRow);
            run.Host.Step();
        }

        // A bonus row can hold more than one tile, so the last row may overshoot: a target of 18
        // allows 18 to 21.
        Assert.InRange(game.BonusTilesPlaced, target, target + 3);
        // Every bonus row and every wait advances the row counter: rows + (2 x rows + 1).
        Assert.Equal(25 + 3 * game.BonusRowsMade + 1, mostRows);
        // After the restore the game loop puts the clock back in step with the rows made.
        Assert.Equal(game.IntervalOfCreatingTime * 25, game.currentTime, 4);
        Assert.Equal(saved, (game.lastTileGeneratedPosition, game.createdNoteRow, game.tileRowContainer.Position));
        Assert.Equal(25, game.clearRow);
        Assert.Equal(game.BonusTilesPlaced, game.BonusTilesTouched);
        // The song itself brings 3 + 4 + 5 = 12 jewels and each touched bonus tile one more, so 18
        // touched tiles make 30.
        Assert.Equal(3 + 4 + 5 + game.BonusTilesTouched, game.savedJewel);
        // The score is 26 for either target, so bonus tiles pay in jewels and add nothing to it.
        Assert.Equal(26, game.curScore);
        // The closing message is read on the game screen before the result, never over it.
        Assert.Equal(0, run.Ended);
        Assert.True(game.Hud.textDesc.ActiveInHierarchy);
        run.Host.StepSeconds(GameManager.EndMessageSeconds + 0.05);
        Assert.False(game.Hud.textDesc.ActiveSelf);
        Assert.Equal(1, run.Ended);
        Assert.Equal(1, run.Played.Count(c => c == "vesk_ingame_bonus_time_start"));
    }

    [Fact]
    public void BonusTilesLeftAloneCostNothingAndTheirEmptyLanesIgnoreTouches()
    {
        using var run = GameRun.Start();
        run.PressStart();
        run.PlayUntilClearRow(25);
        // No AutoPlayer was added, so once bonus time begins nobody touches its tiles.
        Assert.True(run.Host.StepUntil(() => run.Rows.Any(r => r.isBonusTile), 10));
        var bonusRow = run.Rows.First(r => r.isBonusTile);
        // A press on an empty lane must not count as a mistake. If every tile of this row is a
        // target, there is none to press and the call is skipped.
        bonusRow.tiles.FirstOrDefault(t => !t.isTargetTile)?.OnPointerDown();
        // Bonus time cannot be paused.
        run.World.NotifyFocus(false);
        run.World.NotifyFocus(true);
        Assert.True(run.Game.isPlaying);

        // Bonus time must run out by itself. The run ends without a failure and with only the
        // song's 12 jewels.
        Assert.True(run.Host.StepUntil(() => run.Ended > 0, 30));
        Assert.Equal(0, run.Game.FailCount);
        Assert.Equal(3 + 4 + 5, run.Game.savedJewel);
        Assert.Equal(0, run.Game.BonusTilesTouched);
    }

    [Fact]
    public void BonusTilesTouchedTogetherPayEachJewelButSoundOnce()
    {
        const string jewelClip = "vesk_ingame_bonus_time_tile_get";
        using var run = GameRun.Start(seed: 3);
        run.PressStart();
        run.PlayUntilClearRow(25);
        // The test needs one bonus row with at least two target tiles and another row with one, so
        // it waits until enough rows are on hand.
        Assert.True(run.Host.StepUntil(() => run.Rows.Count(r => r.isBonusTile) >= 3 && run.Rows.Any(r => r.isBonusTile && r.tiles.Count(t => t.isTargetTile) >= 2), 10));
        var pair = run.Rows.First(r => r.isBonusTile && r.tiles.Count(t => t.isTargetTile) >= 2);
        var other = run.Rows.First(r => r.isBonusTile && r != pair && r.tiles.Any(t => t.isTargetTile));
        var jewels = run.Game.savedJewel;
        var before = run.Played.Count(c => c == jewelClip);

        // The list is fixed before the first press, so a tile changed by that press can't alter
        // which tiles are chosen.
        foreach (var tile in pair.tiles.Where(t => t.isTargetTile).Take(2).ToList())
        {
            tile.OnPointerDown();
        }
        Assert.Equal(jewels + 2, run.Game.savedJewel);
        // Both tiles were pressed without a step between them, so they fall in one frame: two
        // jewels, one sound.
        Assert.Equal(before + 1, run.Played.Count(c => c == jewelClip));
        // The next frame lifts the limit, and the tile pressed after it sounds again.
        run.Host.Step();
        other.tiles.First(t => t.isTargetTile).OnPointerDown();
        Assert.Equal(jewels + 3, run.Game.savedJewel);
        Assert.Equal(before + 2, run.Played.Count(c => c == jewelClip));
    }

    [Fact]
    public void AContinueEmptiesTheFailedRowDropsEarlierRowsAndResumesWithThePetSound()
    {
        using var run = GameRun.Start();
        run.PressStart();
        run.PlayUntilClearRow(7);
        var game = run.Game;
        // Rows 0 to 6 are cleared, so row 7 is the next one due. Nobody plays it, and it becomes
        // the failed row.
        var failed = run.Row(7);
        Assert.True(run.Host.StepUntil(() => run.ContinueDialogs == 1, 10));
        var petSounds = run.Played.Count(c => c == "vesk_ingame_start_cat");
        // Counted while the game waits for the continue. The same number after the resume shows
        // that continuing doesn't leave a second set of loops running beside the first.
        var loops = game.RunningRoutineCount;

        game.RestartGame();

        Assert.Equal(1, game.retryCount);
        Assert.Equal(0, failed.enabledTileCount);
        Assert.All(failed.tiles, t => Assert.False(t.isTargetTile));
        var resume = run.Rows.Single(r => r.HasButton);
        // The resume button sits on a row of its own, which also carries the number 0. That is why
        // the check for dropped rows below has to leave it out.
        Assert.Equal(0, resume.currentRow);
        Assert.False(resume.buttonStartEndless.ActiveSelf);
        Assert.Equal(GameScene.ResumeRowHeight, run.Height(resume), 1);
        Assert.DoesNotContain(run.Rows, r => r.currentRow < 7 && r != resume);

        resume.buttonStartNormal.Click();
        Assert.True(game.isPlaying);
        Assert.Equal(petSounds + 1, run.Played.Count(c => c == "vesk_ingame_start_cat"));
        Assert.Equal(loops, game.RunningRoutineCount);
        run.Host.Step();
        // The emptied row counts as cleared.
        Assert.Equal(8, game.clearRow);
        run.PlayUntilClearRow(25);
        Assert.True(run.Host.StepUntil(() => run.Ended == 1, 30));
        // An undisturbed run of this song scores 26. The two points missing here are those of the
        // emptied row 7.
        Assert.Equal(26 - 2, game.curScore);
    }

    [Fact]
    public void APauseGivesUpTheRowBeingPlayedAndItsResumeButtonPlaysNoSound()
    {
        using var run = GameRun.Start();
        run.PressStart();
        run.PlayUntilClearRow(2);
        var game = run.Game;
        var q = run.Row(2);
        var rowsBefore = run.Rows.Count();
        var sounds = run.Played.Count;

        run.World.NotifyFocus(false);
        // Losing focus a second time while paused must change nothing. The row count below
        // therefore grows by one and not by two.
        run.World.NotifyFocus(false);

        Assert.False(game.isPlaying);
        Assert.True(game.isPausing);
        Assert.Equal(rowsBefore + 1, run.Rows.Count());
        // Unlike a continue, a pause puts the button on the row being played, which loses its
        // tiles. The extra row goes 285 units below it, one row height.
        Assert.True(q.HasButton);
        Assert.Equal(0, q.enabledTileCount);
        var extra = (TileRow)game.tileRowContainer.Children[^1];
        Assert.Equal(0, extra.currentRow);
        Assert.Equal(q.Position.Y - 285f, extra.Position.Y, 1);
        // The rows come back far enough to show the resume control, then stand still.
        run.Host.StepSeconds(0.5);
        var container = game.tileRowContainer.Position;
        Assert.True(game.Hud.textPaused.ActiveInHierarchy);
        // The button's centre must lie under the paused text and above -640, so that the player
        // can see it and reach it.
        Assert.InRange(q.buttonStartNormal.CanvasRect.Center.Y, -640f, game.Hud.textPaused.CanvasRect.Bottom);
        run.Host.StepSeconds(1);
        Assert.Equal(container, game.tileRowContainer.Position);

        run.World.NotifyFocus(true);
        q.buttonStartNormal.Click();
        Assert.True(game.isPlaying);
        Assert.False(game.isPausing);
        Assert.False(game.Hud.textPaused.ActiveSelf);
        // The count covers every sound played since before the pause, so neither pausing nor
        // resuming may make one.
        Assert.Equal(sounds, run.Played.Count);
        run.Host.Step();
        // The emptied row 2 counts as cleared on the next frame, which moves clearRow from 2 to 3.
        Assert.Equal(3, game.clearRow);
    }

    /// <summary>
    /// P both pauses and resumes, Pause also pauses, and Space and Enter also resume.
    /// </summary>
    [Theory]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.Pause, Key.Space)]
    [InlineData(Key.P, Key.Enter)]
    public void APauseKeyPausesPlayShowingPausedAndTheResumeControlAndAResumeKeyGoesOn(Key pause, Key resume)
    {
        using var run = GameRun.Start();
        var game = run.Game;
        run.Host.Press(Key.Escape);
        run.Host.Press(pause);
        run.Host.Step();
        // Before the start neither the back key nor a pause key does anything in the game scene.
        Assert.Equal((false, false), (game.isPlaying, game.isPausing));
        run.PressStart();
        run.PlayUntilClearRow(2);

        // During play the back key must not pause. The pause seen below has to come from the pause
        // key alone.
        run.Host.Press(Key.Escape);
        run.Host.Step();
        Assert.True(game.isPlaying);
        run.Host.Press(pause);
        run.Host.Step();
        Assert.Equal((false, true), (game.isPlaying, game.isPausing));
        Assert.True(game.Hud.textPaused.ActiveInHierarchy);
        var resumeLabel = game.FindStartButton()!.FindInChildren<Label>()!;
        Assert.Equal(GameText.Get("GAME_BUTTON_RESUME"), resumeLabel.Text);
        Assert.True(run.Host.IsTextVisible(resumeLabel.Text));

        // Gives the rows time to come back down the screen before the game goes on.
        run.Host.StepSeconds(0.5);
        run.Host.Press(resume);
        run.Host.Step();
        Assert.Equal((true, false), (game.isPlaying, game.isPausing));
        Assert.False(game.Hud.textPaused.ActiveInHierarchy);
        // Neither the pause nor the keys pressed around it may be taken for a missed row.
        Assert.Equal(0, game.FailCount);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AFirstTimePlayersFirstGameShowsOnlyTheNormalStartButton(bool firstPlayer, bool endlessShown)
    {
        using var run = GameRun.Start(firstPlayer: firstPlayer);
        // The row numbered -1 is the start row, which comes before the song's first row 0.
        var startRow = run.Row(-1);

        Assert.True(startRow.buttonStartNormal.ActiveSelf);
        Assert.Equal(endlessShown, startRow.buttonStartEndless.ActiveSelf);

        startRow.buttonStartNormal.Click();
        Assert.False(Keyfall.Progress.PlayerDataManager.Inst.IsFirstPlayBySession);
        // After the first normal start the endless button shows on start rows.
        startRow.SetStartButton();
        Assert.True(startRow.buttonStartEndless.ActiveSelf);
    }
}
