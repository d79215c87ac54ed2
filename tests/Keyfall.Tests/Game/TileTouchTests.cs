/*
 * Checks what a touch does to score, clear row, sound and picture, for short, long and double
 * tiles as well as empty lanes. Tests start a run, press start, step once and play up to the row
 * they need. Some then call the tile's pointer methods directly, while others send taps or keys
 * through the host and so cover input handling too. Two scores matter throughout: orgScore takes a
 * long tile's full worth at the touch, curScore what was really held once the hold ends. Delays
 * are worked out from the tempo, at which 120 makes song seconds real seconds.
 */
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Common;
using Keyfall.Tests.Fixtures;
using Keyfall.Engine.Tests;

namespace Keyfall.Tests.Game;

public sealed class TileTouchTests
{
    [Fact]
    public void AShortTileScoresOnceAndTakesTheTouchedColourAfterAMoment()
    {
        using var run = GameRun.Start(frameSeconds: 1f / 60f);
        run.PressStart();
        run.Host.Step();
        var tile = run.Target(0);

        run.TouchTargets(0);
        // The first touch cleared the target flag, so this call finds no tile and the score must
        // stay at 1.
        run.TouchTargets(0);

        Assert.Equal((1, 1, 1), (run.Game.curScore, run.Game.orgScore, run.Game.clearRow));
        Assert.Equal(new[] { "C4" }, run.Played.Where(c => c.Length == 2));
        run.Host.Step();
        // The colour is still white one frame after the touch and changed after two, so the change
        // falls between 1/60 and 2/60 s.
        Assert.Equal(Color.White, tile.tileImage.Color);
        run.Host.Step();
        Assert.Equal(tile.rightHitColor, tile.tileImage.Color);
    }

    /// <summary>
    /// The bar starts at one row and grows by one per 0.25 s, and k rows earn 2k - 1. Two frames of
    /// 0.05 s reach 1.4 rows, so 1 point; seven reach 2.4 rows, so 3 points; -1 holds all three
    /// rows for 5.
    /// </summary>
    [Theory]
    [InlineData(-1, 5)]
    [InlineData(2, 1)]
    [InlineData(7, 3)]
    public void ALongTileAddsItsFullScoreAtTheTouchAndWhatWasHeldAtTheEnd(int releaseAfterFrames, int held)
    {
        using var run = GameRun.Start();
        run.PressStart();
        run.Host.Step();
        run.PlayUntilClearRow(3);
        var before = (run.Game.curScore, run.Game.orgScore);
        var tile = run.Target(3);
        Assert.Equal(3, tile.sizeOfTile);

        run.TouchTargets(3);
        Assert.Equal(before.orgScore + 5, run.Game.orgScore);
        Assert.Equal(before.curScore, run.Game.curScore);
        // The row's last target is pressed, so the clear row moves past the whole long tile at once.
        Assert.Equal(6, run.Game.clearRow);
        if (releaseAfterFrames < 0)
        {
            run.Host.StepUntil(() => tile.IsHoldComplete, 2);
            Assert.True(tile.objTextEffect.ActiveSelf);
            Assert.Equal("+5", tile.objTextEffect.Text);
        }
        else
        {
            run.Host.StepFrames(releaseAfterFrames);
            tile.OnPointerUp(new PointerEvent(0, PointerPhase.Up, tile.CanvasPosition));
            run.Host.Step();
            Assert.False(tile.IsHoldComplete);
        }

        Assert.Equal(before.curScore + held, run.Game.curScore);
        // Waiting longer must add nothing: a hold is paid once.
        run.Host.StepSeconds(1);
        Assert.Equal(before.curScore + held, run.Game.curScore);
    }

