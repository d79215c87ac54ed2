using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// The keys the player plays with: two for each lane and for start, back and pause, as set on the
/// options' key page. Stored as one list in the settings store (action by action, two slots each) and
/// checked key by key at start; a list that is not whole, names a key the window keeps for itself or
/// gives one key to two uses goes back to the defaults. A key never does two things.
/// </summary>
public sealed class KeyBindings : ManagerSingleton<KeyBindings>
{
    public const string KEY_KEY_BINDINGS = "KeyBindings";
    public const int SlotsPerAction = 2;

    public static readonly KeyAction[] Actions = Enum.GetValues<KeyAction>();

    /// <summary>The window's own keys: F11 for full screen, F12 for the developer options.</summary>
    public static readonly Key[] Reserved = [Key.F11, Key.F12];

    /// <summary>D F J K and the arrows for the lanes; Space or Enter start, Escape goes back, P or Pause pauses.</summary>
    public static readonly Key[] Defaults =
    [
        Key.D, Key.Left, Key.F, Key.Down, Key.J, Key.Up, Key.K, Key.Right,
        Key.Space, Key.Enter, Key.Escape, Key.None, Key.P, Key.Pause,
    ];

    private readonly Key[] _keys = (Key[])Defaults.Clone();

    /// <summary>Raised when a key was bound or the keys were reset.</summary>
    public event Action? Changed;

    /// <summary>While the key page waits for a key, the keys play nothing and do not go back.</summary>
    public bool IsCapturing { get; set; }

    public Key Get(KeyAction action, int slot) => _keys[(int)action * SlotsPerAction + slot];

    public bool Is(KeyAction action, Key key) =>
        key != Key.None && !IsCapturing && (_keys[(int)action * SlotsPerAction] == key || _keys[(int)action * SlotsPerAction + 1] == key);

    /// <summary>The lane (0 to 3) a key plays, or -1.</summary>
    public int LaneOf(Key key)
    {
        for (var lane = 0; lane < 4; lane++)
        {
            if (Is(KeyAction.Lane1 + lane, key))
            {
                return lane;
            }
        }
        return -1;
    }

    /// <summary>
    /// Gives a slot a new key. Refused (false) when the window keeps the key, or when another slot has
    /// it: then <paramref name="conflict"/> names that slot, and nothing changes.
    /// </summary>
    public bool TryBind(KeyAction action, int slot, Key key, out (KeyAction Action, int Slot)? conflict)
    {
        conflict = null;
        if (key == Key.None || Array.IndexOf(Reserved, key) >= 0)
        {
            return false;
        }
        var at = (int)action * SlotsPerAction + slot;
        for (var i = 0; i < _keys.Length; i++)
        {
            if (i != at && _keys[i] == key)
            {
                conflict = ((KeyAction)(i / SlotsPerAction), i % SlotsPerAction);
                return false;
            }
        }
        _keys[at] = key;
        Save();
        return true;
    }

    public void Reset()
    {
        Defaults.CopyTo(_keys, 0);
        Save();
    }

    protected override void Awake()
    {
        base.Awake();
        var stored = Store.GetIntArray(KEY_KEY_BINDINGS);
        if (stored.Length == 0)
        {
            return;
        }
        var keys = new Key[Defaults.Length];
        var valid = stored.Length == keys.Length;
        for (var i = 0; valid && i < keys.Length; i++)
        {
            keys[i] = (Key)stored[i];
            valid = Enum.IsDefined(keys[i]) && Array.IndexOf(Reserved, keys[i]) < 0
                && (keys[i] != Key.None || i % SlotsPerAction == 1)
                && (keys[i] == Key.None || Array.IndexOf(keys, keys[i], 0, i) < 0);
        }
        if (valid)
        {
            keys.CopyTo(_keys, 0);
        }
        else
        {
            Log.Warn("stored key bindings unusable, the default keys are used : " + string.Join(",", stored));
        }
    }

    private void Save()
    {
        var values = new int[_keys.Length];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = (int)_keys[i];
        }
        Store.SetIntArray(KEY_KEY_BINDINGS, values);
        Changed?.Invoke();
    }

    private ISettingsStore Store => (World ?? Engine.World.Current).Settings;
}
