/*
 * Plays a generated song of three long tiles and compares the recorded times of the notes inside
 * them with the time of the touch. One test checks those times against the song's own offsets,
 * scaled by the tempo. The other plays the song twice, by AutoPlayer and by simulated pointers,
 * and demands identical recordings. Both kinds of player use the same touch line and frame length,
 * without which the recordings could not match.
 */
using System.Globalization;
using System.Text;
using Keyfall.Engine;
using Keyfall.Game;

namespace Keyfall.Tests.Game;

/// <summary>When the notes inside a tile sound, heard through the recorded sound output.</summary>
public sealed class NoteTimingTests
{
    private const float FrameSeconds = 1f / 60f;
    /// <summary>
    /// Differs from 120, the tempo at which song seconds equal real seconds, so the test also
    /// covers the scaling: 120 / 100 = 1.2.
    /// </summary>
    private const int Bpm = 100;
    private const float TouchLine = 520f;

    /// <summary>Song seconds after the tile's slot of the notes D4 to A4; C4 sounds at the touch.</summary>
    private static readonly (string Clip, double Offset)[] InnerNotes = { ("D4", 0.1), ("E4", 0.2), ("F4", 0.35), ("G4", 0.55), ("A4", 0.7) };

    [Fact]
    public void EveryNoteInsideATileSoundsWithinHalfAFrameOfItsTimeFromTheTouch()
    {
        using var run = GameRun.StartSong(LongTileSong(), FrameSeconds);
        var player = run.Scene.Add(new AutoPlayer(run.Game) { TouchLine = TouchLine });
        Assert.True(run.Host.StepUntil(() => player.Outcome != null, 60));
        Assert.Equal("completed", player.Outcome);

        var played = run.Host.Sound.Played;
        // C4 sounds at the touch itself, so its recorded times serve as the touch times, one for
        // each of the three tiles.
        var touches = played.Where(p => p.Clip == "C4").Select(p => p.Time).ToList();
        Assert.Equal(3, touches.Count);
        var secondsPerSongSecond = 120.0 / Bpm;
        foreach (var (clip, offset) in InnerNotes)
        {
            var times = played.Where(p => p.Clip == clip).Select(p => p.Time).ToList();
            // Equal counts let the i-th sound of a clip be paired with the i-th touch.
            Assert.Equal(touches.Count, times.Count);
            for (var i = 0; i < times.Count; i++)
            {
                var due = touches[i] + offset * secondsPerSongSecond;
                // D4 is due 0.1 * 1.2 = 0.12 s after the touch, which is 7.2 frames. The nearest
                // frame is the seventh, 0.0033 s early and within the half frame of 0.0083 s.
                Assert.InRange(times[i] - due, -FrameSeconds / 2 - 1e-6, FrameSeconds / 2 + 1e-6);
            }
        }
    }

    [Fact]
    public void TheSelfPlayersNotesSoundWhenAPointerPlayersWould()
    {
        // The recording is copied out and the first run disposed before the second begins, since
        // the running world is one static.
        List<(string Clip, double Time)> selfPlayed;
        using (var run = GameRun.StartSong(LongTileSong(), FrameSeconds))
        {
            var player = run.Scene.Add(new AutoPlayer(run.Game) { TouchLine = TouchLine });
            Assert.True(run.Host.StepUntil(() => player.Outcome != null, 60));
            selfPlayed = run.Host.Sound.Played.ToList();
        }

        using (var run = GameRun.StartSong(LongTileSong(), FrameSeconds))
        {
            PlayWithPointer(run);
            Assert.Equal(selfPlayed, run.Host.Sound.Played);
        }
    }

    /// <summary>
    /// A player's hand: after each drawn frame it taps the start button, touches the clear row's tiles
    /// where they are drawn once the row is below the line, and lifts a long tile once it is done.
    /// </summary>
    private static void PlayWithPointer(GameRun run)
    {
        var game = run.Game;
        var held = new List<(Tile Tile, int Pointer)>();
        var pointer = 0;
        run.Host.Step();
        run.Host.Tap(run.Row(-1).buttonStartNormal);
        while (run.Ended == 0)
        {
            run.Host.Step();
            Assert.True(run.World.Frame.Time < 60, "the song did not end");
            // Copied to a list because the loop removes entries from held. A finger lifts only
            // after the tile's notes have ended too, as a release cuts off those still to come.
            foreach (var (tile, id) in held.Where(h => h.Tile.IsHoldComplete && !h.Tile.IsPlayingNotes).ToList())
            {
                run.Host.TouchUp(tile.CanvasRect.Center, id);
                held.Remove((tile, id));
            }
            var row = game.FindClearRow();
            if (row != null && row.enabledTileCount > 0 && run.Height(row) < TouchLine)
            {
                foreach (var tile in row.tiles.Where(t => t.isTargetTile))
                {
                    // A long tile can reach beyond the visible area, so the finger goes to the
                    // centre of the part inside it.
                    var point = tile.CanvasRect.Intersect(game.tileRowContainer.Parent!.CanvasRect).Center;
                    // Each touch takes a new pointer number, so a finger still holding a long tile
                    // is not confused with the next one.
                    run.Host.TouchDown(point, ++pointer);
                    if (tile.sizeOfTile >= 2)
                    {
                        held.Add((tile, pointer));
                    }
                    else
                    {
                        run.Host.TouchUp(point, pointer);
                    }
                }
            }
            // Bonus rows are handled apart from the clear row, and a tap is enough for their
            // tiles.
            foreach (var bonus in run.Rows.Where(r => r.isBonusTile && run.Height(r) < TouchLine).SelectMany(r => r.tiles).Where(t => t.isTargetTile))
            {
                run.Host.Tap(bonus.CanvasRect.Intersect(game.tileRowContainer.Parent!.CanvasRect).Center, ++pointer);
            }
        }
    }

    /// <summary>Three three-slot tiles a few rows apart, each with notes between the frames of a 60 Hz clock.</summary>
    private static string LongTileSong()
    {
        var notes = new StringBuilder();
        for (var tile = 0; tile < 3; tile++)
        {
            // The tiles start at 1.0, 2.5 and 4.0 s. Each lasts 0.75 s, three slots of 0.25 s, so
            // the last inner note at 0.7 still falls inside.
            var slot = 1.0 + tile * 1.5;
            Append(notes, "C0", slot, 0.75);
            Append(notes, "C4", slot, 0.25);
            Append(notes, "T-1", slot, 0);
            foreach (var (clip, offset) in InnerNotes)
            {
                Append(notes, clip, slot + offset, 0.1);
            }
        }
        return "{\"header\":{\"bpm\":\"" + Bpm + "," + Bpm + "\",\"PPQ\":\"0,0\"},\"tracks\":[{\"duration\":6,\"notes\":[" + notes.ToString().TrimEnd(',') + "]}]}";
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in the JSON on machines that write a comma. Each
    /// entry ends with a comma, and the caller trims the last one.
    /// </summary>
    private static void Append(StringBuilder notes, string name, double time, double duration) =>
        notes.Append(CultureInfo.InvariantCulture, $"{{\"name\":\"{name}\",\"time\":{time},\"duration\":{duration}}},");
}
