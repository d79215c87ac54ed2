/*
 * Tests the lobby's scrolling song lists, which show many songs through a small set of rows that
 * are refilled as the offset changes. The tests move the DynamicScrollRect or call RowOf, step a
 * frame so the rows are refilled, and then read which song a row shows. What belongs to one song,
 * such as the first player's hint, must not stay on a row that has passed to another song.
 */
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Lobby;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Lobby;

public class SongListTests
{
    /// <summary>
    /// Walks the whole tree below the node and counts hidden rows too, so a row made anywhere in
    /// the world changes the result.
    /// </summary>
    private static int RowCount(Node node)
    {
        var count = node is ItemListMusic ? 1 : 0;
        foreach (var child in node.Children)
        {
            count += RowCount(child);
        }
        return count;
    }

    [Fact]
    public void A150SongListIsAFewReusedRowsThatShowEverySongOnTheWayDownAndBack()
    {
        using var game = new FrameHost(Enumerable.Range(0, 150).Select(_ => new SongRow()).ToArray());
        var lobby = GameFixture.EnterLobby(game);
        var list = lobby.MusicList;
        var scroll = (DynamicScrollRect)lobby.ObjListMenus[(int)TabMenu.Music];
        var rows = list.content.Children.ToList();
        var made = RowCount(game.World.Root);

        // The like list, not yet shown, has no rows yet.
        Assert.Equal(UIListMusic.LiveRows, made);
        // The height is that of 150 songs and two rows more.
        Assert.Equal(152 * UIListMusic.RowHeight, scroll.ContentHeight);
        var seen = new HashSet<int>();
        while (scroll.Offset < scroll.MaxOffset)
        {
            // Moves in small steps with a frame after each, so that every song has a chance to be
            // seen; the set ignores songs met more than once.
            scroll.Offset += 97f;
            game.Host.Step();
            foreach (var row in list.Rows)
            {
                seen.Add(row.Index);
                Assert.Equal(row.Index.ToString(), row.textIndex.Text);
            }
        }
        Assert.Equal(Enumerable.Range(1, 150), seen.Order());
        Assert.Contains(list.content.Children, slot => slot.FindChild("ClosingRow") is { ActiveSelf: true });
        while (scroll.Offset > 0f)
        {
            scroll.Offset -= 97f;
            game.Host.Step();
        }

        Assert.Equal(1, list.Rows.First().Index);
        // Sorting by the place in the first snapshot allows any order but no new node: an unknown
        // one gets index -1, comes first and breaks the match.
        Assert.Equal(rows, list.content.Children.OrderBy(rows.IndexOf));
        Assert.Equal(made, RowCount(game.World.Root));
    }

    [Fact]
    public void AFirstPlayersHintStaysWithSongOneAsRowsAreReused()
    {
        using var game = new FrameHost(Enumerable.Range(0, 40).Select(_ => new SongRow()).ToArray());
        var lobby = GameFixture.EnterLobby(game);
        var list = lobby.MusicList;
        var scroll = (DynamicScrollRect)lobby.ObjListMenus[(int)TabMenu.Music];
        var first = list.Rows.First();
        Assert.Equal(1, first.Index);
        Assert.NotNull(first.objTouchThis);
        Assert.True(first.IsPlayPulsing);

        // Twenty rows down, song 1 is out of view, so the row that carried the hint must have shed
        // it, pulse and button scale included.
        scroll.Offset = 20 * UIListMusic.RowHeight;
        game.Host.Step();
        Assert.All(list.Rows, row => Assert.True(row.objTouchThis == null && !row.IsPlayPulsing && row.BtnPlay.Scale == System.Numerics.Vector2.One, "song " + row.Index));

        // RowOf scrolls song 1 back into view, and the hint is expected after the next frame.
        var again = list.RowOf(1)!;
        game.Host.Step();
        Assert.NotNull(again.objTouchThis);
        Assert.True(again.IsPlayPulsing);
        Assert.Single(list.Rows, row => row.objTouchThis != null);
    }

    [Fact]
    public void RowOfScrollsASongIntoViewAndTheLikeListHoldsOnlyLikedSongs()
    {
        using var game = new FrameHost(Enumerable.Range(0, 60).Select(_ => new SongRow()).ToArray());
        var lobby = GameFixture.EnterLobby(game);

        var row = lobby.MusicList.RowOf(57)!;
        Assert.Equal(57, row.Index);
        row.ToggleLike.IsOn = true;
        lobby.MusicList.RowOf(3)!.ToggleLike.IsOn = true;
        lobby.SelectTab(TabMenu.Like);
        game.Host.Step();

        // Song 57 was liked before song 3, yet the list follows song order. Song 4 was not liked,
        // so RowOf finds no row for it.
        Assert.Equal(new[] { 3, 57 }, lobby.LikeList.Rows.Select(r => r.Index));
        Assert.Null(lobby.LikeList.RowOf(4));
    }
}
