/*
 * Holds an on/off state on top of Button and shows it through the inherited Sprite: a click sets
 * IsOn, which stores the state, swaps the picture and then raises ValueChanged, so listeners
 * already read the new state.
 */
namespace Keyfall.Engine;

/// <summary>An on/off switch: a click flips it, and each picture shows one of the two states.</summary>
public class Toggle : Button
{
    private bool _isOn;
    private string? _onSprite;
    private string? _offSprite;

    public Toggle(string name = "", string? onSprite = null, string? offSprite = null) : base(name, offSprite)
    {
        _onSprite = onSprite;
        _offSprite = offSprite;
        Clicked += () => IsOn = !IsOn;
    }

    public string? OnSprite
    {
        get => _onSprite;
        set
        {
            _onSprite = value;
            ShowState();
        }
    }

    public string? OffSprite
    {
        get => _offSprite;
        set
        {
            _offSprite = value;
            ShowState();
        }
    }

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // Setting the state it already has stops here, so a listener that writes the same
            // value back starts no loop.
            if (_isOn == value)
            {
                return;
            }
            _isOn = value;
            ShowState();
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without telling the listeners (loading a stored value).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowState();
    }

    /// <summary>
    /// Asks for both pictures on joining, since the Sprite setter would name the other state's
    /// picture only at the first flip.
    /// </summary>
    private protected override void JoinedWorld(World world)
    {
        base.JoinedWorld(world);
        world.WantPicture(_onSprite);
        world.WantPicture(_offSprite);
    }

    private void ShowState()
    {
        Sprite = _isOn ? OnSprite : OffSprite;
    }
}
