using Keyfall.Engine;

namespace Keyfall.Game;

/// <summary>
/// Plays a game by itself through the same calls a player's touches make: presses start, touches
/// every target of the clear row once it is below its touch line, holds long tiles to their end,
/// touches every bonus tile, and continues after failures while it has continues left.
/// It can be told to miss one row or to touch an empty lane of one row.
/// </summary>
public sealed class AutoPlayer : Node
{
    private readonly GameManager _game;
    private bool _wrongDone;

    public AutoPlayer(GameManager game) : base("AutoPlayer")
    {
        _game = game;
        game.ContinueDialogDue += OnContinueDialogDue;
        game.GameEnded += _ => Outcome = "completed";
    }

    public GameManager.GameMode Mode { get; set; } = GameManager.GameMode.Normal;

    /// <summary>A row left untouched (-1 for none).</summary>
    public int MissRow { get; set; } = -1;

    /// <summary>A row whose empty lane is touched instead of its tile (-1 for none).</summary>
    public int WrongRow { get; set; } = -1;

    /// <summary>Continues left for the failures to come.</summary>
    public int Continues { get; set; }

    /// <summary>A row is played once its bottom is below this height above the bottom line (the screen's top by default).</summary>
    public float TouchLine { get; set; } = World.CanvasSize.Y;

    /// <summary>"completed", "failed", or null while the game goes on.</summary>
    public string? Outcome { get; private set; }

    protected override void Update()
    {
        if (Outcome != null || _game.IsWaitingForContinue)
        {
            return;
        }
        if (!_game.isPlaying)
        {
            PressStart();
            return;
        }
        PlayClearRows();
        TouchBonusTiles();
    }

    private void PressStart()
    {
        var rows = _game.tileRowContainer.Children;
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i] is TileRow { ActiveSelf: true, HasButton: true } row)
            {
                var endless = Mode == GameManager.GameMode.Endless && row.currentRow == -1 && row.buttonStartEndless.ActiveSelf;
                (endless ? row.buttonStartEndless : row.buttonStartNormal).Click();
                return;
            }
        }
    }

    private void PlayClearRows()
    {
        // Several rows can come below the line in one frame (a long tile skips rows); play each in turn.
        for (var guard = 0; guard < 8 && _game.isPlaying; guard++)
        {
            var row = _game.FindClearRow();
            if (row == null || row.enabledTileCount <= 0 || !IsBelowLine(row) || row.currentRow == MissRow)
            {
                return;
            }
            if (row.currentRow == WrongRow && !_wrongDone)
            {
                _wrongDone = true;
                TouchEmptyLane(row);
                return;
            }
            for (var i = 0; i < row.tiles.Count; i++)
            {
                if (row.tiles[i].isTargetTile)
                {
                    row.tiles[i].OnPointerDown();
                }
            }
        }
    }

    private void TouchBonusTiles()
    {
        var rows = _game.tileRowContainer.Children;
        for (var i = rows.Count - 1; i >= 0 && _game.isPlaying; i--)
        {
            if (rows[i] is TileRow { ActiveSelf: true, isBonusTile: true } row && IsBelowLine(row))
            {
                for (var t = 0; t < row.tiles.Count; t++)
                {
                    if (row.tiles[t].isTargetTile)
                    {
                        row.tiles[t].OnPointerDown();
                    }
                }
            }
        }
    }

    private static void TouchEmptyLane(TileRow row)
    {
        for (var i = 0; i < row.tiles.Count; i++)
        {
            if (!row.tiles[i].isTargetTile)
            {
                row.tiles[i].OnPointerDown();
                return;
            }
        }
    }

    private bool IsBelowLine(TileRow row) => _game.tileRowContainer.Position.Y + row.Position.Y < TouchLine;

    private void OnContinueDialogDue(GameManager game)
    {
        if (Continues <= 0)
        {
            Outcome = "failed";
            return;
        }
        Continues--;
        game.RestartGame();
    }

    protected override void OnDestroy()
    {
        _game.ContinueDialogDue -= OnContinueDialogDue;
    }
}
