using System.Numerics;

namespace Keyfall.Engine;

/// <summary>
/// Queues what the host reports (touches, keys, typed text) and hands it to the scene tree at the
/// start of the next frame. A touch goes to the topmost hit-testable node under it, in draw order;
/// that node then gets the moves and the release of the same pointer.
/// </summary>
public sealed class InputSystem
{
    private readonly World _world;
    private readonly Queue<PointerEvent> _pointers = new();
    private readonly Queue<(Key Key, bool Down)> _keys = new();
    private readonly Queue<char> _typed = new();
    private readonly Queue<float> _scrolls = new();
    private readonly Dictionary<int, Node> _captured = new();
    private readonly Dictionary<int, ScrollView> _scrollers = new();
    private readonly Dictionary<int, Vector2> _held = new();
    private Vector2 _lastPointer;
    private Vector2 _lastHeld;
    private Vector2? _hover;
    private Vector2? _hoverPushed;

    internal InputSystem(World world)
    {
        _world = world;
    }

    /// <summary>The switch for all touch input; effects that must not be interrupted turn it off.</summary>
    public bool TouchEnabled { get; set; } = true;

    public event Action<Key>? KeyDown;

    /// <summary>Raised for every touch that begins while touch input is on, whatever it lands on.</summary>
    public event Action<PointerEvent>? PointerPressed;

    public event Action<Key>? KeyUp;

    /// <summary>The node that has the keyboard's typed text (a focused text input), if any.</summary>
    public TextInput? FocusedText { get; set; }

    public void PushPointer(PointerEvent e) => _pointers.Enqueue(e);

    /// <summary>Where the mouse rests over the window with no button down, or null once it left the window (or the window lost focus).</summary>
    public void PushHover(Vector2? canvasPoint) => _hoverPushed = canvasPoint;

    /// <summary>
    /// The point the player points at now: the latest held touch or button, else the resting mouse;
    /// null when nothing points (no touch down and no mouse over the window).
    /// </summary>
    public Vector2? PointingAt => _held.Count > 0 ? _lastHeld : _hover;

    public void PushKey(Key key, bool down) => _keys.Enqueue((key, down));

    public void PushText(char c) => _typed.Enqueue(c);

    /// <summary>A mouse wheel turn at the last pointer position, in canvas units (positive scrolls up).</summary>
    public void PushScroll(float delta) => _scrolls.Enqueue(delta);

    /// <summary>
    /// The topmost node that takes touches at a canvas point, or null. A node inside a group whose
    /// interactable switch is off still covers what lies beneath it: the touch goes nowhere.
    /// </summary>
    public Node? HitTest(Vector2 canvasPoint)
    {
        var hit = Topmost(_world.Root, canvasPoint);
        for (var node = hit; node != null; node = node.Parent)
        {
            if (!node.Interactable)
            {
                return null;
            }
        }
        return hit;
    }

    /// <summary>
    /// The application went to the background: presses not handled yet are dropped, as the system
    /// cancels touches then, so none lands on a control while nobody looks (a resume control, say).
    /// Releases stay, so nothing stays held.
    /// </summary>
    internal void DropPending()
    {
        for (var n = _pointers.Count; n > 0; n--)
        {
            var e = _pointers.Dequeue();
            if (e.Phase == PointerPhase.Up)
            {
                _pointers.Enqueue(e);
            }
        }
        for (var n = _keys.Count; n > 0; n--)
        {
            var key = _keys.Dequeue();
            if (!key.Down)
            {
                _keys.Enqueue(key);
            }
        }
        _scrolls.Clear();
        _typed.Clear();
    }

