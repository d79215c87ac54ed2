using System.Numerics;

namespace Keyfall.Engine;

/// <summary>
/// A list window: its <see cref="Content"/> hangs from the top edge and moves up as the player
/// drags, flicks (with inertia) or turns the mouse wheel; a horizontal one hangs from the left edge
/// and moves left. Children are clipped to the window.
/// </summary>
public class ScrollView : Node
{
    private const float DragThreshold = 14f;
    private const float Deceleration = 0.135f;
    private Vector2 _pressPoint;
    private float _pressOffset;
    private float _lastDrag;
    private double _lastDragTime;
    private float _velocity;
    private bool _holding;
    private float _offset;
    private bool _horizontal;

    public ScrollView(string name = "") : base(name)
    {
        ClipChildren = true;
        HitTestable = true;
        Content = Add(new Node("Content") { Pivot = new Vector2(0.5f, 1f), CullsRowsOutsideClip = true });
    }

    /// <summary>What scrolls. Its pivot says where it hangs across the scroll direction (the centre of the top edge at first).</summary>
    public Node Content { get; }

    /// <summary>
    /// Scrolls left and right instead of up and down. Setting it hangs the content from the middle of
    /// the left edge; set the content's pivot afterwards to hang it elsewhere.
    /// </summary>
    public bool Horizontal
    {
        get => _horizontal;
        set
        {
            _horizontal = value;
            Content.Pivot = value ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 1f);
            Offset = _offset;
        }
    }

    /// <summary>Height of everything in a vertical list's content; the list scrolls over what exceeds the window.</summary>
    public float ContentHeight { get; set; }

    /// <summary>Width of everything in a horizontal list's content.</summary>
    public float ContentWidth { get; set; }

    /// <summary>Canvas units the content has moved from its start: up for a vertical list, left for a horizontal one.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(value, 0f, MaxOffset);
            PlaceContent();
        }
    }

    public float MaxOffset => _horizontal ? MathF.Max(0f, ContentWidth - EffectiveSize.X) : MathF.Max(0f, ContentHeight - EffectiveSize.Y);

    /// <summary>The content's displacement from where it rests: (0, offset) for a vertical list, (-offset, 0) for a horizontal one.</summary>
    public Vector2 ContentOffset => _horizontal ? new Vector2(-_offset, 0f) : new Vector2(0f, _offset);

    /// <summary>True once the current press has moved far enough to be a drag rather than a tap.</summary>
    public bool DragMoved { get; private set; }

    public event Action? Scrolled;

    public override void OnPointerDown(PointerEvent e)
    {
        _holding = true;
        DragMoved = false;
        _velocity = 0f;
        _pressPoint = e.CanvasPosition;
        _pressOffset = _offset;
        _lastDrag = Along(e.CanvasPosition);
        _lastDragTime = World?.Frame.Time ?? 0d;
    }

    public override void OnPointerDrag(PointerEvent e)
    {
        if (!_holding)
        {
            return;
        }
        var moved = Along(e.CanvasPosition) - Along(_pressPoint);
        if (!DragMoved && MathF.Abs(moved) < DragThreshold)
        {
            return;
        }
        DragMoved = true;
        var now = World?.Frame.Time ?? 0d;
        var dt = (float)(now - _lastDragTime);
        if (dt > 0.0001f)
        {
            _velocity = (Along(e.CanvasPosition) - _lastDrag) / dt;
        }
        _lastDrag = Along(e.CanvasPosition);
        _lastDragTime = now;
        Offset = _pressOffset + moved;
        Scrolled?.Invoke();
    }

    public override void OnPointerUp(PointerEvent e)
    {
        _holding = false;
        if (!DragMoved)
        {
            _velocity = 0f;
        }
    }

    public override void OnScroll(float delta)
    {
        _velocity = 0f;
        Offset -= delta;
        Scrolled?.Invoke();
    }

    /// <summary>Scrolls so that a point of the content (distance from its start) sits at the window's start edge.</summary>
    public void ScrollTo(float contentDistance) => Offset = contentDistance;

    protected override void Update()
    {
        PlaceContent();
        if (_holding || MathF.Abs(_velocity) < 5f)
        {
            return;
        }
        var dt = World!.Frame.DeltaTime;
        var before = _offset;
        Offset = _offset + _velocity * dt;
        _velocity *= MathF.Pow(Deceleration, dt);
        if (before == _offset)
        {
            _velocity = 0f;
        }
        Scrolled?.Invoke();
    }

    /// <summary>A point's distance in the direction that grows the offset: up for a vertical list, left for a horizontal one.</summary>
    private float Along(Vector2 point) => _horizontal ? -point.X : point.Y;

    private void PlaceContent()
    {
        var rect = LocalRect;
        var pivot = Content.Pivot;
        if (_horizontal)
        {
            Content.Size = new Vector2(ContentWidth, rect.Height);
            Content.Position = new Vector2(rect.Left + pivot.X * ContentWidth - _offset, rect.Bottom + pivot.Y * rect.Height);
        }
        else
        {
            Content.Size = new Vector2(rect.Width, ContentHeight);
            Content.Position = new Vector2(rect.Left + pivot.X * rect.Width, rect.Top - (1f - pivot.Y) * ContentHeight + _offset);
        }
    }
}
