using System.Collections;
using System.Numerics;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Game;

namespace Keyfall.Lobby;

/// <summary>
/// One picture of the tutorial: a little game board in the game's own sizes (scaled down), with the
/// selected skin's tiles and a finger that plays it while the picture shows. The first picture
/// touches three tiles from the bottom up; the second holds a long tile to its end and then touches
/// an empty lane, which shows the failure mark. Under the lanes, the keys that play them.
/// </summary>
public sealed class TutorialPicture : Image
{
    public const float LaneWidth = 180f;
    public const float RowHeight = 285f;
    public const int Rows = 3;
    private const float BoardScale = 0.55f;
    private readonly bool _holdAndFail;
    private readonly Node _board;
    private readonly List<(Image Tile, string Sprite)> _tiles = new();
    private readonly Image _finger;
    private readonly Image _ring;
    private readonly Image _holdBar;
    private readonly Image _wrongLane;
    private readonly Image _wrongMark;
    private readonly Vector2 _fingerRest = new(LaneWidth * 0.5f, -RowHeight * 1.3f);

    public TutorialPicture(string name, string caption, string key, bool holdAndFail) : base(name)
    {
        _holdAndFail = holdAndFail;
        Size = new Vector2(560f, 640f);
        Position = new Vector2(0f, -30f);
        // Opaque, so the second picture hides the first wholly while they cross.
        FallbackColor = Color.FromHex("#FFFBF7");
        CornerRadius = 30f;
        var frame = Add(new Image("Board", GameLook.Background(1))
        {
            Size = new Vector2(LaneWidth * 4f, RowHeight * Rows) * BoardScale,
            Position = new Vector2(0f, 60f),
            FallbackColor = GameLook.BackgroundColor(1),
            CornerRadius = 18f,
            ClipChildren = true,
        });
        _board = frame.Add(new Node("Lanes") { Scale = new Vector2(BoardScale, BoardScale) });
        for (var divider = 1; divider < 4; divider++)
        {
            _board.Add(new Image("Divider" + divider, "game/lane_divider") { Size = new Vector2(4f, RowHeight * Rows), Position = new Vector2(LaneX(divider) - LaneWidth / 2f, 0f), FallbackColor = GameLook.LaneDivider });
        }
        var skin = GameProfile.TileIndex;
        if (holdAndFail)
        {
            AddTile(1, 0, 2, GameProfile.LongTileSprite(skin), GameLook.LongTile);
            AddTile(2, 2, 1, GameProfile.SingleTileSprite(skin), GameLook.ShortTile);
        }
        else
        {
            AddTile(1, 0, 1, GameProfile.SingleTileSprite(skin), GameLook.ShortTile);
            AddTile(3, 1, 1, GameProfile.SingleTileSprite(skin), GameLook.ShortTile);
            AddTile(0, 2, 1, GameProfile.SingleTileSprite(skin), GameLook.ShortTile);
        }
        _holdBar = _board.Add(new Image("HoldBar", "game/hold_bar") { Mode = ImageMode.Sliced, SliceBorder = 30f, Pivot = new Vector2(0.5f, 0f), FallbackColor = GameLook.HoldBar });
        _wrongLane = _board.Add(new Image("WrongLane", "game/wrong_lane") { Size = new Vector2(LaneWidth, RowHeight), Position = Cell(3, 0, 1), FallbackColor = Color.FromHex("#FF8496"), CornerRadius = 14f });
        _wrongMark = _wrongLane.Add(new Image("Mark", "game/wrong_mark") { Size = new Vector2(120f, 120f), FallbackColor = Color.White, CornerRadius = 60f });
        _ring = _board.Add(new Image("Ring", "ui/touch_ring") { Size = new Vector2(150f, 150f), FallbackColor = new Color(1f, 1f, 1f, 0.8f), CornerRadius = 75f });
        _finger = _board.Add(new Image("Finger", "ui/tutorial_finger") { Size = new Vector2(150f, 188f), Pivot = new Vector2(0.5f, 0.96f), FallbackColor = UiKit.Gold, CornerRadius = 40f });
        // Under each lane, the key that plays it, as the player has bound it.
        var bindings = KeyBindings.Inst;
        for (var lane = 0; lane < 4; lane++)
        {
            var cap = Add(new Image("KeyCap" + lane) { Size = new Vector2(84f, 40f), Position = new Vector2(LaneX(lane) * BoardScale, -200f), FallbackColor = Color.FromHex("#EDE4FA"), CornerRadius = 12f });
            cap.Add(new Label("Key") { Size = new Vector2(80f, 36f), FontSize = 24f, Color = UiKit.Ink, Text = KeyNames.Of(bindings.Get(KeyAction.Lane1 + lane, 0)) });
        }
        Add(UiKit.Text("Caption", caption, new Vector2(520f, 100f), 32f, UiKit.Ink, key: key)).Position = new Vector2(0f, -268f);
        Reset();
    }

    /// <summary>Where the finger's tip is, in board units (centre of the board at 0).</summary>
    public Vector2 FingerTip => _finger.Position;

    /// <summary>The tiles in the order the finger plays them, each with whether it shows as touched.</summary>
    public IEnumerable<bool> TilesTouched
    {
        get
        {
            foreach (var (tile, sprite) in _tiles)
            {
                yield return tile.Sprite != sprite;
            }
        }
    }