    internal void Dispatch()
    {
        _hover = _hoverPushed;
        while (_pointers.Count > 0)
        {
            DispatchPointer(_pointers.Dequeue());
        }
        while (_scrolls.Count > 0)
        {
            var delta = _scrolls.Dequeue();
            if (TouchEnabled)
            {
                for (var node = HitTest(_lastPointer); node != null; node = node.Parent)
                {
                    if (node is ScrollView)
                    {
                        node.OnScroll(delta);
                        break;
                    }
                }
            }
        }
        while (_keys.Count > 0)
        {
            var (key, down) = _keys.Dequeue();
            if (down)
            {
                if (FocusedText != null && FocusedText.ActiveInHierarchy && FocusedText.HandleKey(key))
                {
                    continue;
                }
                KeyDown?.Invoke(key);
            }
            else
            {
                KeyUp?.Invoke(key);
            }
        }
        while (_typed.Count > 0)
        {
            var c = _typed.Dequeue();
            if (FocusedText != null && FocusedText.ActiveInHierarchy)
            {
                FocusedText.Type(c);
            }
        }
    }

    private void DispatchPointer(PointerEvent e)
    {
        _lastPointer = e.CanvasPosition;
        if (e.Phase == PointerPhase.Up)
        {
            _held.Remove(e.PointerId);
            foreach (var still in _held.Values)
            {
                _lastHeld = still;
            }
        }
        else
        {
            _held[e.PointerId] = e.CanvasPosition;
            _lastHeld = e.CanvasPosition;
        }
        if (!TouchEnabled)
        {
            // A press that began before the switch went off still gets its release, so nothing stays held.
            if (e.Phase == PointerPhase.Up)
            {
                Release(e);
            }
            return;
        }
        switch (e.Phase)
        {
            case PointerPhase.Down:
                PointerPressed?.Invoke(e);
                // A pointer id starts afresh with each press; nothing of an earlier press may linger.
                _captured.Remove(e.PointerId);
                _scrollers.Remove(e.PointerId);
                var hit = HitTest(e.CanvasPosition);
                if (hit != null)
                {
                    _captured[e.PointerId] = hit;
                    var scroller = EnclosingScrollView(hit);
                    if (scroller != null)
                    {
                        _scrollers[e.PointerId] = scroller;
                        scroller.OnPointerDown(e);
                    }
                    hit.OnPointerDown(e);
                }
                break;
            case PointerPhase.Move:
                if (_scrollers.TryGetValue(e.PointerId, out var scrolling) && scrolling.ActiveInHierarchy)
                {
                    scrolling.OnPointerDrag(e);
                }
                if (_captured.TryGetValue(e.PointerId, out var dragged) && dragged.ActiveInHierarchy)
                {
                    dragged.OnPointerDrag(e);
                }
                break;
            default:
                Release(e);
                break;
        }
    }

    private void Release(PointerEvent e)
    {
        if (_captured.Remove(e.PointerId, out var released) && released.ActiveInHierarchy)
        {
            released.OnPointerUp(e);
        }
        if (_scrollers.Remove(e.PointerId, out var scrolled) && scrolled.ActiveInHierarchy)
        {
            scrolled.OnPointerUp(e);
        }
    }

    /// <summary>The scroll view a touch on this node also drags, so lists scroll from any of their items.</summary>
    private static ScrollView? EnclosingScrollView(Node hit)
    {
        for (var node = hit.Parent; node != null; node = node.Parent)
        {
            if (node is ScrollView view)
            {
                return view;
            }
        }
        return null;
    }

    private static Node? Topmost(Node node, Vector2 point)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return null;
        }
        if (node.ClipChildren && !node.CanvasRect.Contains(point))
        {
            return null;
        }
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = Topmost(children[i], point);
            if (hit != null)
            {
                return hit;
            }
        }
        if (node.HitTestable && node.EffectiveSize != Vector2.Zero && ContainsPoint(node, point))
        {
            return node;
        }
        return null;
    }

    private static bool ContainsPoint(Node node, Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(node.WorldMatrix, out var inverse))
        {
            return false;
        }
        return node.LocalRect.Contains(Vector2.Transform(canvasPoint, inverse));
    }
}
