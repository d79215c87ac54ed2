using System.Diagnostics;
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Game;
using Keyfall.Lobby;
using Keyfall.Progress;
using Keyfall.Common;

namespace Keyfall.Bench;

/// <summary>
/// The whole game booted headless over the real assets folder, stepped at 60 frames a second as fast
/// as the machine allows, with every frame's update and draw timed and its allocations counted.
/// </summary>
internal sealed class HeadlessGame
{
    public const float FrameSeconds = 1f / 60f;

    private HeadlessGame(HeadlessHost host, double bootMs)
    {
        Host = host;
        BootMs = bootMs;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>Wall time of the boot and the first frame.</summary>
    public double BootMs { get; }

    /// <summary>A returning player on a fresh store: the lobby's first showing opens its daily dialogs.</summary>
    public static HeadlessGame Boot()
    {
        var watch = Stopwatch.StartNew();
        var settings = new MemorySettingsStore();
        settings.SetInt(PlayerDataManager.KEY_FIRST_PLAY, 0);
        settings.SetInt(PlayerDataManager.KEY_PLAY_COUNT, 5);
        settings.SetBool(PlayerDataManager.KEY_IS_TUTORIAL_SHOWN, true);
        var host = new HeadlessHost(settings, new ManualClock(new DateTime(2026, 7, 1, 12, 0, 0)));
        host.FrameSeconds = FrameSeconds;
        // As in the window: the frames measured must not pay for decoding.
        host.World.Sound.DecodeOnWorkers = true;
        var options = GameOptions.Parse(Array.Empty<string>(), out _)!;
        KeyfallApp.Boot(host.World, options);
        host.Step();
        return new HeadlessGame(host, watch.Elapsed.TotalMilliseconds);
    }

    /// <summary>Runs frames through the title until the lobby is shown; returns the frame samples of the way there.</summary>
    public FrameSamples RunToLobby()
    {
        var samples = new FrameSamples("to lobby");
        var scenes = SceneControlManager.Inst;
        for (var i = 0; i < 60 * 20 && !(scenes.CurrentSceneType == SceneType.Lobby && !scenes.IsLoadingScene); i++)
        {
            Frame(samples);
        }
        if (scenes.CurrentSceneType != SceneType.Lobby)
        {
            throw new InvalidOperationException("the lobby was not reached");
        }
        return samples;
    }

    /// <summary>Times frames while the dialogs the lobby opened on its first showing are up: their opening, then standing.</summary>
    public (FrameSamples Opening, FrameSamples Standing) MeasureDialogs()
    {
        var popups = PopupManager.Inst;
        if (popups.CurrentPopup == null)
        {
            throw new InvalidOperationException("no dialog is open on the lobby");
        }
        var opening = new FrameSamples("dialog opening");
        var standing = new FrameSamples("dialog standing");
        // The lobby's dialogs open in the frames just before it counts as shown; close the top one and
        // time the next as it opens from the start.
        popups.Close();
        var opened = popups.Open(PopupType.PopupDailyQuest) ?? throw new InvalidOperationException("the daily quest dialog did not open");
        for (var i = 0; i < 30; i++)
        {
            Frame(opening);
        }
        for (var i = 0; i < 60; i++)
        {
            Frame(null);
        }
        for (var i = 0; i < 300; i++)
        {
            Frame(standing);
        }
        _ = opened;
        CloseDialogs();
        return (opening, standing);
    }

    /// <summary>Closes every dialog the lobby has open, as a player tapping them away would.</summary>
    public void CloseDialogs()
    {
        while (PopupManager.Inst.CurrentPopup != null)
        {
            PopupManager.Inst.Close();
        }
        Frames(10);
    }

    /// <summary>Drags the song list up and down with a finger, each frame a small move, as a player browsing does.</summary>
    public FrameSamples MeasureLobbyScroll()
    {
        var lobby = World.FindActive<UILobby>() ?? throw new InvalidOperationException("no lobby");
        var list = (ScrollView)lobby.ObjListMenus[(int)TabMenu.Music];
        var samples = new FrameSamples("lobby scroll");
        var centre = list.CanvasRect.Center;
        for (var pass = 0; pass < 4; pass++)
        {
            // Warm-up pass first: the rows further down draw for the first time.
            var target = pass == 0 ? null : samples;
            var direction = pass % 2 == 0 ? 1f : -1f;
            var point = centre - new Vector2(0f, 300f * direction);
            Host.TouchDown(point);
            Frame(target);
            for (var i = 0; i < 150; i++)
            {
                point += new Vector2(0f, 4f * direction);
                Host.TouchMove(point);
                Frame(target);
            }
            Host.TouchUp(point);
            // The flick runs out.
            for (var i = 0; i < 120; i++)
            {
                Frame(target);
            }
        }
        return samples;
    }

    /// <summary>Plays a catalogue song from its row's play button with the self-playing player; the frames of play after warm-up.</summary>
    public FrameSamples MeasureGameplay(int songNumber, double warmUpSeconds, double measureSeconds)
    {
        var samples = new FrameSamples("gameplay");
        var player = StartSong(songNumber, GameManager.GameMode.Normal, int.MaxValue, FrameSeconds);
        {
            var game = GameManager.Inst;
            // The recorder keeps every note; give it room so its growth is not counted as the game's.
            Host.Sound.Played.Capacity = Math.Max(Host.Sound.Played.Capacity, 200_000);
            var warmUpEnd = World.Frame.Time + warmUpSeconds;
            var end = warmUpEnd + measureSeconds;
            while (World.Frame.Time < end && player.Outcome == null && !game.IsDestroyed)
            {
                var wasPlaying = World.Frame.Time >= warmUpEnd && game.isPlaying;
                var frame = Frame(null);
                // A frame that ends the run (the result, the lobby) is not play.
                if (wasPlaying && game.isPlaying)
                {
                    samples.Add(frame.UpdateTicks, frame.DrawTicks, frame.Bytes, World.Frame.Time);
                }
            }
        }
        return samples;
    }

    /// <summary>Endless play of a catalogue song by the self-playing player, which never takes a continue: started, and left to the caller to step.</summary>
    public AutoPlayer StartEndless(int songNumber, float frameSeconds) =>
        StartSong(songNumber, GameManager.GameMode.Endless, 0, frameSeconds);

    /// <summary>Presses a song's play button in the lobby and steps frames until the self-playing player has the game going.</summary>
    private AutoPlayer StartSong(int songNumber, GameManager.GameMode mode, int continues, float frameSeconds)
    {
        AutoPlayer? player = null;
        void AddPlayer(GameManager game) => game.Parent?.Add(player = new AutoPlayer(game) { TouchLine = DirectPlay.WindowTouchLine, Mode = mode, Continues = continues });
        GameManager.SessionCreated += AddPlayer;
        try
        {
            var lobby = World.FindActive<UILobby>() ?? throw new InvalidOperationException("no lobby");
            var row = lobby.MusicList.Rows.FirstOrDefault(r => r.Index == songNumber) ?? throw new InvalidOperationException("no row for song " + songNumber);
            row.OnPressButtonPlay();
            var scenes = SceneControlManager.Inst;
            for (var i = 0; i < 60 * 30 && !(scenes.CurrentSceneType == SceneType.Game && !scenes.IsLoadingScene && GameManager.HasInstance && GameManager.Inst.isPlaying); i++)
            {
                World.Step(frameSeconds);
            }
            // Frames here run far faster than real time; in the window the scene waits for the notes' decoding in real time.
            while (World.Sound.IsDecoding)
            {
                Thread.Sleep(1);
                World.Step(frameSeconds);
            }
        }
        finally
        {
            GameManager.SessionCreated -= AddPlayer;
        }
        if (player == null || !GameManager.HasInstance || !GameManager.Inst.isPlaying)
        {
            throw new InvalidOperationException("the game did not start");
        }
        return player;
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(null);
        }
    }

    private (long UpdateTicks, long DrawTicks, long Bytes) Frame(FrameSamples? samples)
    {
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        World.Step(FrameSeconds);
        var t1 = Stopwatch.GetTimestamp();
        Host.Renderer.BeginFrame();
        World.Draw(Host.Renderer);
        var t2 = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        samples?.Add(t1 - t0, t2 - t1, bytes, World.Frame.Time);
        return (t1 - t0, t2 - t1, bytes);
    }
}
