using System.Numerics;

namespace Keyfall.Engine;

/// <summary>
/// A picture that clicks: pressed it shrinks a little (or shows its pressed picture) and a release
/// over it fires <see cref="Clicked"/>. A press that turns into a list drag does not click.
/// </summary>
public class Button : Image
{
    private const float PressedScale = 0.94f;
    private bool _pressed;
    private string? _pressedSprite;
    private Vector2 _restScale = Vector2.One;

    public Button(string name = "", string? sprite = null) : base(name, sprite)
    {
        HitTestable = true;
    }

    public event Action? Clicked;

    /// <summary>Picture shown while pressed; without one the button shrinks instead.</summary>
    public string? PressedSprite
    {
        get => _pressedSprite;
        set
        {
            _pressedSprite = value;
            World?.WantPicture(value);
        }
    }

    public bool Enabled { get; set; } = true;

    public bool IsPressed => _pressed;

    /// <summary>Fires the click as a release over the button would.</summary>
    public void Click()
    {
        if (Enabled && ActiveInHierarchy)
        {
            Clicked?.Invoke();
        }
    }

    public override void OnPointerDown(PointerEvent e)
    {
        if (!Enabled)
        {
            return;
        }
        _pressed = true;
        _restScale = Scale;
        if (PressedSprite == null)
        {
            Scale = _restScale * PressedScale;
        }
    }

    public override void OnPointerUp(PointerEvent e)
    {
        if (!_pressed)
        {
            return;
        }
        Release();
        if (World is { Input.TouchEnabled: false })
        {
            // Touch was switched off while held: the button lets go but does not click.
            return;
        }
        var scroller = FindScrollParent();
        if (scroller != null && scroller.DragMoved)
        {
            return;
        }
        if (Matrix3x2.Invert(WorldMatrix, out var inverse) && LocalRect.Contains(Vector2.Transform(e.CanvasPosition, inverse)))
        {
            Click();
        }
    }

    private protected override string? ShownSprite => _pressed && _pressedSprite != null ? _pressedSprite : Sprite;

    private protected override void JoinedWorld(World world)
    {
        base.JoinedWorld(world);
        world.WantPicture(_pressedSprite);
    }

    public override void Draw(IRenderer renderer, in Matrix3x2 world, float opacity) => base.Draw(renderer, world, Enabled ? opacity : opacity * 0.5f);

    protected override void OnDisable()
    {
        if (_pressed)
        {
            Release();
        }
    }

    private void Release()
    {
        _pressed = false;
        if (PressedSprite == null)
        {
            Scale = _restScale;
        }
    }

    private ScrollView? FindScrollParent()
    {
        for (var node = Parent; node != null; node = node.Parent)
        {
            if (node is ScrollView view)
            {
                return view;
            }
        }
        return null;
    }
}