    public bool ShowsFailureMark => _wrongLane.ActiveSelf;

    /// <summary>The keys shown under the lanes, left to right.</summary>
    public IEnumerable<string> KeyCaps
    {
        get
        {
            for (var lane = 0; lane < 4; lane++)
            {
                yield return ((Label)FindChild("KeyCap" + lane)!.FindChild("Key")!).Text;
            }
        }
    }

    protected override void OnEnable()
    {
        Reset();
        StartRoutine(_holdAndFail ? HoldThenTouchEmptyLane() : TouchFromTheBottomUp());
    }

    private static float LaneX(int lane) => (lane - 1.5f) * LaneWidth;

    /// <summary>The centre of a tile of <paramref name="rows"/> rows whose bottom row is <paramref name="row"/> (0 the bottom of the board).</summary>
    private static Vector2 Cell(int lane, int row, int rows) => new(LaneX(lane), (row + rows / 2f - Rows / 2f) * RowHeight);

    private void AddTile(int lane, int row, int rows, string sprite, Color fallback)
    {
        var tile = _board.Add(new Image("Tile" + _tiles.Count, sprite)
        {
            Size = new Vector2(LaneWidth - 6f, RowHeight * rows - 6f),
            Position = Cell(lane, row, rows),
            Mode = rows > 1 ? ImageMode.Sliced : ImageMode.Simple,
            SliceBorder = 30f,
            FallbackColor = fallback,
            CornerRadius = 12f,
        });
        _tiles.Add((tile, sprite));
    }

    private void Reset()
    {
        foreach (var (tile, sprite) in _tiles)
        {
            tile.Sprite = sprite;
            tile.Color = Color.White;
        }
        _finger.KillTweens();
        _finger.Position = _fingerRest;
        _finger.Scale = Vector2.One;
        _ring.SetActive(false);
        _holdBar.SetActive(false);
        _wrongLane.SetActive(false);
    }

    /// <summary>Bottom tile, then the one above it, then the top one, about 2 s a round, again for as long as the picture shows.</summary>
    private IEnumerator TouchFromTheBottomUp()
    {
        while (true)
        {
            yield return Wait.Seconds(0.15f);
            foreach (var (tile, _) in _tiles)
            {
                yield return MoveFinger(tile.Position - new Vector2(0f, tile.Size.Y * 0.2f), 0.32f);
                yield return Tap();
                tile.Sprite = "game/touched_tile";
                yield return Wait.Seconds(0.2f);
            }
            yield return MoveFinger(_fingerRest, 0.3f);
            yield return Wait.Seconds(0.2f);
            Reset();
        }
    }

    /// <summary>The long tile held while its bar climbs to the top, then a touch on an empty lane and its failure mark.</summary>
    private IEnumerator HoldThenTouchEmptyLane()
    {
        var (longTile, _) = _tiles[0];
        var bottom = longTile.Position.Y - longTile.Size.Y / 2f;
        yield return Wait.Seconds(0.1f);
        yield return MoveFinger(new Vector2(longTile.Position.X, bottom + 70f), 0.3f);
        yield return Tap();
        _holdBar.Position = new Vector2(longTile.Position.X, bottom);
        _holdBar.Size = new Vector2(longTile.Size.X, 70f);
        _holdBar.SetActive(true);
        const float holdSeconds = 1f;
        for (var held = 0f; held < holdSeconds; held += World!.Frame.DeltaTime)
        {
            var height = 70f + (longTile.Size.Y - 70f) * (held / holdSeconds);
            _holdBar.Size = new Vector2(longTile.Size.X, height);
            _finger.Position = new Vector2(longTile.Position.X, bottom + height);
            yield return null;
        }
        _holdBar.SetActive(false);
        longTile.Sprite = "game/touched_tile";
        yield return Wait.Seconds(0.15f);
        yield return MoveFinger(_wrongLane.Position, 0.3f);
        yield return Tap();
        _wrongLane.SetActive(true);
        Tween.ScaleTo(_wrongMark, 1f, 0.3f, Ease.OutBack).From(0.4f);
        yield return Shake(_wrongLane);
        yield return MoveFinger(_fingerRest + new Vector2(LaneWidth, 0f), 0.3f);
    }

    private IEnumerator MoveFinger(Vector2 to, float seconds)
    {
        Tween.Move(_finger, to, seconds, Ease.OutCubic);
        yield return Wait.Seconds(seconds);
    }

    /// <summary>The finger presses and a ring spreads from its tip.</summary>
    private IEnumerator Tap()
    {
        Tween.ScaleTo(_finger, 0.86f, 0.08f, Ease.OutCubic);
        _ring.Position = _finger.Position;
        _ring.Opacity = 1f;
        _ring.SetActive(true);
        Tween.ScaleTo(_ring, 1.3f, 0.35f, Ease.OutCubic).From(0.4f);
        Tween.Fade(_ring, 0f, 0.35f, Ease.InCubic);
        yield return Wait.Seconds(0.08f);
        Tween.ScaleTo(_finger, 1f, 0.1f, Ease.OutCubic);
    }

    private static IEnumerator Shake(Node node)
    {
        var rest = node.Position;
        foreach (var dx in new[] { 16f, -12f, 8f, -4f, 0f })
        {
            Tween.Move(node, rest + new Vector2(dx, 0f), 0.05f);
            yield return Wait.Seconds(0.05f);
        }
    }
}