    [Fact]
    public void ALongTilesNotesSoundInTheSongsRhythmFromTheTouchAndStopAtTheRelease()
    {
        using var run = GameRun.Start(frameSeconds: 1f / 240f);
        run.PressStart();
        run.Host.Step();
        run.PlayUntilClearRow(3);
        var touchedAt = run.World.Frame.Time;
        run.TouchTargets(3);
        // Stops between E4 at 0.25 s and G4 at 0.5 s, so the release comes before the last note is
        // due.
        run.Host.StepSeconds(0.4);
        // The small margin keeps a note recorded at the very moment of the touch from being lost
        // to rounding.
        var notes = run.Host.Sound.Played.Where(p => p.Time >= touchedAt - 1e-9 && p.Clip.Length == 2).ToList();

        // Notes at 0, 0.25 and 0.5 song seconds after the slot; at tempo 120 that is real seconds.
        Assert.Equal(new[] { "C4", "E4" }, notes.Select(n => n.Clip));
        Assert.Equal(0.0, notes[0].Time - touchedAt, 3);
        Assert.Equal(0.25, notes[1].Time - touchedAt, 2);

        // Found by its size, because a touched tile is no longer a target and Target(3) would not
        // return it.
        var tile = run.Row(3).tiles.First(t => t.sizeOfTile == 3);
        tile.OnPointerUp(new PointerEvent(0, PointerPhase.Up, tile.CanvasPosition));
        // Brings the time since the touch to 0.7 s, well past the moment when G4 would have
        // sounded.
        run.Host.StepSeconds(0.3);
        Assert.DoesNotContain(run.Host.Sound.Played, p => p.Time > touchedAt && p.Clip == "G4");
    }

    [Theory]
    [InlineData(120, 0.125)]
    [InlineData(240, 0.0625)]
    public void AnOffBeatNoteSoundsAtItsDistanceFromTheSlotAtTheCurrentTempo(int bpm, double delay)
    {
        // A frame of 1/480 s is about 2.1 ms, which fits inside the 3 ms allowed around the
        // expected delay.
        using var run = GameRun.StartSong(OffBeatSong(bpm), frameSeconds: 1f / 480f);
        run.PressStart();
        run.Host.Step();
        var touchedAt = run.World.Frame.Time;
        run.TouchTargets(0);
        run.Host.StepSeconds(0.2);

        var played = run.Host.Sound.Played.Where(p => p.Clip is "E4" or "G4").ToList();
        Assert.Equal(new[] { "E4", "G4" }, played.Select(p => p.Clip));
        Assert.Equal(0.0, played[0].Time - touchedAt, 3);
        // G4 lies 0.125 song seconds after the slot. Scaled by 120 / tempo this stays 0.125 s at
        // 120 and becomes 0.0625 s at 240.
        Assert.InRange(played[1].Time - touchedAt, delay - 0.003, delay + 0.003);
    }

    [Fact]
    public void AChordOfThreeNotesAtOneTimePlaysThemTogether()
    {
        using var run = GameRun.Start();
        run.PressStart();
        run.Host.Step();
        run.PlayUntilClearRow(18);
        // The clear row can reach 18 before that row has been created, and touching a missing row
        // would throw.
        run.Host.StepUntil(() => run.Rows.Any(r => r.currentRow == 18), 2);
        var touchedAt = run.World.Frame.Time;
        run.TouchTargets(18);

        var together = run.Host.Sound.Played.Where(p => p.Time >= touchedAt - 1e-9 && p.Clip.Length == 2).ToList();
        Assert.Equal(new[] { "C4", "E4", "G4" }, together.Select(p => p.Clip));
        Assert.All(together, p => Assert.Equal(touchedAt, p.Time, 6));
    }

    [Fact]
    public void NotesPlayAtTheSongsLevelAndEffectsAtTheirOwn()
    {
        // The gain is added by replacing exact text in the fixture. If that text changes, the
        // replacement does nothing and the volume check below fails.
        var song = FixtureFiles.Read("short-song.json").Replace("\"PPQ\": \"20,10\"", "\"PPQ\": \"20,10\", \"gain\": \"-6\"");
        using var run = GameRun.StartSong(song);
        run.PressStart();
        run.Host.Step();
        run.PlayUntilClearRow(3);

        var plays = run.Host.Sound.PlayedAtVolume;
        Assert.Contains(plays, p => p.Clip.StartsWith("vesk_", StringComparison.Ordinal));
        // A gain of -6 dB is a factor of 10^(-6/20) = 0.501 for notes, while effects stay at 1.
        // The checks before and after this one make sure that both kinds were really played.
        Assert.All(plays, p => Assert.Equal(p.Clip.StartsWith("vesk_", StringComparison.Ordinal) ? 1f : 0.501f, p.Volume, 3));
        Assert.Contains(plays, p => p.Clip.Length == 2);
    }

