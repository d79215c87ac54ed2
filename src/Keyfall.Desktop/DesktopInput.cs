/*
 * Poll runs the mouse, touch and key passes in turn, converting positions to canvas coordinates
 * and pushing results into one InputSystem. Key events are pushed as the window raises them, while
 * mouse button events wait in SdlMouseButtons until the next poll drains them. Without that hook,
 * button changes are found by comparing mouse states between polls. _mouseDown and _keysHeld are
 * shared by the event and polling paths, so a change reported twice is pushed once.
 */
using Keyfall.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using NVector2 = System.Numerics.Vector2;

namespace Keyfall.Desktop;

/// <summary>
/// Turns the mouse, touch screen and keyboard into the engine's touches and keys. Presses and
/// releases come from the window's events, so a tap shorter than a frame still counts; the rest is
/// read once a frame.
/// </summary>
internal sealed class DesktopInput
{
    private const int MousePointer = 0;
    /// <summary>
    /// Keeps touch ids apart from the mouse's 0: touch 0 becomes pointer 1000, touch 3 becomes
    /// 1003.
    /// </summary>
    private const int TouchPointerBase = 1000;
    private const float WheelStep = 90f;
    private readonly InputSystem _input;
    private readonly HashSet<int> _touchesDown = new();
    private readonly HashSet<int> _touchesSeen = new();
    private readonly SdlMouseButtons? _buttons;
    /// <summary>
    /// Reused by every poll, so draining the queue needs no new array.
    /// </summary>
    private readonly (bool Down, int X, int Y)[] _buttonEvents = new (bool, int, int)[64];
    /// <summary>
    /// Runs parallel to KeyMap.Keys: the same index names the same key in both.
    /// </summary>
    private readonly bool[] _keysHeld = new bool[KeyMap.Keys.Length];
    private readonly GameWindow _window;
    private MouseState _lastMouse;
    private bool _mouseDown;

    public DesktopInput(InputSystem input, GameWindow window)
    {
        _input = input;
        _window = window;
        _lastMouse = Mouse.GetState();
        // When this is null, PollMouse falls back to the button state, which misses a click that
        // starts and ends between two polls.
        _buttons = SdlMouseButtons.TryInstall();
        window.KeyDown += (_, e) => OnKey(e.Key, true);
        window.KeyUp += (_, e) => OnKey(e.Key, false);
    }

    public void Poll(CanvasViewport viewport, bool windowActive)
    {
        PollMouse(viewport, windowActive);
        PollTouch(viewport);
        PollKeys();
    }

    private void PollMouse(CanvasViewport viewport, bool windowActive)
    {
        var mouse = Mouse.GetState();
        var point = viewport.ToCanvas(new NVector2(mouse.X, mouse.Y));
        var moved = mouse.X != _lastMouse.X || mouse.Y != _lastMouse.Y;
        if (_buttons != null)
        {
            var count = _buttons.Drain(_buttonEvents);
            for (var i = 0; i < count; i++)
            {
                var (down, x, y) = _buttonEvents[i];
                // Presses are dropped while the window is inactive, but releases still pass so a
                // held button cannot stay down.
                if (!down || windowActive)
                {
                    // Uses the event's own position, since the mouse may have moved on before this
                    // poll.
                    SetMouseButton(down, viewport.ToCanvas(new NVector2(x, y)));
                }
            }
            if (!windowActive)
            {
                // Losing focus ends a press even if no release event came; it does nothing when
                // the button is already up.
                SetMouseButton(false, point);
            }
            else if (count == 0 && _mouseDown && moved)
            {
                _input.PushPointer(new PointerEvent(MousePointer, PointerPhase.Move, point));
            }
        }
        else if ((mouse.LeftButton == ButtonState.Pressed && windowActive) != _mouseDown)
        {
            SetMouseButton(!_mouseDown, point);
        }
        else if (_mouseDown && moved)
        {
            _input.PushPointer(new PointerEvent(MousePointer, PointerPhase.Move, point));
        }
        var wheel = mouse.ScrollWheelValue - _lastMouse.ScrollWheelValue;
        if (wheel != 0 && windowActive)
        {
            // The scroll carries no position, so the pointer is moved first.
            _input.PushPointer(new PointerEvent(MousePointer, PointerPhase.Move, point));
            // A wheel change of 240 gives 240 / 120 * 90 = 180.
            _input.PushScroll(wheel / 120f * WheelStep);
        }
        var bounds = _window.ClientBounds;
        var over = windowActive && !_mouseDown && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < bounds.Width && mouse.Y < bounds.Height;
        // Null clears the hover while the button is held, the window is inactive or the mouse is
        // outside it.
        _input.PushHover(over ? point : null);
        _lastMouse = mouse;
    }

    private void PollTouch(CanvasViewport viewport)
    {
        TouchCollection touches;
        try
        {
            touches = TouchPanel.GetState();
        }
        catch (InvalidOperationException)
        {
            // Touch is skipped for this poll and the stored ids stay unchanged; keys are still
            // polled.
            return;
        }
        _touchesSeen.Clear();
        foreach (var touch in touches)
        {
            var id = TouchPointerBase + touch.Id;
            var point = viewport.ToCanvas(new NVector2(touch.Position.X, touch.Position.Y));
            _touchesSeen.Add(id);
            switch (touch.State)
            {
                case TouchLocationState.Pressed:
                    _touchesDown.Add(id);
                    _input.PushPointer(new PointerEvent(id, PointerPhase.Down, point));
                    break;
                case TouchLocationState.Moved:
                    _input.PushPointer(new PointerEvent(id, PointerPhase.Move, point));
                    break;
                case TouchLocationState.Released:
                    _touchesDown.Remove(id);
                    _input.PushPointer(new PointerEvent(id, PointerPhase.Up, point));
                    break;
            }
        }
        _touchesDown.RemoveWhere(id => !_touchesSeen.Contains(id));
    }

    /// <summary>
    /// Pushes Down or Up only on a real change, so callers may repeat the current state freely.
    /// </summary>
    private void SetMouseButton(bool down, NVector2 point)
    {
        if (down == _mouseDown)
        {
            return;
        }
        _mouseDown = down;
        _input.PushPointer(new PointerEvent(MousePointer, down ? PointerPhase.Down : PointerPhase.Up, point));
    }

    /// <summary>A key event of the window; the repeats of a held key are not new presses.</summary>
    private void OnKey(Keys xna, bool down)
    {
        var index = KeyMap.IndexOf(xna);
        // A negative index means the key is not mapped; an equal state is a repeat, or a release
        // PollKeys already pushed.
        if (index < 0 || _keysHeld[index] == down)
        {
            return;
        }
        _keysHeld[index] = down;
        _input.PushKey(KeyMap.Keys[index].Key, down);
    }

    /// <summary>A key let go while the window had no focus sends no event: the keyboard's state releases it.</summary>
    private void PollKeys()
    {
        var keys = Keyboard.GetState();
        for (var i = 0; i < _keysHeld.Length; i++)
        {
            // Only releases are made here; presses come from OnKey alone.
            if (_keysHeld[i] && keys.IsKeyUp(KeyMap.Keys[i].Xna))
            {
                _keysHeld[i] = false;
                _input.PushKey(KeyMap.Keys[i].Key, false);
            }
        }
    }
}
