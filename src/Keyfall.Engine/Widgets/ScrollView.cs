using System.Numerics;

namespace Keyfall.Engine;

/// <summary>
/// A vertical list window: its <see cref="Content"/> hangs from the top edge and moves up as the
/// player drags, flicks (with inertia) or turns the mouse wheel. Children are clipped to the window.
/// </summary>
public class ScrollView : Node
{
    private const float DragThreshold = 14f;
    private const float Deceleration = 0.135f;
    private Vector2 _pressPoint;
    private float _pressOffset;
    private float _lastDragY;
    private double _lastDragTime;
    private float _velocity;
    private bool _holding;
    private float _offset;

    public ScrollView(string name = "") : base(name)
    {
        ClipChildren = true;
        HitTestable = true;
        Content = Add(new Node("Content") { Pivot = new Vector2(0.5f, 1f), CullsRowsOutsideClip = true });
    }

    public Node Content { get; }

    /// <summary>Height of everything in the content; the list scrolls over what exceeds the window.</summary>
    public float ContentHeight { get; set; }

    /// <summary>Canvas units the content has moved up from the top.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(value, 0f, MaxOffset);
            PlaceContent();
        }
    }

    public float MaxOffset => MathF.Max(0f, ContentHeight - EffectiveSize.Y);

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
        _lastDragY = e.CanvasPosition.Y;
        _lastDragTime = World?.Frame.Time ?? 0d;
    }

    public override void OnPointerDrag(PointerEvent e)
    {
        if (!_holding)
        {
            return;
        }
        var dy = e.CanvasPosition.Y - _pressPoint.Y;
        if (!DragMoved && MathF.Abs(dy) < DragThreshold)
        {
            return;
        }
        DragMoved = true;
        var now = World?.Frame.Time ?? 0d;
        var dt = (float)(now - _lastDragTime);
        if (dt > 0.0001f)
        {
            _velocity = (e.CanvasPosition.Y - _lastDragY) / dt;
        }
        _lastDragY = e.CanvasPosition.Y;
        _lastDragTime = now;
        Offset = _pressOffset + dy;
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

    /// <summary>Scrolls so that a point of the content (distance from its top) sits at the window's top.</summary>
    public void ScrollTo(float contentY) => Offset = contentY;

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

    private void PlaceContent()
    {
        var rect = LocalRect;
        Content.Size = new Vector2(rect.Width, ContentHeight);
        Content.Position = new Vector2(rect.Center.X, rect.Top + _offset);
    }
}
