using System.Numerics;
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Game;

/// <summary>
/// One row of four lanes, one slot high. It counts the tiles still to touch, checks every frame
/// whether it has scrolled off the bottom with a target untouched (a miss) or can go back to the
/// pool, and advances the clear row when it is the clear row with nothing left to touch.
/// Special rows carry the start buttons or a resume button.
/// </summary>
public sealed class TileRow : Node, IPoolable
{
    public const string TextModeName = "TextMode";
    private readonly GameManager _game;
    private readonly Label _textStart;
    private readonly Label _textMode;
    private readonly Image _buttonBand;
    private bool _checking;
    private float _h;

    public TileRow(GameManager game, float width, float height) : base("TileRow")
    {
        _game = game;
        Size = new Vector2(width, height);
        Pivot = new Vector2(0.5f, 0f);
        var lane = width / 4f;
        for (var i = 0; i < 4; i++)
        {
            tiles.Add(Add(new Tile(game, "Tile" + i, new Vector2(lane, height))));
        }
        // The band under the start and resume buttons marks the row as the place to begin.
        _buttonBand = Add(new Image("ButtonBand", "game/start_row") { Size = new Vector2(width, height), Position = new Vector2(0f, height / 2f), FallbackColor = GameLook.ButtonBand });
        buttonStartNormal = Add(new Button("buttonStartNormal", "game/button_normal")
        {
            Size = new Vector2(lane * 2f - 30f, height - 40f), Position = new Vector2(-lane, height / 2f), FallbackColor = GameLook.StartNormal, CornerRadius = 28f,
        });
        _textStart = buttonStartNormal.Add(new Label("TextStart", GameText.Get("GAME_BUTTON_START")) { Font = "Display", FontSize = 64f, Size = new Vector2(lane * 2f - 60f, 90f), Position = new Vector2(0f, 25f) });
        _textMode = buttonStartNormal.Add(new Label(TextModeName, GameText.Get("GAME_MODE_NORMAL")) { FontSize = 36f, Size = new Vector2(lane * 2f - 60f, 60f), Position = new Vector2(0f, -50f) });
        buttonStartEndless = Add(new Button("buttonStartEndless", "game/button_endless")
        {
            Size = new Vector2(lane * 2f - 30f, height - 40f), Position = new Vector2(lane, height / 2f), FallbackColor = GameLook.StartEndless, CornerRadius = 28f,
        });
        // The endless picture carries its own sign in the middle: only the caption, beneath the sign.
        buttonStartEndless.Add(new Label(TextModeName, GameText.Get("GAME_BUTTON_ENDLESS")) { FontSize = 36f, Size = new Vector2(lane * 2f - 60f, 50f), Position = new Vector2(0f, -78f) });
        buttonStartNormal.Clicked += OnPressButtonGameStart;
        buttonStartEndless.Clicked += OnPressButtonGameStartEndlessMode;
        // Under the start buttons: which song is about to play.
        _songTitle = Add(new Label("SongTitle") { Font = "Display", FontSize = 44f, Size = new Vector2(width - 60f, 64f), Position = new Vector2(0f, -52f), Color = Color.FromHex("#3A2160"), OutlineColor = Color.White, OutlineWidth = 3f });
        _songTitle.Add(new LocalizingFont());
        _songComposer = Add(new Label("SongComposer") { FontSize = 30f, Size = new Vector2(width - 60f, 44f), Position = new Vector2(0f, -106f), Color = Color.FromHex("#7A6A99"), OutlineColor = Color.White, OutlineWidth = 2f });
        _songComposer.Add(new LocalizingFont());
        _lane = lane;
        HideButtons();
    }

    private readonly Label _songTitle;
    private readonly Label _songComposer;
    private readonly float _lane;

    /// <summary>The tiles of lanes 0 to 3, left to right.</summary>
    public readonly List<Tile> tiles = new(4);

    public List<Chord>? chords;

    /// <summary>The row's index in the run: -1 for the start row, 0 for the rows made at a continue or pause.</summary>
    public int currentRow;

    public bool isBonusTile;

    /// <summary>Tiles of this row still waiting to be touched.</summary>
    public int enabledTileCount;

    public int TileIndex;

    public Button buttonStartNormal { get; }

    public Button buttonStartEndless { get; }

    /// <summary>The largest tile size among the row's chords.</summary>
    public int longestTileSize = 1;

    /// <summary>Whether a start or resume button of this row is showing.</summary>
    public bool HasButton => buttonStartNormal.ActiveSelf || buttonStartEndless.ActiveSelf;

    /// <summary>Fills the row with the chords of one slot; returns how many of its tiles became bonus tiles.</summary>
    public int SetData(List<Chord>? listChord, int row, bool bonusTile, int tileIndex)
    {
        chords = listChord;
        currentRow = row;
        TileIndex = tileIndex;
        isBonusTile = bonusTile;
        longestTileSize = 1;
        HideButtons();
        for (var i = 0; i < tiles.Count; i++)
        {
            tiles[i].ResetTile(this, currentRow);
        }
        enabledTileCount = listChord?.Count ?? 0;
        if (listChord != null)
        {
            for (var i = 0; i < listChord.Count; i++)
            {
                var chord = listChord[i];
                tiles[Math.Clamp(chord.Row, 0, 3)].SetNoteData(chord.Notes, true, chord.SizeOfTile, TileIndex);
                longestTileSize = Math.Max(longestTileSize, chord.SizeOfTile);
            }
        }
        var lane = _game.GetCanvasScaleWidth() / 4f;
        for (var i = 0; i < tiles.Count; i++)
        {
            tiles[i].Position = new Vector2(lane * i - 1.5f * lane, 0f);
        }
        var bonusCount = 0;
        for (var i = 0; i < tiles.Count; i++)
        {
            if (tiles[i].SetBaseData(bonusTile))
            {
                bonusCount++;
            }
        }
        if (currentRow == -1)
        {
            SetStartButton();
        }
        _checking = true;
        _h = Size.Y;
        return bonusCount;
    }

