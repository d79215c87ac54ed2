/*
 * Tests the short preview that starts when the pointer rests on a song row or a finger holds it.
 * Lobby starts a game with silent note clips, OnRow gives a point to rest on, and NotesSince reads
 * from the sound log what was played after a given moment. One test compares the notes heard with
 * the song's opening, read separately from the same file; the other starts a preview and checks
 * that various actions end it.
 */
using System.Numerics;
using Keyfall.Chart;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Lobby;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Lobby;

/// <summary>A song row the pointer rests on plays the song's opening; moving on stops it.</summary>
public sealed class SongPreviewTests
{
    /// <summary>
    /// These names serve twice: as the silent clips written for the game and as the filter that
    /// keeps other sounds, such as button clicks, out of the notes heard.
    /// </summary>
    private static readonly string[] NoteClips = ["C4", "C5", "D4", "E4", "F4", "G4"];

    /// <summary>
    /// The caller owns the game and has to dispose it, which the tests do with a using on the
    /// returned value.
    /// </summary>
    private static (FrameHost Game, UILobby Lobby) Lobby()
    {
        // More songs than the list shows, so that it can scroll.
        var game = LobbyGame.Start(songs: Enumerable.Range(0, 12).Select(_ => new SongRow()).ToArray(), assets: a =>
        {
            foreach (var clip in NoteClips)
            {
                a.WriteSilentClip(clip);
            }
        });
        return (game, GameFixture.EnterLobby(game));
    }

    /// <summary>A point on a row's title, away from its buttons.</summary>
    private static Vector2 OnRow(UILobby lobby, int place) => lobby.MusicList.Rows.ElementAt(place).musicTitle.CanvasRect.Center;

    /// <summary>
    /// The log just grows, so its count taken earlier is the number of entries to skip.
    /// </summary>
    private static List<(string Clip, double Time, float Volume)> NotesSince(FrameHost game, int since) =>
        game.Host.Sound.PlayedAtVolume.Skip(since).Where(p => NoteClips.Contains(p.Clip)).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARowTheMouseRestsOnOrAFingerHoldsPlaysTheSongsOpeningQuietlyAndInTime(bool held)
    {
        var (game, lobby) = Lobby();
        using var _ = game;
        var since = game.Host.Sound.PlayedAtVolume.Count;
        if (held)
        {
            game.Host.TouchDown(OnRow(lobby, 0));
        }
        else
        {
            game.World.Input.PushHover(OnRow(lobby, 0));
        }
        // Stops 0.1 s short of the rest time, when no note may have sounded yet.
        game.Host.StepSeconds(SongPreview.RestSeconds - 0.1);
        Assert.Empty(NotesSince(game, since));
        // The song is read on a worker: the wait is on the preview, not on a count of frames.
        Assert.True(game.StepUntilReal(() => lobby.Preview.Playing != null));
        game.Host.StepSeconds(3.6);

        var heard = NotesSince(game, since);
        var opening = SongOpening.Read(File.ReadAllText(lobby.MusicList.Rows.First().musicData), SongPreview.OpeningSeconds)!;
        // The game ran 3.6 s after the preview began; cutting the comparison at 3.5 s leaves a
        // margin for the last expected note to be played.
        var expected = opening.Notes.TakeWhile(n => n.Seconds < 3.5).ToList();
        Assert.Equal(expected.Select(n => n.Clip), heard.Take(expected.Count).Select(n => n.Clip));
        // Each note within a frame of its time from the first; at half the piano's level.
        for (var i = 0; i < expected.Count; i++)
        {
            // Times count from the first note heard, so the wait before it does not matter. A note
            // due at 1.5 s and heard 1.51 s after the first gives 0.01 and passes.
            Assert.InRange(heard[i].Time - heard[0].Time - expected[i].Seconds, -0.02, 0.02);
        }
        Assert.All(heard, n => Assert.Equal(SongPreview.Share, n.Volume, 0.001f));
        var row = lobby.MusicList.Rows.First();
        Assert.Same(row.music, lobby.Preview.Playing);
        Assert.True(row.PreviewNote.ActiveSelf && !row.textIndex.ActiveSelf, "the row heard shows a note in place of its number");
    }

    /// <summary>
    /// These names pick the branch of the switch below; "sound off" has no label of its own and
    /// lands in the default.
    /// </summary>
    public static TheoryData<string> WaysToMoveOn => new() { "pointer gone", "another row", "list scrolled", "press", "dialog", "previews off", "sound off" };

    [Theory]
    [MemberData(nameof(WaysToMoveOn))]
    public void MovingOnStopsThePreview(string way)
    {
        var (game, lobby) = Lobby();
        using var _ = game;
        // A preview has to be running first, or its absence at the end would prove nothing.
        game.World.Input.PushHover(OnRow(lobby, 0));
        Assert.True(game.StepUntilReal(() => lobby.Preview.Playing != null));
        game.Host.StepSeconds(0.5);

        switch (way)
        {
            case "pointer gone":
                game.World.Input.PushHover(null);
                break;
            case "another row":
                game.World.Input.PushHover(OnRow(lobby, 1));
                break;
            case "list scrolled":
                ((DynamicScrollRect)lobby.ObjListMenus[(int)TabMenu.Music]).Offset += 40f;
                break;
            case "press":
                game.Host.Tap(OnRow(lobby, 0));
                break;
            case "dialog":
                game.Popups.Open(PopupType.PopupOption);
                break;
            case "previews off":
                ComfortSettings.Inst.SetSongPreviews(false);
                break;
            default:
                Keyfall.Progress.PlayerDataManager.Inst.IsOnSoundEffect = false;
                break;
        }
        // Counted after the action, so notes from the preview's first half second are left out.
        var since = game.Host.Sound.PlayedAtVolume.Count;
        // Kept shorter than the rest time: in the "another row" case the pointer now rests on a
        // new row, whose own preview would start after the full wait.
        game.Host.StepSeconds(SongPreview.RestSeconds - 0.1);

        Assert.Null(lobby.Preview.Playing);
        Assert.Empty(NotesSince(game, since));
        Assert.DoesNotContain(lobby.MusicList.Rows, r => r.PreviewNote.ActiveSelf);
    }
}
