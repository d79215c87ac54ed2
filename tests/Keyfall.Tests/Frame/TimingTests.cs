/*
 * Tests timing calibration at three levels: the median calculation on prepared taps, the
 * calibration screen driven by simulated input, and the effect of the offsets on a running game.
 * The game tests compare two runs that differ only in one offset, so delays common to both cancel
 * out. TimingOffsets.Inst is shared state, set after the run is created and before play starts.
 */
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Tests.Game;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Frame;

/// <summary>Timing calibration: the median of the player's taps against the beats, kept as offsets that move judging and note sending, never the chart.</summary>
public sealed class TimingTests
{
    /// <summary>
    /// Sixteen beats, 0.6 s apart, from 2.4 s to 11.4 s.
    /// </summary>
    private static readonly double[] Beats = Enumerable.Range(0, 16).Select(i => 2.4 + i * 0.6).ToArray();

    /// <summary>
    /// A null expectation means that no offset is measured, as with only seven taps, or with taps
    /// 0.3 s late, which lie halfway between two beats. In the jittered row the offsets run from 29
    /// to 61 ms in steps of 8, and their middle values are 45.
    /// </summary>
    public static TheoryData<string, double[], int?> Taps => new()
    {
        // 45 ms late with up to 16 ms of jitter either way, and two strays far from their beats.
        { "jittered", Beats.Select((b, i) => b + 0.045 + (i % 5 - 2) * 0.008).Append(3.28).Append(9.32).Order().ToArray(), 45 },
        { "early", Beats.Select(b => b - 0.02).ToArray(), -20 },
        { "too few", Beats.Take(7).Select(b => b + 0.03).ToArray(), null },
        { "off the beat", Beats.Select(b => b + 0.3).ToArray(), null },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void TheMedianOffsetIgnoresJitterAndStrays(string what, double[] taps, int? expected)
    {
        Assert.True(what.Length > 0);
        Assert.Equal(expected, TimingCalibration.MedianOffsetMs(Beats, taps));
    }

    [Fact]
    public void TappingAlongOnTheScreenMeasuresAndSavesTheOffset()
    {
        var store = new MemorySettingsStore();
        using var game = LobbyGame.Start(store);
        // A frame lasts about 4.2 ms, so a tap due 60 ms after its beat lands between 60 and
        // roughly 64 ms, inside the range accepted below.
        game.Host.FrameSeconds = 1f / 240f;
        game.Popups.Open(PopupType.PopupTiming);
        game.Host.Step();
        var screen = game.Popups.Current<TimingScreen>()!;

        LobbyGame.Press(game, screen.StartButton);
        var tapped = 0;
        while (screen.IsRunning)
        {
            game.Host.Step();
            // Every counted beat, 60 ms late, with the pad and with a lane key in turn.
            if (tapped < screen.Beats.Count && screen.Now >= screen.Beats[tapped] + 0.06)
            {
                if (tapped % 2 == 0)
                {
                    game.Host.Tap(screen.Pad);
                }
                else
                {
                    game.Host.Press(Key.D);
                }
                tapped++;
            }
        }

        Assert.Equal(TimingScreen.CountedBeats, tapped);
        Assert.InRange(screen.Measured!.Value, 58, 66);
        Assert.StartsWith("Your taps come 6", screen.Result);
        LobbyGame.Press(game, screen.SaveButton);
        // The measured value goes to the sound offset alone; the picture offset stays 0.
        Assert.Equal((screen.Measured.Value, 0), (TimingOffsets.Inst.AudioMs, TimingOffsets.Inst.VisualMs));
        Assert.Equal(screen.Measured.Value, store.GetInt(TimingOffsets.KEY_AUDIO_OFFSET_MS));
    }

    /// <summary>Seconds from the start until an untouched first row is judged missed.</summary>
    private static double MissTime(int visualMs)
    {
        using var run = GameRun.Start(frameSeconds: 0.005f);
        TimingOffsets.Inst.Set(0, visualMs);
        run.PressStart();
        var frames = 0;
        // The limit of 2000 frames, 10 s of play, ends the loop if no miss is ever judged.
        while (run.Game.FailCount == 0 && frames < 2000)
        {
            run.Host.Step();
            frames++;
        }
        return frames * 0.005;
    }

    /// <summary>
    /// The 10 ms of tolerance either way is two frames of 5 ms.
    /// </summary>
    [Fact]
    public void ThePictureOffsetJudgesAMissThatMuchLater() =>
        Assert.InRange(MissTime(visualMs: 150) - MissTime(visualMs: 0), 0.14, 0.16);

    /// <summary>The notes a held long tile plays, as seconds after its touch.</summary>
    private static List<double> HeldNotes(int audioMs)
    {
        using var run = GameRun.Start(frameSeconds: 0.005f);
        TimingOffsets.Inst.Set(audioMs, 0);
        run.PressStart();
        run.PlayUntilClearRow(3);
        var lane = run.Row(3).tiles.FindIndex(t => t.isTargetTile);
        Assert.True(run.Host.StepUntil(() => run.Game.IsOnScreen(run.Row(3)), 3));
        // Sounds played before the touch are skipped, so the entry at this index is the first note
        // after the key goes down.
        var from = run.Host.Sound.Played.Count;
        // The key is pushed and not released, which keeps the tile held for the 1.2 s that follow.
        run.World.Input.PushKey(new[] { Key.D, Key.F, Key.J, Key.K }[lane], true);
        run.Host.StepSeconds(1.2);
        var touched = run.Host.Sound.Played[from].Time;
        return run.Host.Sound.Played.Skip(from).Select(p => Math.Round(p.Time - touched, 3)).ToList();
    }

    [Fact]
    public void TheSoundOffsetSendsAHeldTilesNotesThatMuchEarlier()
    {
        var onTime = HeldNotes(audioMs: 0);
        var early = HeldNotes(audioMs: 100);

        Assert.True(onTime.Count >= 2, "the long tile plays more than its first note");
        Assert.Equal(onTime.Count, early.Count);
        Assert.Equal(0, early[0]);
        // The first note comes with the touch and cannot move. Notes less than 0.1 s after it are
        // left out too, as they have no room to come a full 100 ms earlier.
        Assert.All(onTime.Zip(early).Skip(1).Where(p => p.First >= 0.1), p => Assert.InRange(p.First - p.Second, 0.095, 0.105));
    }
}
