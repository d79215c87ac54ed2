using System.Numerics;

namespace Keyfall.Engine;

/// <summary>
/// One running game: the scene tree, the clocks, input, pools, scenes and the services the game
/// reads. A host (the window or a headless test) creates it, feeds it input and steps it once per frame.
/// </summary>
public sealed class World
{
    public static readonly Vector2 CanvasSize = new(720f, 1280f);

    private readonly List<Node> _frameNodes = new();

    /// <summary>The nodes with work, in tree order; kept from frame to frame until the tree or a node's work changes.</summary>
    private readonly List<Node> _workNodes = new();
    private bool _workListStale = true;

    public World(ISettingsStore settings, IClock? clock = null, IRandomSource? random = null, ISoundOutput? soundOutput = null, string? assetsFolder = null)
    {
        Settings = settings;
        Clock = clock ?? new SystemClock();
        Random = random ?? new SeededRandom();
        AssetsFolder = assetsFolder ?? AssetPaths.FindAssetsFolder();
        Root = new Node("Canvas") { Size = CanvasSize };
        Root.AttachWorld(this);
        SceneLayer = Root.Add(new Node("Scenes") { Size = CanvasSize });
        OverlayLayer = Root.Add(new Node("Overlay") { Size = CanvasSize });
        var parking = new Node("Pooled");
        parking.SetActive(false);
        Root.Add(parking);
        Input = new InputSystem(this);
        Scenes = new SceneManager(this);
        Pools = new PoolManager(parking);
        Sound = new SoundPlayer(soundOutput ?? new SilentSoundOutput(), Path.Combine(AssetsFolder, "sounds"));
        Device = new DeviceInfo(settings);
        AdvertisingId = new AdvertisingIdSource(settings);
        Current = this;
        Root.RefreshActive(false);
    }

    // The world the running code belongs to: it flows with the code into its awaits, tasks, timers and
    // threads, so a test that continues on another pool thread, or a service answer on a thread the
    // game started, still sees its own world and not one a test beside it made since.
    private static readonly AsyncLocal<World?> _flowingCurrent = new();

    [ThreadStatic]
    private static World? _threadCurrent;

    /// <summary>Whether this thread has created or stepped a world (a game's thread, not a worker's).</summary>
    internal static bool RunsOnThisThread => _threadCurrent != null;

    /// <summary>The world the running code belongs to, if any (not the thread's nor the latest).</summary>
    internal static World? Flowing => _flowingCurrent.Value;
    private static volatile World? _lastCurrent;
    private HttpHelper? _http;

    /// <summary>
    /// The world the game runs in; the game's managers reach their services through it. It is the world
    /// last created or stepped by the code that runs (and by the code that started it); only code with
    /// no world behind it, on a thread that never touched one, sees the latest world.
    /// </summary>
    public static World Current
    {
        get => _flowingCurrent.Value ?? _threadCurrent ?? _lastCurrent!;
        private set
        {
            _flowingCurrent.Value = value;
            _threadCurrent = value;
            _lastCurrent = value;
        }
    }

    public Node Root { get; }

    /// <summary>The objects that belong to this world alone: the game's managers.</summary>
    public WorldObjects Objects { get; } = new();

    /// <summary>Scenes live here, under the overlay (managers' own screens such as fades sit above).</summary>
    public Node SceneLayer { get; }

    /// <summary>Drawn above every scene: fade screens, popups that must cover everything.</summary>
    public Node OverlayLayer { get; }

    public FrameClock Frame { get; } = new();

    public IClock Clock { get; set; }

    public IRandomSource Random { get; set; }

    public ISettingsStore Settings { get; }

    public InputSystem Input { get; }

    public SceneManager Scenes { get; }

    public PoolManager Pools { get; }

    public SoundPlayer Sound { get; }

    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Web requests whose answers arrive at the start of a frame.</summary>
    public HttpHelper Http => _http ??= new HttpHelper(MainThread);

