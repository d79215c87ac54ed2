using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Game;

/// <summary>
/// Desktop play with the player's keys (<see cref="KeyBindings"/>; by default D F J K or the arrows):
/// a lane key touches its lane of the row the player must clear, and key up releases a long tile; a
/// start key (Space, Enter) presses the start or resume button; a pause key (P, Pause) pauses the run
/// (and, paused, resumes it). The back key stays with the application (idle here).
/// </summary>
public sealed class GameKeys : Node
{
    private readonly GameManager _game;
    private readonly Tile?[] _held = new Tile?[Enum.GetValues<Key>().Length];
    private InputSystem? _input;

    public GameKeys(GameManager game) : base("GameKeys")
    {
        _game = game;
    }

    /// <summary>The lane a key plays (the player's bound keys), or -1.</summary>
    public static int LaneOf(Key key) => KeyBindings.Inst.LaneOf(key);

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
        var bindings = KeyBindings.Inst;
        if (bindings.Is(KeyAction.Start, key) || (bindings.Is(KeyAction.Pause, key) && _game.isPausing))
        {
            _game.FindStartButton()?.Click();
            return;
        }
        if (bindings.Is(KeyAction.Pause, key))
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