    [Fact]
    public void ADoubleRowAdvancesOnlyOnceBothTilesAreTouchedAndATouchedTileTakesNoSecondTouch()
    {
        using var run = GameRun.Start();
        run.PressStart();
        run.Host.Step();
        run.PlayUntilClearRow(7);
        var row = run.Row(7);
        Assert.Equal(2, row.enabledTileCount);
        var first = row.tiles.First(t => t.isTargetTile);
        var score = run.Game.curScore;

        first.OnPointerDown();
        // Kept to show later that the repeated touches do not restart the tile's press time.
        var pressed = first.PressedTime;
        Assert.Equal((7, 1), (run.Game.clearRow, row.enabledTileCount));
        // A bounce of the finger or the key on the tile just touched is no wrong touch and scores nothing.
        run.Host.Step();
        // The repeat is tried twice, here through the host's input at the tile's position and
        // below by a direct call on the tile.
        run.Host.Tap(first.CanvasRect.Center);
        run.Host.Step();
        first.OnPointerDown();
        Assert.Equal((true, 0, 1), (run.Game.isPlaying, run.Game.FailCount, row.enabledTileCount));
        Assert.Equal(score + 1, run.Game.curScore);
        Assert.Equal(pressed, first.PressedTime);
        // The first tile has lost its target flag, so this picks the other one. Its touch brings
        // the count to zero and moves the clear row on.
        row.tiles.First(t => t.isTargetTile).OnPointerDown();
        Assert.Equal(8, run.Game.clearRow);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    public void AnEmptyLaneOfTheClearRowOrALaterRowFailsTheRunThere(int touchedRow, bool belowTheMiddle)
    {
        using var run = GameRun.Start();
        run.PressStart();
        run.Host.Step();
        var lane = run.EmptyLane(touchedRow);
        if (belowTheMiddle)
        {
            // Lets the row scroll down until the lane lies more than 100 units below the middle,
            // the case in which the failed lane has to be moved.
            Assert.True(run.Host.StepUntil(() => lane.CanvasPosition.Y < -100f, 2));
        }
        var heightBefore = lane.CanvasPosition.Y;

        lane.OnPointerDown(new PointerEvent(0, PointerPhase.Down, lane.CanvasPosition));

        Assert.False(run.Game.isPlaying);
        Assert.Equal(1, run.Game.FailCount);
        // A wrong touch on a later row moves the clear row there: touching row 2 takes it from 0
        // to 2.
        Assert.Equal(touchedRow, run.Game.clearRow);
        Assert.Equal(lane.wrongHitColor, lane.tileImage.Color);
        Assert.Equal("game/wrong_lane", lane.tileImage.Sprite);
        // A soft mark in the game's style: the coral picture untinted, its cross popping in, the lane shaking once.
        Assert.Equal(Color.White, lane.wrongHitColor);
        var mark = lane.tileImage.FindChild("WrongMark")!;
        Assert.True(mark.ActiveSelf);
        run.Host.StepSeconds(0.05);
        Assert.NotEqual(0f, lane.tileImage.Position.X);
        Assert.True(mark.Scale.X < 1f);
        // Half a second after the touch the shake has ended at the lane's own place and the cross
        // has its full size.
        run.Host.StepSeconds(0.45);
        Assert.Equal(Vector2.Zero, lane.tileImage.Position);
        Assert.Equal(1f, mark.Scale.X, 3);
        // A wrong lane below the middle of the screen is brought up to it; one above stays where it is.
        Assert.Equal(belowTheMiddle ? run.Game.Hud.ImgBG.CanvasPosition.Y : heightBefore, lane.CanvasPosition.Y, 1);
        // By 2.5 s after the touch the wrong mark is gone and the continue dialog has been asked
        // for exactly once.
        run.Host.StepSeconds(2);
        Assert.False(lane.tileImage.ActiveSelf);
        Assert.Equal(1, run.ContinueDialogs);
    }

    [Fact]
    public void TouchesOnAClearedRowsEmptyLaneOrWhileTheRunIsStoppedDoNothing()
    {
        using var run = GameRun.Start();
        // Taken before the start, so the same tile is tried first while the run waits and again
        // once it plays.
        var target = run.Target(0);
        run.Host.Tap(target.CanvasRect.Center);
        run.Host.Tap(run.EmptyLane(0).CanvasRect.Center);
        run.Host.Step();
        Assert.Equal((0, 0, 0), (run.Game.curScore, run.Game.FailCount, run.Game.clearRow));

        run.PressStart();
        run.Host.Step();
        run.Host.TouchDown(target.CanvasRect.Center);
        run.Host.Step();
        Assert.Equal(1, run.Game.curScore);
        // The clear row has moved on to 1, so an empty lane in row 0 no longer counts as a wrong
        // touch.
        run.Host.Tap(run.EmptyLane(0).CanvasRect.Center);
        run.Host.Step();
        Assert.Equal(0, run.Game.FailCount);
    }

    [Fact]
    public void LaneKeysPlayTheClearRowAndKeyUpReleasesALongTile()
    {
        using var run = GameRun.Start();
        run.Host.Press(Key.Space);
        run.Host.Step();
        Assert.True(run.Game.isPlaying);
        // Both arrays are indexed by lane from the left, so D and Left play lane 0, K and Right
        // lane 3. Row 1 uses the arrows and the other two rows the letters.
        var keys = new[] { Key.D, Key.F, Key.J, Key.K };
        var arrows = new[] { Key.Left, Key.Down, Key.Up, Key.Right };
        for (var row = 0; row < 3; row++)
        {
            var lane = run.Row(row).tiles.FindIndex(t => t.isTargetTile);
            run.Host.Press(row == 1 ? arrows[lane] : keys[lane]);
            run.Host.Step();
        }
        Assert.Equal((3, 3), (run.Game.curScore, run.Game.clearRow));

        // A key plays the clear row only once it is on screen.
        var longLane = run.Row(3).tiles.FindIndex(t => t.isTargetTile);
        // Row 3 is not on screen yet, so this press must neither play it nor count as a failure.
        run.Host.Press(keys[longLane]);
        Assert.Equal(3, run.Game.clearRow);
        Assert.True(run.Host.StepUntil(() => run.Game.IsOnScreen(run.Row(3)), 2));
        // The key is pushed down and up separately to span frames. Seven frames of 0.05 s grow the
        // bar to 2.4 rows, and two full rows earn 2 * 2 - 1 = 3.
        run.World.Input.PushKey(keys[longLane], true);
        run.Host.StepFrames(7);
        run.World.Input.PushKey(keys[longLane], false);
        run.Host.StepFrames(2);
        Assert.Equal(3 + 3, run.Game.curScore);

        // The long tile in row 3 covers three rows, so row 6 is the next clear row and a key for
        // its empty lane fails the run.
        var empty = run.Row(6).tiles.FindIndex(t => !t.isTargetTile);
        run.Host.StepUntil(() => run.Game.IsOnScreen(run.Row(6)), 3);
        run.Host.Press(keys[empty]);
        run.Host.Step();
        Assert.Equal(1, run.Game.FailCount);
    }

    [Fact]
    public void EffectsPlayByNumberAndAnUnknownNumberPlaysNothing()
    {
        using var run = GameRun.Start();
        using (var log = new LogLines())
        {
            Assert.Equal("vesk_ingame_start_hamster", SoundSFX.ClipName(SFXIndex.GameStartButton_0 + 5));
            Assert.True(SoundSFX.Play(SFXIndex.GameStartButton_0));
            // An unknown number returns false and leaves a log line instead of throwing.
            Assert.False(SoundSFX.Play((SFXIndex)35));
            Assert.Contains(log.Seen, l => l.Contains("not set sound index"));
        }

        // The last recorded clip is still the one from the valid call, so the unknown number
        // played nothing.
        Assert.Equal("vesk_ingame_start_cat", run.Played[^1]);
    }

    /// <summary>
    /// The first tile lasts 0.5 s, with E4 on its slot and G4 0.125 s later, halfway through a 0.25
    /// s slot. Three more tiles follow at 1, 2 and 3 s.
    /// </summary>
    private static string OffBeatSong(int bpm) =>
        "{\"header\":{\"bpm\":\"" + bpm + "," + bpm + "\",\"PPQ\":\"0,0\"},\"tracks\":[{\"duration\":4,\"notes\":[" +
        "{\"name\":\"C0\",\"time\":0,\"duration\":0.5},{\"name\":\"E4\",\"time\":0,\"duration\":0.1},{\"name\":\"G4\",\"time\":0.125,\"duration\":0.1}," +
        "{\"name\":\"C0\",\"time\":1,\"duration\":0.25},{\"name\":\"T-1\",\"time\":1}," +
        "{\"name\":\"C0\",\"time\":2,\"duration\":0.25},{\"name\":\"T-1\",\"time\":2}," +
        "{\"name\":\"C0\",\"time\":3,\"duration\":0.25},{\"name\":\"T-1\",\"time\":3}]}]}";
}