    /// <summary>Facts about this installation: its identifier, language, model and system.</summary>
    public DeviceInfo Device { get; }

    /// <summary>The installation's advertising identifier, which the platform hands out asynchronously.</summary>
    public AdvertisingIdSource AdvertisingId { get; }

    /// <summary>Pictures the game came by while running; images show them by the names they were given.</summary>
    public RuntimePictures Pictures { get; } = new();

    /// <summary>Hands web and mail addresses to the system; headless hosts replace it with a recorder.</summary>
    public UrlOpener Urls { get; set; } = new();

    public string AssetsFolder { get; }

    /// <summary>How the host scales the canvas into its window.</summary>
    public CanvasScaler CanvasScaler { get; } = new();

    /// <summary>Frames per second the host should aim for; the game sets it from its configuration.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// Raised with a picture's name as soon as the tree names it (an image joins the world or takes a
    /// new sprite), so a host with real textures can read it ahead, off the game thread, and its first
    /// draw never waits on the disk. Game code may also name pictures it will show later.
    /// </summary>
    public event Action<string>? PictureWanted;

    /// <summary>
    /// Pictures and texts the last frame drawn had to leave out because the host was still making them
    /// (reading a picture, rasterising a text's glyphs), as the host counts them before each frame; a
    /// screen change keeps its cover up until they are in. Always 0 headless.
    /// </summary>
    public int ContentLoading { get; set; }

    public void WantPicture(string? name)
    {
        if (!string.IsNullOrEmpty(name))
        {
            PictureWanted?.Invoke(name);
        }
    }

    /// <summary>
    /// Raised with a font and size when a text of them shows a number (a label joins the world with one,
    /// or its text takes one), so a host that rasterises glyphs can make all ten digits before a score
    /// or a counter, hidden until mid-game, first changes on screen.
    /// </summary>
    public event Action<string, float>? DigitsWanted;

    public void WantDigits(string font, float size) => DigitsWanted?.Invoke(font, size);

    /// <summary>
    /// Raised with a text a label will show later (a banner that appears mid-game), so a host that
    /// rasterises glyphs can make them while nothing moves instead of in the frame it first shows.
    /// </summary>
    public event Action<string, float, string>? TextWanted;

    public void WantText(string font, float size, string text) => TextWanted?.Invoke(font, size, text);

    /// <summary>Raised when the host asks the game to quit (the back key on the lobby, say).</summary>
    public event Action? QuitRequested;

    public void RequestQuit() => QuitRequested?.Invoke();

    /// <summary>Raised when the game asks the window to take its designed size times this factor (the player's window size option).</summary>
    public event Action<float>? WindowScaleRequested;

    public void RequestWindowScale(float factor) => WindowScaleRequested?.Invoke(factor);

    /// <summary>Raised on the game thread when the player drops files on the window, with their paths.</summary>
    public event Action<IReadOnlyList<string>>? FilesDropped;

    public void NotifyFilesDropped(IReadOnlyList<string> paths) => FilesDropped?.Invoke(paths);

    /// <summary>Raised when the game asks the host to close and start it again (a new language is taken up at start).</summary>
    public event Action? RestartRequested;

    public void RequestRestart() => RestartRequested?.Invoke();

    /// <summary>Raised when the game asks the host to write the next drawn frame to a PNG file (the screenshot tour).</summary>
    public event Action<string>? ScreenshotRequested;

    public void RequestScreenshot(string file) => ScreenshotRequested?.Invoke(file);

    /// <summary>Raised once when the application is closing; the last chance to write anything.</summary>
    public event Action? Quitting;

    public bool HasFocus { get; private set; } = true;

