using System.Collections;
using System.Numerics;

namespace Keyfall.Engine;

/// <summary>
/// A named element of the scene tree. Later children draw on top of earlier ones. Positions are in
/// canvas units relative to the parent's pivot, y up; rotation is in degrees, counter-clockwise.
/// Lifecycle, in order: <see cref="Awake"/> the first time the node is active in a world,
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> as it becomes active or inactive, <see cref="Start"/>
/// before its first <see cref="Update"/>, and <see cref="OnDestroy"/> once.
/// Routines and tweens belong to the node and stop when it is deactivated or destroyed.
/// Only nodes with work are ticked: a type with its own <see cref="Update"/> (unless it rests it, see
/// <see cref="WantsUpdate"/>), one whose <see cref="Start"/> is still to run, or a node with routines or
/// tweens. Each node keeps how many such nodes its subtree holds, so a frame visits only the branches
/// that lead to them, in tree order as before.
/// </summary>
public class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Routine> _routines = new();
    private readonly List<Tween> _tweens = new();
    private bool _activeSelf = true;
    private bool _awoken;
    private bool _started;
    private bool _enabledState;
    private bool _activeInHierarchy;
    private bool _busy;
    private bool _wantsUpdate = true;
    private int _busyInSubtree;
    private int _drawingInSubtree;
    private World? _world;
    private readonly NodeTypeFacts _facts;

    public Node(string name = "")
    {
        Name = name;
        _facts = NodeTypeFacts.Of(GetType());
        _drawingInSubtree = _facts.HasDraw ? 1 : 0;
        RefreshBusy();
    }

    public string Name { get; set; }

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => _children;

    /// <summary>The children as the list itself, for the world's walks of every frame (no interface calls).</summary>
    internal List<Node> ChildList => _children;

    public int ChildCount => _children.Count;

    public Vector2 Position { get; set; }

    public Vector2 Scale { get; set; } = Vector2.One;

    public float Rotation { get; set; }

    /// <summary>Width and height in canvas units before scaling; zero for a pure group.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Where the position sits inside the rectangle: (0,0) lower left, (0.5,0.5) centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>When set, the node covers its parent's rectangle whatever its own position and size.</summary>
    public bool FillParent { get; set; }

    /// <summary>Multiplies down the tree, like a group's alpha.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Touches land on this node (and stop there) when it is hit.</summary>
    public bool HitTestable { get; set; }

    /// <summary>When clear, neither this node nor its children receive touches (a group's interactable switch).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Children are drawn clipped to this node's rectangle (scroll views).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>
    /// The children are list rows: a row whose rectangle (with half its height to spare, for what pokes
    /// out of it) lies wholly outside the clip is not drawn at all, so a long list costs what it shows.
    /// </summary>
    internal bool CullsRowsOutsideClip { get; set; }

    public bool IsDestroyed { get; private set; }

    public World? World => _world;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents up to the world's root; kept up to date as switches and parents change.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The node's rectangle in its own space.</summary>
    public RectF LocalRect
    {
        get
        {
            var size = EffectiveSize;
            var pivot = FillParent && Parent != null ? Parent.Pivot : Pivot;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 EffectiveSize => FillParent && Parent != null ? Parent.EffectiveSize : Size;

    public Matrix3x2 LocalMatrix
    {
        get
        {
            if (FillParent)
            {
                return Matrix3x2.Identity;
            }
            var position = Position;
            if (Rotation == 0f && Scale == Vector2.One)
            {
                // Most nodes only sit somewhere: no rotation to work out every frame for each of them.
                return Matrix3x2.CreateTranslation(position);
            }
            return Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(position);
        }
    }

    public Matrix3x2 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public float WorldOpacity => Parent == null ? Opacity : Opacity * Parent.WorldOpacity;

    /// <summary>The node's rectangle in canvas space (its bounding box when rotated).</summary>
    public RectF CanvasRect => LocalRect.Transform(WorldMatrix);

    /// <summary>The node's pivot point in canvas space.</summary>
    public Vector2 CanvasPosition => Vector2.Transform(Vector2.Zero, WorldMatrix);

    public T Add<T>(T child) where T : Node
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Moves the node under a new parent (or out of the tree), keeping its local transform.</summary>
    public void SetParent(Node? parent, int index = -1)
    {
        if (parent == this)
        {
            throw new InvalidOperationException("A node cannot be its own parent.");
        }
        var wasActive = ActiveInHierarchy;
        _world?.WorkChanged();
        Parent?.AddToChain(-_busyInSubtree, -_drawingInSubtree);
        Parent?._children.Remove(this);
        Parent = parent;
        parent?.AddToChain(_busyInSubtree, _drawingInSubtree);
        if (parent != null)
        {
            if (index < 0 || index > parent._children.Count)
            {
                parent._children.Add(this);
            }
            else
            {
                parent._children.Insert(index, this);
            }
        }
        AttachWorld(parent?._world);
        _world?.WorkChanged();
        RefreshActive(wasActive);
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>Moves the node to the end of its siblings, so it draws on top.</summary>
    public void SetAsLastSibling()
    {
        if (Parent == null)
        {
            return;
        }
        Parent._children.Remove(this);
        Parent._children.Add(this);
        _world?.WorkChanged();
    }

    public void SetAsFirstSibling()
    {
        if (Parent == null)
        {
            return;
        }
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
        _world?.WorkChanged();
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        _world?.WorkChanged();
        RefreshActive(wasActive);
    }

    /// <summary>Destroys the node and its children: routines stop, <see cref="OnDestroy"/> runs, it leaves the tree.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].Destroy();
        }
        IsDestroyed = true;
        _activeInHierarchy = false;
        if (wasActive)
        {
            SetEnabledState(false);
        }
        StopAllRoutines();
        KillTweens();
        if (_awoken)
        {
            OnDestroy();
        }
        RefreshBusy();
        Parent?.AddToChain(-_busyInSubtree, -_drawingInSubtree);
        Parent?._children.Remove(this);
        Parent = null;
        _world?.WorkChanged();
        _world = null;
    }

    public Node? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>The first node of type T in this subtree (this node included), depth first.</summary>
    public T? FindInChildren<T>(bool includeInactive = false) where T : class
    {
        if (this is T self && (includeInactive || ActiveInHierarchy))
        {
            return self;
        }
        foreach (var child in _children)
        {
            var found = child.FindInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The node at a path of names below this one, such as "Panel/Title".</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            node = node.FindChild(part);
            if (node == null)
            {
                return null;
            }
        }
        return node;
    }

    public Routine StartRoutine(IEnumerator body)
    {
        var routine = new Routine(body, this);
        if (!ActiveInHierarchy)
        {
            Log.Warn("routine started on an inactive node : " + Name);
            routine.Stop();
            return routine;
        }
        routine.SteppedFrame = _world!.Frame.FrameCount;
        _routines.Add(routine);
        routine.Step(0f, first: true);
        if (routine.IsDone)
        {
            _routines.Remove(routine);
        }
        RefreshBusy();
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null)
        {
            return;
        }
        routine.Stop();
        _routines.Remove(routine);
        RefreshBusy();
    }

    public void StopAllRoutines()
    {
        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            _routines[i].Stop();
        }
        _routines.Clear();
        RefreshBusy();
    }

    public int RunningRoutineCount => _routines.Count;

    internal void AddTween(Tween tween)
    {
        _tweens.Add(tween);
        RefreshBusy();
    }

    public void KillTweens()
    {
        for (var i = _tweens.Count - 1; i >= 0; i--)
        {
            _tweens[i].Kill();
        }
        _tweens.Clear();
        RefreshBusy();
    }

    public int RunningTweenCount => _tweens.Count;

    protected virtual void Awake()
    {
    }

    /// <summary>The node (built, active or not) has entered a world's tree.</summary>
    private protected virtual void JoinedWorld(World world)
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Told to every active node when the application goes to the background (false) and returns (true).</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    internal void NotifyApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    /// <summary>Draws this node only (children are drawn by the walker). Plain nodes draw nothing.</summary>
    public virtual void Draw(IRenderer renderer, in Matrix3x2 world, float opacity)
    {
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
    }

    public virtual void OnPointerDrag(PointerEvent e)
    {
    }

    public virtual void OnScroll(float delta)
    {
    }

    /// <summary>Runs this frame's share of the node's work; called by the world for every active node with work.</summary>
    internal void Tick(float deltaTime)
    {
        TickWork(deltaTime);
        RefreshBusy();
    }

    /// <summary>
    /// Whether the node's own <see cref="Update"/> is to run: a node whose Update has nothing to do most
    /// of the time (a tile between its effects) rests it and asks for it again when work comes, so the
    /// frame neither visits nor calls it meanwhile. Asked for during a frame, it runs from the next frame
    /// at the latest. Routines and tweens run either way.
    /// </summary>
    protected bool WantsUpdate
    {
        get => _wantsUpdate;
        set
        {
            if (_wantsUpdate == value)
            {
                return;
            }
            _wantsUpdate = value;
            RefreshBusy();
        }
    }

    /// <summary>This node counts as having work (see the class summary).</summary>
    internal bool IsBusy => _busy;

    /// <summary>Nodes with work in this subtree, this one included.</summary>
    internal int BusyInSubtree => _busyInSubtree;

    /// <summary>Nodes of a type that draws (an image, a text) in this subtree, this one included: a branch without any is not walked to draw.</summary>
    internal int DrawingInSubtree => _drawingInSubtree;

    private void TickWork(float deltaTime)
    {
        if (!_started)
        {
            _started = true;
            Start();
            if (!ActiveInHierarchy)
            {
                return;
            }
        }
        if (_wantsUpdate)
        {
            Update();
        }
        if (!ActiveInHierarchy)
        {
            return;
        }
        // Work started during this frame (by Update, another node or a finishing tween) begins its
        // time next frame, so a one-frame wait is never over in the frame that asked for it. Each
        // piece of work steps at most once a frame, however the lists change while they run.
        var frame = _world!.Frame.FrameCount;
        for (var i = 0; i < _routines.Count && ActiveInHierarchy; i++)
        {
            var routine = _routines[i];
            if (routine.SteppedFrame == frame)
            {
                continue;
            }
            routine.SteppedFrame = frame;
            routine.Step(deltaTime, first: false);
            i = _routines.IndexOf(routine);
            if (routine.IsDone && i >= 0)
            {
                _routines.RemoveAt(i);
                i--;
            }
        }
        for (var i = 0; i < _tweens.Count && ActiveInHierarchy; i++)
        {
            var tween = _tweens[i];
            if (tween.SteppedFrame == frame)
            {
                continue;
            }
            tween.SteppedFrame = frame;
            tween.Step(deltaTime);
            i = _tweens.IndexOf(tween);
            if (tween.IsDone && i >= 0)
            {
                _tweens.RemoveAt(i);
                i--;
            }
        }
    }

    internal void AttachWorld(World? world)
    {
        var joined = world != null && _world != world;
        _world = world;
        if (joined)
        {
            JoinedWorld(world!);
        }
        foreach (var child in _children)
        {
            child.AttachWorld(world);
        }
    }

    internal void RefreshActive(bool wasActive)
    {
        RecomputeActive();
        var isActive = ActiveInHierarchy;
        if (isActive == wasActive)
        {
            return;
        }
        PropagateActive(isActive, origin: true);
    }

    /// <summary>
    /// Brings the cached "active in hierarchy" of this subtree up to date after a switch, a parent or
    /// the world changed. Runs no callbacks; a child whose parent's value did not change keeps its own.
    /// </summary>
    private void RecomputeActive()
    {
        var active = _activeSelf && !IsDestroyed && (Parent == null ? _world != null && _world.Root == this : Parent._activeInHierarchy);
        if (active == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = active;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].RecomputeActive();
        }
    }

    private void RefreshBusy()
    {
        var busy = !IsDestroyed && ((_facts.HasUpdate && _wantsUpdate) || (!_started && _facts.HasStart) || _routines.Count > 0 || _tweens.Count > 0);
        if (busy == _busy)
        {
            return;
        }
        _busy = busy;
        AddToChain(busy ? 1 : -1, 0);
        _world?.WorkChanged();
    }

    /// <summary>Adds to the busy and drawing counts of this node and every node above it.</summary>
    private void AddToChain(int busy, int drawing)
    {
        if (busy == 0 && drawing == 0)
        {
            return;
        }
        for (var node = this; node != null; node = node.Parent)
        {
            node._busyInSubtree += busy;
            node._drawingInSubtree += drawing;
        }
    }

    /// <summary>
    /// Tells the subtree that it became active or inactive. The node whose switch changed always
    /// hears it; a child whose own switch is off was inactive before and stays so.
    /// </summary>
    private void PropagateActive(bool nowActive, bool origin = false)
    {
        if (!origin && !_activeSelf)
        {
            return;
        }
        if (nowActive)
        {
            if (!_awoken)
            {
                _awoken = true;
                Awake();
                if (!ActiveInHierarchy)
                {
                    return;
                }
            }
            SetEnabledState(true);
        }
        else
        {
            SetEnabledState(false);
            StopAllRoutines();
            KillTweens();
        }
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].PropagateActive(nowActive);
        }
    }

    private void SetEnabledState(bool enabled)
    {
        if (_enabledState == enabled)
        {
            return;
        }
        _enabledState = enabled;
        if (enabled)
        {
            OnEnable();
        }
        else
        {
            OnDisable();
        }
    }

    public override string ToString() => Name;
}