    public void CheckToIncreasRow(int sizeOfTile)
    {
        if (enabledTileCount == 0)
        {
            _game.IncreaseClearRow(sizeOfTile);
        }
    }

    public void DecreaseEnabledTileCount() => enabledTileCount--;

    public void ResetEnabledTileCount() => enabledTileCount = 0;

    /// <summary>At the end of bonus time: every lane back to an empty lane in the skin's picture.</summary>
    public void ResetBonusTile()
    {
        for (var i = 0; i < tiles.Count; i++)
        {
            tiles[i].tileImage.Sprite = GameProfile.SingleTileSprite(TileIndex);
            tiles[i].ResetTile(null, 0);
        }
    }

    public void SetStartButton()
    {
        _buttonBand.SetActive(true);
        buttonStartNormal.SetActive(true);
        ShowEndless(!(GameProfile.IsFirstPlayer && GameProfile.IsFirstPlayBySession));
        var song = SongParser.Inst.curMusic;
        _songTitle.Text = song?.musicTitle ?? "";
        _songComposer.Text = song?.musicComposer ?? "";
        _songTitle.SetActive(_songTitle.Text.Length > 0);
        _songComposer.SetActive(_songComposer.Text.Length > 0);
        _textStart.Text = GameText.Get("GAME_BUTTON_START");
        _textMode.SetActive(true);
        if (longestTileSize == 1)
        {
            HideTiles();
        }
    }

    public void SetResumeButton()
    {
        _buttonBand.SetActive(true);
        buttonStartNormal.SetActive(true);
        ShowEndless(false);
        _textStart.Text = GameText.Get("GAME_BUTTON_RESUME");
        _textMode.SetActive(false);
        HideTiles();
    }

    /// <summary>The normal start button, which is also the resume button.</summary>
    public void OnPressButtonGameStart()
    {
        GameProfile.MarkNormalStartPressed();
        GameStart(GameManager.GameMode.Normal);
    }

    public void OnPressButtonGameStartEndlessMode() => GameStart(GameManager.GameMode.Endless);

    public void GameStart(GameManager.GameMode mode)
    {
        Services.AppEventManager.Inst.SendAppEventInitialLaunchFunnel(4, -1, Services.AppEventManager.NA, -1);
        _game.OnPressButtonStart(mode);
        if (chords != null)
        {
            for (var i = 0; i < tiles.Count; i++)
            {
                if (tiles[i].isTargetTile)
                {
                    tiles[i].OnPointerDown();
                }
            }
        }
        HideButtons();
    }

    /// <summary>The pool took the row back: every tile forgets its use.</summary>
    public void OnDespawned()
    {
        _checking = false;
        HideButtons();
        for (var i = 0; i < tiles.Count; i++)
        {
            tiles[i].ResetTile(null, 0);
        }
    }

    void IPoolable.OnTakenFromPool()
    {
    }

    void IPoolable.OnGiveBack() => OnDespawned();

    /// <summary>The row's check, once a frame: a miss, the way back to the pool, the clear row's advance.</summary>
    protected override void Update()
    {
        if (!_checking)
        {
            return;
        }
        // Heights in the space of the row container's parent, whose origin is the bottom line.
        var bottom = Parent!.Position.Y + Position.Y;
        if (bottom + _h < -_game.MissGrace && enabledTileCount > 0 && _game.isPlaying)
        {
            _game.PullRowsBack(_game.Hud.ImgBG.CanvasPosition.Y - CanvasPosition.Y);
            for (var i = 0; i < tiles.Count; i++)
            {
                tiles[i].ProcessTileFail(true);
            }
            _game.FailGame();
        }
        // The clear row's turn comes first: an empty row that scrolls off in the frame it becomes the
        // clear row (a long frame at a fast tempo) still passes the clear row on.
        if (_game.IsClearRow(currentRow))
        {
            CheckToIncreasRow(1);
        }
        if (bottom + _h * longestTileSize < 0f && enabledTileCount <= 0)
        {
            _checking = false;
            World!.Pools.GiveBack(this);
        }
    }

    private void HideTiles()
    {
        for (var i = 0; i < tiles.Count; i++)
        {
            tiles[i].HideTIle();
        }
    }

    private void HideButtons()
    {
        _buttonBand.SetActive(false);
        buttonStartNormal.SetActive(false);
        buttonStartEndless.SetActive(false);
        _songTitle.SetActive(false);
        _songComposer.SetActive(false);
    }

    /// <summary>With the endless button the two share the row; without it the normal button takes the middle.</summary>
    private void ShowEndless(bool shown)
    {
        buttonStartEndless.SetActive(shown);
        buttonStartNormal.Position = new Vector2(shown ? -_lane : 0f, buttonStartNormal.Position.Y);
    }
}