    /// <summary>The host's word that the application went to the background (false) or returned (true): the store is flushed and every active node told.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus)
        {
            return;
        }
        HasFocus = hasFocus;
        if (!hasFocus)
        {
            Input.DropPending();
            Settings.Flush();
        }
        _frameNodes.Clear();
        CollectActive(Root);
        for (var i = 0; i < _frameNodes.Count; i++)
        {
            if (_frameNodes[i].ActiveInHierarchy)
            {
                _frameNodes[i].NotifyApplicationFocus(hasFocus);
            }
        }
    }

    public void NotifyQuitting()
    {
        Quitting?.Invoke();
        Settings.Flush();
    }

    /// <summary>Runs one frame of the given length: queued work, clips decoded ahead, input, scene loads, every active node with work.</summary>
    public void Step(float deltaSeconds)
    {
        Current = this;
        Frame.Advance(deltaSeconds);
        var dt = Frame.DeltaTime;
        MainThread.Pump();
        Sound.Update();
        Input.Dispatch();
        Scenes.Update();
        if (_workListStale)
        {
            _workListStale = false;
            _workNodes.Clear();
            CollectBusy(Root);
        }
        for (var i = 0; i < _workNodes.Count; i++)
        {
            var node = _workNodes[i];
            if (node.ActiveInHierarchy)
            {
                node.Tick(dt);
            }
        }
        Pools.Update(dt);
    }

    /// <summary>Draws the active tree in order: parents under children, earlier siblings under later ones.</summary>
    public void Draw(IRenderer renderer)
    {
        DrawNode(renderer, Root, Matrix3x2.Identity, 1f, default, false);
    }

    /// <summary>Finds the first active node of a type anywhere in the tree.</summary>
    public T? FindActive<T>() where T : class => Root.FindInChildren<T>();

    /// <summary>
    /// A node was moved, switched, destroyed, or gained or lost work: the work list is walked again
    /// before the next frame's ticks (a steady frame reuses the last one).
    /// </summary>
    internal void WorkChanged() => _workListStale = true;

    /// <summary>The frame's work list: active nodes with work, in tree order, walking only branches that hold some.</summary>
    private void CollectBusy(Node node)
    {
        if (!node.ActiveSelf || node.IsDestroyed || node.BusyInSubtree == 0)
        {
            return;
        }
        if (node.IsBusy)
        {
            _workNodes.Add(node);
        }
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            // Most children have nothing to do below them (a tile's pictures): not even a call for those.
            var child = children[i];
            if (child.BusyInSubtree > 0)
            {
                CollectBusy(child);
            }
        }
    }

    private void CollectActive(Node node)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }
        _frameNodes.Add(node);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectActive(children[i]);
        }
    }

    private static void DrawNode(IRenderer renderer, Node node, Matrix3x2 parentMatrix, float parentOpacity, in RectF clip, bool clipped)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }
        var opacity = parentOpacity * node.Opacity;
        if (opacity <= 0.001f)
        {
            return;
        }
        var world = node.LocalMatrix * parentMatrix;
        node.Draw(renderer, world, opacity);
        var children = node.ChildList;
        if (children.Count == 0)
        {
            return;
        }
        var childClip = clip;
        if (node.ClipChildren)
        {
            var rect = node.LocalRect.Transform(world);
            renderer.PushClip(rect);
            childClip = clipped ? clip.Intersect(rect) : rect;
            clipped = true;
        }
        var cull = clipped && node.CullsRowsOutsideClip;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A branch of managers or touch areas has nothing to show: not even a visit.
            if (child.DrawingInSubtree == 0 || (cull && IsRowOutside(child, world, childClip)))
            {
                continue;
            }
            DrawNode(renderer, child, world, opacity, childClip, clipped);
        }
        if (node.ClipChildren)
        {
            renderer.PopClip();
        }
    }

    private static bool IsRowOutside(Node row, in Matrix3x2 parentMatrix, in RectF clip)
    {
        var size = row.EffectiveSize;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return false;
        }
        var rect = row.LocalRect.Transform(row.LocalMatrix * parentMatrix);
        var spare = rect.Height / 2f;
        var padded = new RectF(rect.X - spare, rect.Y - spare, rect.Width + 2f * spare, rect.Height + 2f * spare);
        return !padded.Overlaps(clip);
    }
}
