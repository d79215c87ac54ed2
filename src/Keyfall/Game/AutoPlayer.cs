using System.Numerics;
using Keyfall.Engine;

namespace Keyfall.Game;

/// <summary>
/// Plays a game by itself as a player would: it looks at the frame just drawn and touches what it
/// sees through the world's input, so its touches arrive at the start of the next frame, before the
/// game's clock moves, exactly as a player's do. It touches a tile where the tile is drawn (a lane
/// key when a very fast row is never drawn on screen), holds long tiles until they are done,
/// touches every bonus tile, presses the start and resume controls only where they lie wholly on
/// screen, and continues after failures while it has continues left. It can be told to miss one row
/// or to touch an empty lane of one row. While the application is in the background it waits.
/// </summary>
public sealed class AutoPlayer : Node
{
    /// <summary>Pointer ids of its own, away from the mouse's and the touch screen's.</summary>
    private const int FirstPointerId = 1000;
    private const int MaxHolds = 8;
    private const float ButtonMargin = 2f;
    private static readonly Key[] LaneKeys = { Key.D, Key.F, Key.J, Key.K };

    private readonly GameManager _game;
    private readonly Hold[] _holds = new Hold[MaxHolds];
    private readonly List<(Tile Tile, int Lane)> _touches = new(64);
    private int _holdCount;
    private int _nextPointerId = FirstPointerId;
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
        if (Outcome != null || World is not { HasFocus: true } world)
        {
            return;
        }
        ReleaseFinishedHolds(world.Input);
        if (_game.IsWaitingForContinue)
        {
            return;
        }
        if (!_game.isPlaying)
        {
            PressStart(world.Input);
            return;
        }
        PlayClearRows(world.Input);
        TouchBonusTiles(world.Input);
    }

    private void PressStart(InputSystem input)
    {
        var rows = _game.tileRowContainer.Children;
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i] is TileRow { ActiveSelf: true, HasButton: true } row)
            {
                var endless = Mode == GameManager.GameMode.Endless && row.currentRow == -1 && row.buttonStartEndless.ActiveSelf;
                var button = endless ? row.buttonStartEndless : row.buttonStartNormal;
                // A control a player cannot reach stays unpressed: the run then shows that it is stuck.
                if (IsWhollyOnScreen(button.CanvasRect))
                {
                    Tap(input, button.CanvasRect.Center);
                }
                return;
            }
        }
    }

    /// <summary>
    /// The clear row and the rows after it that are already below the line, in the order they become the
    /// clear row. A window hands the game touches before keys, so the touches of one frame are all
    /// fingers, or all lane keys when any of their tiles is not drawn on screen, and land in their order.
    /// </summary>
    private void PlayClearRows(InputSystem input)
    {
        _touches.Clear();
        CollectClearRows(input);
        var allDrawn = true;
        for (var i = 0; i < _touches.Count; i++)
        {
            allDrawn &= VisiblePart(_touches[i].Tile) != null;
        }
        for (var i = 0; i < _touches.Count; i++)
        {
            Touch(input, _touches[i].Tile, _touches[i].Lane, allDrawn);
        }
    }

    private void CollectClearRows(InputSystem input)
    {
        var row = _game.FindClearRow();
        for (var guard = 0; guard < 64 && row != null; guard++)
        {
            if (row.enabledTileCount <= 0 || !IsBelowLine(row) || row.currentRow == MissRow)
            {
                return;
            }
            if (row.currentRow == WrongRow && !_wrongDone)
            {
                _wrongDone = true;
                TouchEmptyLane(input, row);
                return;
            }
            var advance = 1;
            for (var i = 0; i < row.tiles.Count; i++)
            {
                var tile = row.tiles[i];
                if (tile.isTargetTile)
                {
                    _touches.Add((tile, i));
                    advance = tile.sizeOfTile;
                }
            }
            // The touches land next frame in this order; the clear row then passes the empty rows by itself.
            row = NextRowToTouch(row.currentRow + advance);
        }
    }

    /// <summary>The first row from <paramref name="from"/> on with a tile to touch, if every row on the way is made and empty.</summary>
    private TileRow? NextRowToTouch(int from)
    {
        for (var index = from; index < _game.createdNoteRow; index++)
        {
            var row = FindRow(index);
            if (row == null)
            {
                return null;
            }
            if (row.enabledTileCount > 0)
            {
                return row;
            }
        }
        return null;
    }

    private TileRow? FindRow(int index)
    {
        var rows = _game.tileRowContainer.Children;
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i] is TileRow { ActiveSelf: true, isBonusTile: false } row && row.currentRow == index)
            {
                return row;
            }
        }
        return null;
    }

    private void TouchBonusTiles(InputSystem input)
    {
        var rows = _game.tileRowContainer.Children;
        for (var i = rows.Count - 1; i >= 0; i--)
        {
            if (rows[i] is TileRow { ActiveSelf: true, isBonusTile: true } row && IsBelowLine(row))
            {
                for (var t = 0; t < row.tiles.Count; t++)
                {
                    var tile = row.tiles[t];
                    if (tile.isTargetTile && VisiblePart(tile) is { } part)
                    {
                        Tap(input, part.Center);
                    }
                }
            }
        }
    }

    private void TouchEmptyLane(InputSystem input, TileRow row)
    {
        for (var i = 0; i < row.tiles.Count; i++)
        {
            var tile = row.tiles[i];
            if (!tile.isTargetTile)
            {
                if (VisiblePart(tile) is { } part)
                {
                    Tap(input, part.Center);
                }
                else
                {
                    PressKey(input, LaneKeys[i], release: true);
                }
                return;
            }
        }
    }

    /// <summary>A finger on the tile where it is drawn, or its lane key (rows too fast to be drawn on screen).</summary>
    private void Touch(InputSystem input, Tile tile, int lane, bool finger)
    {
        var longTile = tile.sizeOfTile >= 2;
        if (finger && VisiblePart(tile) is { } part)
        {
            var id = _nextPointerId++;
            input.PushPointer(new PointerEvent(id, PointerPhase.Down, part.Center));
            if (longTile)
            {
                AddHold(tile, id, Key.None, part.Center);
            }
            else
            {
                input.PushPointer(new PointerEvent(id, PointerPhase.Up, part.Center));
            }
        }
        else
        {
            PressKey(input, LaneKeys[lane], release: !longTile);
            if (longTile)
            {
                AddHold(tile, -1, LaneKeys[lane], Vector2.Zero);
            }
        }
    }

    private static void PressKey(InputSystem input, Key key, bool release)
    {
        input.PushKey(key, true);
        if (release)
        {
            input.PushKey(key, false);
        }
    }

    private void Tap(InputSystem input, Vector2 point)
    {
        var id = _nextPointerId++;
        input.PushPointer(new PointerEvent(id, PointerPhase.Down, point));
        input.PushPointer(new PointerEvent(id, PointerPhase.Up, point));
    }

    private void AddHold(Tile tile, int pointerId, Key key, Vector2 point)
    {
        if (_holdCount < MaxHolds)
        {
            _holds[_holdCount++] = new Hold(tile, pointerId, key, point);
        }
    }

    /// <summary>A long tile is let go once it is complete and its notes have all played, or once the game has let it go.</summary>
    private void ReleaseFinishedHolds(InputSystem input)
    {
        for (var i = _holdCount - 1; i >= 0; i--)
        {
            var hold = _holds[i];
            var tile = hold.Tile;
            if (tile.PressingTile && !(tile.IsHoldComplete && !tile.IsPlayingNotes))
            {
                continue;
            }
            if (hold.PointerId >= 0)
            {
                input.PushPointer(new PointerEvent(hold.PointerId, PointerPhase.Up, hold.Point));
            }
            else
            {
                input.PushKey(hold.Key, false);
            }
            _holds[i] = _holds[--_holdCount];
        }
    }

    /// <summary>The part of a tile inside the play area, or null when none of it is.</summary>
    private RectF? VisiblePart(Tile tile)
    {
        var area = _game.tileRowContainer.Parent!.CanvasRect;
        var rect = tile.CanvasRect.Intersect(area);
        return rect.Width > 1f && rect.Height > 1f ? rect : null;
    }

    private bool IsWhollyOnScreen(RectF rect)
    {
        var area = _game.tileRowContainer.Parent!.CanvasRect;
        return rect.Bottom >= area.Bottom - ButtonMargin && rect.Top <= area.Top + ButtonMargin && rect.Left >= area.Left - ButtonMargin && rect.Right <= area.Right + ButtonMargin;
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

    private readonly record struct Hold(Tile Tile, int PointerId, Key Key, Vector2 Point);
}
