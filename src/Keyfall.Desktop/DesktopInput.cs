using Keyfall.Engine;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using NVector2 = System.Numerics.Vector2;

namespace Keyfall.Desktop;

/// <summary>Turns the mouse, touch screen and keyboard into the engine's touches and keys, once a frame.</summary>
internal sealed class DesktopInput
{
    private const int MousePointer = 0;
    private const int TouchPointerBase = 1000;
    private const float WheelStep = 90f;
    private readonly InputSystem _input;
    private readonly HashSet<int> _touchesDown = new();
    private readonly HashSet<int> _touchesSeen = new();
    private MouseState _lastMouse;
    private KeyboardState _lastKeys;

    public DesktopInput(InputSystem input)
    {
        _input = input;
        _lastMouse = Mouse.GetState();
        _lastKeys = Keyboard.GetState();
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
        var wasDown = _lastMouse.LeftButton == ButtonState.Pressed;
        var isDown = mouse.LeftButton == ButtonState.Pressed && windowActive;
        if (isDown && !wasDown)
        {
            _input.PushPointer(new PointerEvent(MousePointer, PointerPhase.Down, point));
        }
        else if (!isDown && wasDown)
        {
            _input.PushPointer(new PointerEvent(MousePointer, PointerPhase.Up, point));
        }
        else if (isDown && (mouse.X != _lastMouse.X || mouse.Y != _lastMouse.Y))
        {
            _input.PushPointer(new PointerEvent(MousePointer, PointerPhase.Move, point));
        }
        var wheel = mouse.ScrollWheelValue - _lastMouse.ScrollWheelValue;
        if (wheel != 0 && windowActive)
        {
            _input.PushPointer(new PointerEvent(MousePointer, PointerPhase.Move, point));
            _input.PushScroll(wheel / 120f * WheelStep);
        }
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

    private void PollKeys()
    {
        var keys = Keyboard.GetState();
        foreach (var (xna, key) in KeyMap.Keys)
        {
            var down = keys.IsKeyDown(xna);
            if (down != _lastKeys.IsKeyDown(xna))
            {
                _input.PushKey(key, down);
            }
        }
        _lastKeys = keys;
    }
}
