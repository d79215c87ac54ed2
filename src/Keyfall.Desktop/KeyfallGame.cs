using System.Diagnostics;
using Keyfall.Engine;
using Keyfall.Frame;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Keyfall.Common;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Keyfall.Desktop;

/// <summary>The window: steps the world at the target frame rate, draws it letterboxed, and takes screenshots on request.</summary>
internal sealed class KeyfallGame : Microsoft.Xna.Framework.Game
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    private static readonly XnaColor LetterboxColor = new(18, 12, 30);
    /// <summary>Time a frame may spend making textures of pictures read ahead or drawn now (at least one a frame); the rest wait a frame.</summary>
    private static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(3);
    /// <summary>The longest the window stays blank waiting for the first screen's pictures and texts.</summary>
    private static readonly TimeSpan FirstContentLimit = TimeSpan.FromSeconds(3);
    /// <summary>The longest start-up waits for the pictures the boot named (the atlas among them) before the first frame.</summary>
    private static readonly TimeSpan StartUpPicturesLimit = TimeSpan.FromSeconds(1);
    private readonly GraphicsDeviceManager _graphics;
    private readonly GameOptions _options;
    private readonly ISettingsStore _settings;
    private readonly IClock _clock;
    private readonly Stopwatch _startup = Stopwatch.StartNew();
    private readonly string _assets = AssetPaths.FindAssetsFolder();
    private readonly Task<FontLibrary> _fonts;
    private Task<(byte[] Pixels, int Width, int Height)?>? _icon;
    private readonly Queue<string> _screenshotsAsked = new();
    private World _world = null!;
    private DesktopInput _input = null!;
    private TextureLibrary _textures = null!;
    private SpriteBatchRenderer _renderer = null!;
    private SoundProbe? _soundProbe;
    private FrameTimingLog? _timing;
    private FrameCapture? _capture;
    private SceneType _namedScene;
    private string _sceneName = "";
    private int _framesDrawn;
    private bool _firstFrameLogged;
    private bool _lobbyLogged;
    private bool _screenshotTaken;

    public KeyfallGame(GameOptions options, ISettingsStore settings, IClock clock)
    {
        _options = options;
        _settings = settings;
        _clock = clock;
        // The font files are read and parsed on a loader thread while the window opens.
        _fonts = Task.Run(() => new FontLibrary(Path.Combine(_assets, "fonts")));
        _icon = Task.Run(() => WindowIcon.Read(Path.Combine(_assets, "images", "icon.png")));
        // The code the first frames run is compiled meanwhile too: the font rasteriser, then the game's own.
        CodeWarmer.Start(typeof(StbTrueTypeSharp.StbTrueType).Assembly, typeof(FontStashSharp.FontSystem).Assembly, typeof(FontStashSharp.Interfaces.IFontLoader).Assembly,
            typeof(World).Assembly, typeof(KeyfallApp).Assembly, typeof(KeyfallGame).Assembly);
        var (width, height) = options.WindowSize ?? ScaledSize(ComfortSettings.StoredWindowScale(settings) / 100f);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = !IsTour,
        };
        Window.Title = "Keyfall";
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        // The tour draws as fast as it can, stepping the game a whole frame at a time, so its walk is quick and the same every run.
        IsFixedTimeStep = !IsTour;
        TargetElapsedTime = TimeSpan.FromSeconds(1d / 60d);
    }

    private bool IsTour => _options.TourFolder != null;

    /// <summary>The designed window size times the player's factor; a factor above one grows it no taller than nine tenths of the screen.</summary>
    private static (int Width, int Height) ScaledSize(float factor)
    {
        var scale = factor;
        if (factor > 1f)
        {
            var screen = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            var most = screen.Height > 0 ? screen.Height * 0.9f / DefaultHeight : factor;
            scale = Math.Min(factor, Math.Max(1f, most));
        }
        return ((int)Math.Round(DefaultWidth * scale), (int)Math.Round(DefaultHeight * scale));
    }

    /// <summary>The player chose another window size: the window takes it now, unless it fills the screen.</summary>
    private void OnWindowScaleRequested(float factor)
    {
        if (_graphics.IsFullScreen)
        {
            return;
        }
        (_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight) = ScaledSize(factor);
        _graphics.ApplyChanges();
    }

    public World World => _world;

    /// <summary>The game asked to be started again when this run ends (a language chosen in the options).</summary>
    public bool RestartAsked { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        Window.ClientSizeChanged += (_, _) =>
        {
            var bounds = Window.ClientBounds;
            if (bounds.Width > 0 && bounds.Height > 0 && (bounds.Width != _graphics.PreferredBackBufferWidth || bounds.Height != _graphics.PreferredBackBufferHeight))
            {
                _graphics.PreferredBackBufferWidth = bounds.Width;
                _graphics.PreferredBackBufferHeight = bounds.Height;
                _graphics.ApplyChanges();
            }
        };
        Window.TextInput += (_, e) => _world.Input.PushText(e.Character);
        Window.FileDrop += (_, e) => _world.NotifyFilesDropped(e.Files);
        // The tour's windows share one display and take focus from each other; its walk knows nothing of focus.
        if (!IsTour)
        {
            Activated += (_, _) => _world.NotifyFocus(true);
            Deactivated += (_, _) => _world.NotifyFocus(false);
        }
        Exiting += (_, _) => _world.NotifyQuitting();
    }

    protected override void LoadContent()
    {
        var sound = new MonoGameSoundOutput(_startup);
        _world = new World(_settings, _clock, new SeededRandom(), sound, _assets);
        // The only world of this process: its clips, once OpenAL holds them, are not kept for another.
        _world.Sound.ShareDecoded = false;
        _textures = new TextureLibrary(GraphicsDevice, Path.Combine(_world.AssetsFolder, "images"), Viewport().Scale, _world.Pictures);
        // Pictures are read ahead from the moment the game builds the nodes that show them.
        _world.PictureWanted += _textures.Prefetch;
        _renderer = new SpriteBatchRenderer(GraphicsDevice, _textures, _fonts.GetAwaiter().GetResult());
        _world.DigitsWanted += _renderer.WantDigits;
        _world.TextWanted += _renderer.WantText;
        _input = new DesktopInput(_world.Input, Window);
        _world.QuitRequested += Exit;
        _world.WindowScaleRequested += OnWindowScaleRequested;
        _world.RestartRequested += () =>
        {
            RestartAsked = true;
            Exit();
        };
        _world.ScreenshotRequested += _screenshotsAsked.Enqueue;
        Keyfall.Common.ShareSheet.Clipboard = SdlClipboard.Set;
        _world.Input.KeyDown += key =>
        {
            if (key == Key.F11)
            {
                _graphics.ToggleFullScreen();
            }
        };
        KeyfallApp.Boot(_world, _options, _options.ResolveDataFolder());
        _soundProbe = SoundProbe.FromEnvironment(_startup);
        _soundProbe?.Prepare(_world);
        // Opened here, before the first frame, rather than in the frame of the first sound; after the
        // boot, so the device's clock starts with the frames (a recording's samples keep their times).
        sound.Open();
        _textures.MakeReadAhead(Viewport().Scale, StartUpPicturesLimit);
        _renderer.WarmUp(Viewport());
        GraphicsDevice.Clear(LetterboxColor);
        var fonts = _fonts.GetAwaiter().GetResult();
        _timing = FrameTimingLog.FromEnvironment(new FrameTimingSources(CurrentSceneName, () => _textures.TextureBytes + fonts.TextureBytes, () => fonts.GlyphsRasterised, () => _textures.PicturesMade));
        _capture = FrameCapture.FromEnvironment();
        if (SceneControlManager.HasInstance)
        {
            SceneControlManager.Inst.SceneChanged += LogSceneShown;
            SceneControlManager.Inst.ContentInUnderCover += LoadingLeftovers.GiveBack;
        }
    }

    protected override void Update(GameTime gameTime)
    {
        if (_world.TargetFrameRate > 0)
        {
            TargetElapsedTime = TimeSpan.FromSeconds(1d / _world.TargetFrameRate);
        }
        _timing?.BeginUpdate();
        _input.Poll(Viewport(), IsActive);
        _world.ContentLoading = _textures.PicturesLeftOut + _renderer.TextsLeftOut;
        _world.Step(IsTour ? 1f / 60f : (float)gameTime.ElapsedGameTime.TotalSeconds);
        _timing?.EndUpdate();
        _soundProbe?.OnFrame(_world);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var metrics = GraphicsDevice.Metrics;
        _timing?.BeginDraw(metrics.DrawCount, metrics.SpriteCount);
        _capture?.BeforeDraw(CurrentSceneName(), _renderer);
        _textures.BeginFrame(Viewport().Scale, UploadBudget);
        GraphicsDevice.Clear(LetterboxColor);
        _renderer.Begin(Viewport());
        _world.Draw(_renderer);
        _renderer.End();
        // Until the first screen's pictures and texts are in, frames show only the window's colour, as
        // before the first frame: the first picture a player sees is whole, and no frame waits for it.
        var showWorld = _firstFrameLogged || (_textures.PicturesLeftOut == 0 && _renderer.TextsLeftOut == 0) || _startup.Elapsed > FirstContentLimit;
        if (!showWorld)
        {
            GraphicsDevice.Clear(LetterboxColor);
        }
        metrics = GraphicsDevice.Metrics;
        _timing?.EndDraw(metrics.DrawCount, metrics.SpriteCount);
        _capture?.AfterDraw(_renderer);
        base.Draw(gameTime);
        SetWindowIconWhenRead();
        if (!showWorld)
        {
            return;
        }
        _framesDrawn++;
        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            Log.Info($"first frame drawn {_startup.ElapsedMilliseconds} ms after start");
        }
        while (_screenshotsAsked.Count > 0)
        {
            Screenshot.Save(GraphicsDevice, _screenshotsAsked.Dequeue());
        }
        if (_options.ScreenshotFile != null && _framesDrawn >= _options.ScreenshotFrames && !_screenshotTaken)
        {
            // Exit takes effect after this frame; a frame drawn meanwhile must not write the file again.
            _screenshotTaken = true;
            Screenshot.Save(GraphicsDevice, _options.ScreenshotFile);
            Exit();
        }
    }

    protected override void UnloadContent()
    {
        _textures.Dispose();
        base.UnloadContent();
    }

    /// <summary>Each scene as it is shown and takes touches (its cover gone), and the first lobby's time since start.</summary>
    private void LogSceneShown(SceneType scene)
    {
        Log.Info($"scene shown : {scene}");
        if (scene == SceneType.Lobby && !_lobbyLogged)
        {
            _lobbyLogged = true;
            Log.Info($"lobby shown {_startup.ElapsedMilliseconds} ms after start");
        }
    }

    /// <summary>The scene's name, made once per scene: the frame log and the capture hook ask every frame.</summary>
    private string CurrentSceneName()
    {
        if (!SceneControlManager.HasInstance)
        {
            return "";
        }
        var scene = SceneControlManager.Inst.CurrentSceneType;
        if (scene != _namedScene || _sceneName.Length == 0)
        {
            _namedScene = scene;
            _sceneName = scene.ToString();
        }
        return _sceneName;
    }

    private CanvasViewport Viewport() => new(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight, _world.CanvasScaler);

    /// <summary>Gives the window its icon once the loader thread has read it; an icon that failed is not asked for again.</summary>
    private void SetWindowIconWhenRead()
    {
        if (_icon is not { IsCompleted: true } read)
        {
            return;
        }
        _icon = null;
        if (read.Result is not { } icon)
        {
            return;
        }
        try
        {
            WindowIcon.Set(Window, icon.Pixels, icon.Width, icon.Height);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warn("window icon not set : " + ex.Message);
        }
    }
}
