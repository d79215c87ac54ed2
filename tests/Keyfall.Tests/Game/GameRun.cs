/*
 * Prepares a song, an assets folder of its own and a headless world, then loads the game scene and
 * steps it once, so a test receives a run that waits at its start row. Tests enter through Start
 * or StartSong, press a start button, and then alternate touches with host steps, reading rows,
 * score and recorded sounds between them. The constructor's order matters: clips and settings
 * exist before the scene is registered, and the song is parsed before the scene loads. Dispose
 * destroys the scene first and then deletes the folder.
 */
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Progress;
using Keyfall.Tests.Fixtures;

namespace Keyfall.Tests.Game;

/// <summary>
/// A game scene running headless on a fixture song: the real scene, session, rows and tiles, with
/// short silent clips for the song's notes and effects so the recorder hears what is played.
/// </summary>
internal sealed class GameRun : IDisposable
{
    /// <summary>
    /// Tests tell the two kinds apart by name: a note has two characters, an effect starts with
    /// "vesk_". Keep that when adding a clip, or their filters miscount.
    /// </summary>
    private static readonly string[] Clips =
    {
        "C4", "D4", "E4", "F4", "G4", "A4", "C5", "C1", "vesk_ingame_start_cat", "vesk_ingame_bonus_time_start", "vesk_ingame_bonus_time_tile_get",
    };

    private readonly string _assets;

