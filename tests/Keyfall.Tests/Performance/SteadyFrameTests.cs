using System.Numerics;
using Keyfall.Engine;
using Keyfall.Engine.Tests;
using Keyfall.Game;
using Keyfall.Lobby;
using Keyfall.Services;
using Keyfall.Tests.Game;
using Keyfall.Tests.Support;
using Keyfall.Common;

namespace Keyfall.Tests.Performance;

/// <summary>Whole frames (update and the draw walk) after warm-up allocate nothing: in play, while the song list scrolls, and under a dialog.</summary>
public class SteadyFrameTests
{
    private static readonly float[] Directions = { 1f, -1f };

    [Fact]
    public void SteadyPlayUpdatesAndDrawsWithoutAllocating()
    {
        using var run = GameRun.Start("steady-song.json", frameSeconds: 1f / 60f);
        run.Scene.Add(new AutoPlayer(run.Game));
        // Past the three stars and their display, so every pool, list and cached text has grown.
        run.Host.StepSeconds(8);
        Assert.Equal(2, run.Game.tier);
        run.Host.Sound.Played.Capacity = 100_000;
        run.Host.Sound.PlayedAtVolume.Capacity = 100_000;

        var allocated = ThreadAllocations.Over(() => run.Host.StepFrames(240));

        Assert.True(run.Game.isPlaying);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheLobbyScrollsAndStandsUnderADialogWithoutAllocating()
    {
        // A first player's lobby: its first song's play control pulses and a hint nudges towards it.
        using var game = new FrameHost(Enumerable.Range(0, 40).Select(_ => new SongRow()).ToArray());
        var lobby = GameFixture.EnterLobby(game);
        // What other threads hand over once after start (the first video loaded, the network's first
        // answer, the song files' check that drops refused songs from the list) runs before the measured frames.
        game.WaitForVideo();
        Assert.True(game.StepUntilReal(() => ReachabilityManager.Inst.CurrentNetStatus != NetStatus.PendingVerification
            && Keyfall.Chart.SongData.Inst.IsSongCheckDone && game.World.MainThread.PendingCount == 0));
        game.Host.Step();
        var list = (ScrollView)lobby.ObjListMenus[(int)TabMenu.Music];
        // A first pass down and back draws every row once; the second is measured.
        var farthest = Browse(game.Host, list);

        var allocated = ThreadAllocations.Over(() => Browse(game.Host, list));

        Assert.True(farthest > 500f, "the list scrolled only " + farthest);
        Assert.True(lobby.MusicList.Rows.First(r => r.Index == 1).IsPlayPulsing);
        Assert.Equal(0, allocated);

        Assert.NotNull(game.Popups.Open(PopupType.PopupDailyQuest));
        game.Host.StepFrames(120);
        Assert.Equal(0, ThreadAllocations.Over(() => game.Host.StepFrames(240)));
    }

    /// <summary>A finger drags the list a long way, lets go, and after the flick drags it back; returns the farthest offset.</summary>
    private static float Browse(HeadlessHost host, ScrollView list)
    {
        var farthest = 0f;
        var centre = list.CanvasRect.Center;
        foreach (var direction in Directions)
        {
            var point = centre - new Vector2(0f, 300f * direction);
            host.TouchDown(point);
            host.Step();
            for (var i = 0; i < 150; i++)
            {
                point += new Vector2(0f, 4f * direction);
                host.TouchMove(point);
                host.Step();
            }
            host.TouchUp(point);
            host.StepFrames(90);
            farthest = MathF.Max(farthest, list.Offset);
        }
        return farthest;
    }
}
