using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Game;

/// <summary>
/// Desktop play: D F J K (or the arrow keys) touch lanes 0 to 3 of the row the player must clear,
/// and key up releases a long tile; Space or Enter presses the start or resume button; P or Pause
/// pauses the run (and, paused, resumes it). The back key stays with the application (idle here).
/// </summary>
public sealed class GameKeys : Node
{
    private readonly GameManager _game;
    private readonly Tile?[] _held = new Tile?[32];
    private InputSystem? _input;

    public GameKeys(GameManager game) : base("GameKeys")
    {
        _game = game;
    }

    /// <summary>The keys that pause the run; a key binding may change this list.</summary>
    public static readonly List<Key> PauseKeys = new() { Key.P, Key.Pause };

    /// <summary>The keys that press the start or resume control.</summary>
    public static readonly List<Key> ResumeKeys = new() { Key.Space, Key.Enter };

    /// <summary>The letter keys of the lanes, in lane order, for the key hints ("D F J K"); the hints name the arrow keys in words.</summary>
    public static string LaneLetterKeys()
    {
        var names = new string[4];
        foreach (var key in Enum.GetValues<Key>())
        {
            var lane = LaneOf(key);
            var name = key.ToString();
            if (lane >= 0 && name.Length == 1 && names[lane] == null)
            {
                names[lane] = name;
            }
        }
        return string.Join(" ", names);
    }

    /// <summary>The values of the key hints' format items: the lanes' letter keys, the first pause key, the first resume key.</summary>
    public static object[] HintArgs() => new object[] { LaneLetterKeys(), PauseKeys[0].ToString(), ResumeKeys[0].ToString() };

    /// <summary>The lane a key plays, or -1.</summary>
    public static int LaneOf(Key key) => key switch
    {
        Key.D or Key.Left => 0,
        Key.F or Key.Down => 1,
        Key.J or Key.Up => 2,
        Key.K or Key.Right => 3,
        _ => -1,
    };

    protected override void OnEnable()
    {
        _input = World?.Input;
        if (_input != null)
        {
            _input.KeyDown += OnKeyDown;
            _input.KeyUp += OnKeyUp;
        }
    }

    protected override void OnDisable()
    {
        if (_input != null)
        {
            _input.KeyDown -= OnKeyDown;
            _input.KeyUp -= OnKeyUp;
            _input = null;
        }
        for (var i = 0; i < _held.Length; i++)
        {
            _held[i]?.OnPointerUp();
            _held[i] = null;
        }
    }

    private void OnKeyDown(Key key)
    {
        // A dialog over the game (tutorial, continue) takes the keyboard as it takes touches.
        if (PopupManager.HasInstance && PopupManager.Inst.CurrentPopup is { IsDestroyed: false })
        {
            return;
        }
        if (ResumeKeys.Contains(key) || (PauseKeys.Contains(key) && _game.isPausing))
        {
            _game.FindStartButton()?.Click();
            return;
        }
        if (PauseKeys.Contains(key))
        {
            _game.PauseGame();
            return;
        }
        var lane = LaneOf(key);
        if (lane < 0 || !_game.isPlaying)
        {
            return;
        }
        var row = _game.FindClearRow();
        if (row == null || !_game.IsOnScreen(row))
        {
            // During bonus time, once the song's rows are played, the keys catch the bonus tiles.
            row = _game.FindLowestBonusRow();
        }
        if (row == null)
        {
            return;
        }
        var tile = row.tiles[lane];
        _held[(int)key] = tile;
        tile.OnPointerDown();
    }

    private void OnKeyUp(Key key)
    {
        var index = (int)key;
        if (index < _held.Length && _held[index] is { } tile)
        {
            _held[index] = null;
            tile.OnPointerUp();
        }
    }
}