    private GameRun(string fixture, float frameSeconds, int? bestTier, int seed, string? songText = null, bool firstPlayer = false, Action<World>? prepare = null)
    {
        _assets = Path.Combine(Path.GetTempPath(), "keyfall-game-" + Guid.NewGuid().ToString("N"));
        // A song given as text is saved in the run's own folder, and its absolute path replaces
        // the fixture name. The rooted-path test further down then takes it as it is instead of
        // looking it up among the fixtures.
        if (songText != null)
        {
            Directory.CreateDirectory(_assets);
            fixture = Path.Combine(_assets, "song.json");
            File.WriteAllText(fixture, songText);
        }
        Directory.CreateDirectory(Path.Combine(_assets, "sounds"));
        foreach (var clip in Clips)
        {
            File.WriteAllBytes(Path.Combine(_assets, "sounds", clip + ".wav"), TinyWav());
        }
        Host = new HeadlessHost(seed: seed, assetsFolder: _assets) { FrameSeconds = frameSeconds };
        // A returning player: a first-time player's first game hides the endless button.
        World.Settings.SetInt(PlayerDataManager.KEY_FIRST_PLAY, firstPlayer ? 1 : 0);
        // Runs after the first-play setting is stored, so the callback can still override it, and
        // before the scene is registered.
        prepare?.Invoke(World);
        GameScene.Register(World);
        Catalogue = SongData.Inst;
        var songPath = Path.IsPathRooted(fixture) ? fixture : FixtureFiles.PathOf(fixture);
        Catalogue.CheckFilesOnWorker = false;
        // The single sheet has index 1, which is the key used below for the stored tier and for
        // dicMusic.
        Catalogue.Build(new[] { songPath }, new SongSheet { dataArray = { new SongSheetData { index = 1 } } });
        if (bestTier.HasValue)
        {
            Catalogue.SetTier(1, bestTier.Value);
        }
        Parser = SongParser.Inst;
        Parser.isTestTool = true;
        Assert.True(Parser.ParseTheSong(File.ReadAllText(songPath), Catalogue.dicMusic[1]), Parser.LastError);
        Scene = World.Scenes.LoadNow(GameScene.SceneName);
        Game = Scene.FindInChildren<GameManager>(includeInactive: true)!;
        // Subscribed before the first step, so the counters include events raised from that step
        // on.
        Game.ContinueDialogDue += _ => ContinueDialogs++;
        Game.GameEnded += _ => Ended++;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SongData Catalogue { get; }

    public SongParser Parser { get; }

    public Node Scene { get; }

    public GameManager Game { get; }

    public int ContinueDialogs { get; private set; }

    public int Ended { get; private set; }

    /// <param name="prepare">Runs on the fresh world before the game scene is built (stored options, say).</param>
    public static GameRun Start(string fixture = "short-song.json", float frameSeconds = 0.05f, int? bestTier = null, int seed = 1, bool firstPlayer = false, Action<World>? prepare = null) =>
        new(fixture, frameSeconds, bestTier, seed, firstPlayer: firstPlayer, prepare: prepare);

    /// <summary>A run of a song written in the test.</summary>
    public static GameRun StartSong(string songText, float frameSeconds = 0.05f) => new("", frameSeconds, null, 1, songText);

    /// <summary>
    /// A lazy query over the container's children: each enumeration sees the rows active at that
    /// moment.
    /// </summary>
    public IEnumerable<TileRow> Rows => Game.tileRowContainer.Children.OfType<TileRow>().Where(r => r.ActiveSelf);

    /// <summary>
    /// Throws when the row has not been created yet or is no longer active. The start row has
    /// number -1.
    /// </summary>
    public TileRow Row(int currentRow) => Rows.First(r => r.currentRow == currentRow && !r.isBonusTile);

    /// <summary>Height of a row's bottom above the bottom line.</summary>
    public float Height(TileRow row) => Game.tileRowContainer.Position.Y + row.Position.Y;

    public List<string> Played => Host.Sound.Played.Select(p => p.Clip).ToList();

    public void PressStart(GameManager.GameMode mode = GameManager.GameMode.Normal)
    {
        // Single demands exactly one active row with buttons, so a call after the start row has
        // gone throws.
        var row = Rows.Single(r => r.HasButton);
        (mode == GameManager.GameMode.Endless ? row.buttonStartEndless : row.buttonStartNormal).Click();
    }

    /// <summary>Touches every target of a row, as fingers on its tiles would.</summary>
    public void TouchTargets(int currentRow)
    {
        // The targets are copied first because a touch clears isTargetTile. For the same reason a
        // second call on a touched row finds nothing to touch.
        foreach (var tile in Row(currentRow).tiles.Where(t => t.isTargetTile).ToList())
        {
            tile.OnPointerDown(new PointerEvent(0, PointerPhase.Down, tile.CanvasPosition));
        }
    }

    public Tile Target(int currentRow) => Row(currentRow).tiles.First(t => t.isTargetTile);

    public Tile EmptyLane(int currentRow) => Row(currentRow).tiles.First(t => !t.isTargetTile);

    /// <summary>Plays the clear row until the clear row reaches <paramref name="row"/> (long tiles held to their end).</summary>
    public void PlayUntilClearRow(int row)
    {
        var guard = 0;
        while (Game.clearRow < row)
        {
            // After a long tile the clear row can lie beyond the rows created so far; the loop
            // then just steps until it appears.
            var clear = Rows.FirstOrDefault(r => r.currentRow == Game.clearRow && !r.isBonusTile);
            if (clear != null && clear.enabledTileCount > 0)
            {
                TouchTargets(Game.clearRow);
            }
            Host.Step();
            // Bounds the wait at fewer than 2000 steps, about 100 seconds of play at 0.05 s a
            // frame.
            Assert.True(++guard < 2000, "the clear row did not reach " + row);
        }
    }

    public void Dispose()
    {
        Scene.Destroy();
        // A file that is still in use must not fail a test that has passed, so an IOException from
        // the delete is swallowed.
        try
        {
            Directory.Delete(_assets, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static byte[] TinyWav()
    {
        // Eight 16-bit mono samples at 8000 Hz last 1 ms. The data takes 8 * 2 = 16 bytes, so the
        // RIFF size field holds 36 + 16 = 52 and the whole clip is 60 bytes.
        using var buffer = new MemoryStream();
        using var writer = new BinaryWriter(buffer);
        const int samples = 8;
        writer.Write("RIFF"u8.ToArray());
        writer.Write(36 + samples * 2);
        writer.Write("WAVEfmt "u8.ToArray());
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(8000);
        writer.Write(16000);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8.ToArray());
        writer.Write(samples * 2);
        for (var i = 0; i < samples; i++)
        {
            writer.Write((short)0);
        }
        writer.Flush();
        return buffer.ToArray();
    }
}
