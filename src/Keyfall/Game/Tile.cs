using System.Numerics;
using Keyfall.Chart;
using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Game;

/// <summary>
/// One lane of one row: a target to touch (a chart tile or a bonus tile) or an empty lane. A touched
/// target scores and plays its notes in the song's rhythm; a long tile is held and its score grows
/// while held; a touch on an empty lane of a row not yet cleared fails the run.
/// The timed parts (hold, colour change, failure blink) step in <see cref="Update"/> so a touch starts
/// no routine and the frame allocates nothing; the note playback steps with the game's clock, right
/// after it moves on, so every note hears the clock of its own frame.
/// </summary>
public sealed class Tile : Node
{
    public const string strPlus = "+";
    private const float TouchColourDelay = 0.033f;
    private const float BlinkHalfCycle = 0.2f;
    private const int BlinkCycles = 5;
    private const float TrackMargin = 26f;
    private const float HoldOvershoot = 30f;
    private const float CoverInset = 4f;
    private const float CoverTopRoom = 18f;
    private const int SoundSpotRoom = 8;
    private static readonly NumberText PlusTexts = new(strPlus);

    private readonly GameManager _game;
    private readonly Image _gradationCover;
    private readonly Image _track;
    private bool _playing;
    private bool _holding;
    private bool _touched;
    private long _touchFrame = -1;
    private float _holdHeight;
    private float _holdMax;
    private float _rowHeight;
    private int _holdScore;
    private float _colourDelay = -1f;
    private float _blinkElapsed = -1f;
    private bool _blinkEndsShown;
    private readonly Image _wrongMark;
    private const float WrongMarkSize = 116f;
    private const float WrongShakeSeconds = 0.3f;
    private float _wrongElapsed = -1f;

    public Tile(GameManager game, string name, Vector2 size) : base(name)
    {
        _game = game;
        Size = size;
        Pivot = new Vector2(0.5f, 0f);
        width = size.X;
        height = size.Y;
        tileImage = Add(new Image("tileImage") { FillParent = true, Mode = ImageMode.Sliced, SliceBorder = 30f, FallbackColor = GameLook.ShortTile, CornerRadius = 6f });
        // The cross of a wrong touch, on the picture so it blinks with it.
        _wrongMark = tileImage.Add(new Image("WrongMark", "game/wrong_mark") { Size = new Vector2(WrongMarkSize, WrongMarkSize), FallbackColor = Color.White, CornerRadius = WrongMarkSize / 2f });
        _wrongMark.SetActive(false);
        objGradation = Add(new Node("objGradation") { Pivot = Pivot });
        // A faint tint, not a picture: the skin's long-tile art must show through, and the hold bar alone reads as light.
        _gradationCover = objGradation.Add(new Image("Cover") { Pivot = Pivot, Position = new Vector2(0f, CoverInset), FallbackColor = GameLook.LongCover, CornerRadius = 6f });
        _track = objGradation.Add(new Image("Track", "game/lane_divider") { Pivot = Pivot, Position = new Vector2(0f, TrackMargin), FallbackColor = GameLook.Track, CornerRadius = 3f });
        effClickLongTile = Add(new Image("effClickLongTile", "game/hold_bar") { Pivot = Pivot, FallbackColor = GameLook.HoldBar, CornerRadius = 6f });
        objTextEffect = Add(new Label("objTextEffect", "") { Font = "Display", FontSize = 64f, Size = new Vector2(size.X, 90f), Color = Color.White, OutlineColor = GameLook.LongTile, OutlineWidth = 4f });
        TouchSpace = Add(new TouchArea(this, "TouchSpace") { FillParent = true });
        TouchSpaceEmpty = Add(new TouchArea(this, "TouchSpaceEmpty") { Size = size, Pivot = Pivot });
        ReserveSoundSpotRoom();
    }

    public TileRow? parentTileRow { get; private set; }

    public int currentRow;

    public Image tileImage { get; }

    public bool isTargetTile;

    public bool isBonusTile;

    public List<Note>? notes;

    public int sizeOfTile = 1;

    /// <summary>Indices into <see cref="notes"/> already played since the touch.</summary>
    public readonly List<int> playedNoteIndex = new(8);

    /// <summary>The game clock at the touch.</summary>
    public double PressedTime;

    /// <summary>A finger (or key) holds this long tile.</summary>
    public bool PressingTile;

    /// <summary>The chart pass when the row was filled.</summary>
    public int tileLoopValue;

    public Color rightHitColor = GameLook.RightHit;

    public Color wrongHitColor = GameLook.WrongLane;

    public readonly float height;

    public readonly float width;

    /// <summary>The hold bar that grows over a long tile while it is held.</summary>
    public Image effClickLongTile { get; }

    /// <summary>The long tile's decoration: a cover over the tile and a track carrying the sound spots.</summary>
    public Node objGradation { get; }

    public readonly List<Node> listLongTileSoundSpot = new(8);

    /// <summary>"+" and the score, over a fully held long tile.</summary>
    public Label objTextEffect { get; }

    public TouchArea TouchSpace { get; }

    public TouchArea TouchSpaceEmpty { get; }

    /// <summary>A long tile held to its end.</summary>
    public bool IsHoldComplete { get; private set; }

    /// <summary>Whether the note playback is still running.</summary>
    public bool IsPlayingNotes => _playing;

    public void HideTIle() => tileImage.Color = Color.Clear;

    /// <summary>Makes the tile an empty lane of a row, forgetting everything of its previous use.</summary>
    public void ResetTile(TileRow? parent, int curRow)
    {
        parentTileRow = parent;
        currentRow = curRow;
        SetPicture(GameProfile.LongTileSprite(GameProfile.TileIndex), GameLook.LongTile);
        isTargetTile = false;
        tileImage.SetActive(true);
        sizeOfTile = 1;
        notes = null;
        objGradation.SetActive(false);
        _gradationCover.Color = Color.White;
        _track.Color = Color.White;
        tileImage.Color = Color.Clear;
        objTextEffect.SetActive(false);
        effClickLongTile.SetActive(false);
        _wrongElapsed = -1f;
        tileImage.Position = Vector2.Zero;
        _wrongMark.SetActive(false);
        ReturnSoundSpots();
        _playing = false;
        if (_holding)
        {
            // A hold cut short by a continue or a pause keeps what it earned.
            _holding = false;
            _game.SetCurScore(_holdScore);
        }
        PressingTile = false;
        _touched = false;
        IsHoldComplete = false;
        _colourDelay = -1f;
        _blinkElapsed = -1f;
        FollowWork();
        Size = new Vector2(width, height);
    }

    /// <summary>Makes the tile a chart tile: its notes, whether it must be touched, its length in slots.</summary>
    public void SetNoteData(List<Note> listNote, bool targetTile, int size, int tileIndex)
    {
        notes = listNote;
        sizeOfTile = size;
        isTargetTile = targetTile;
        Size = new Vector2(width, height * size);
        if (size <= 1)
        {
            SetPicture(GameProfile.SingleTileSprite(tileIndex), GameLook.ShortTile);
            return;
        }
        SetPicture(GameProfile.LongTileSprite(tileIndex), GameLook.LongTile);
        objGradation.SetActive(true);
        // Inside the long-tile frame: the picture's top carries the skin's ears, which the tint must not box in.
        _gradationCover.Size = new Vector2(width - 2f * CoverInset, height * size - CoverInset - CoverTopRoom);
        _track.Size = new Vector2(6f, height * size - 2f * TrackMargin);
        var parser = _game.Parser;
        var rowStart = (double)_game.IntervalOfCreatingTime * currentRow - _game.ChangeIntervalForCurBPM(parser.durationOfSong) * parser.loop;
        var length = (double)_game.IntervalOfCreatingTime * size;
        for (var i = 0; i < listNote.Count; i++)
        {
            var d = (_game.ChangeIntervalForCurBPM(listNote[i].Time) - rowStart) / length;
            if (d > 1e-6)
            {
                var spot = SpawnString.Spawn(SpawnStringType.LongTileSoundSpot, _track);
                spot.Position = new Vector2(0f, (height * size - 2f * TrackMargin) * (float)d);
                spot.Scale = Vector2.One;
                listLongTileSoundSpot.Add(spot);
            }
        }
    }

    /// <summary>Finishes the set-up; in a bonus row the lane may become a bonus tile (returns true then).</summary>
    public bool SetBaseData(bool bonusTile)
    {
        isBonusTile = bonusTile;
        tileLoopValue = _game.Parser.loop;
        var becameBonus = false;
        if (bonusTile)
        {
            var n = (_game.Parser.curMusic?.Tier ?? -1) < 2 ? 2 : 4;
            if (_game.Random.Range(0, n) == 0)
            {
                SetPicture(_game.tileGameTextures.GetSprite(TileGameTextureType.BonusTile), GameLook.BonusTile);
                isTargetTile = true;
                becameBonus = true;
            }
        }
        TouchSpace.SetActive(isTargetTile);
        TouchSpaceEmpty.SetActive(!isTargetTile);
        tileImage.Color = isTargetTile ? Color.White : Color.Clear;
        return becameBonus;
    }

    /// <summary>A touch on the tile's area: acts only while the game is playing.</summary>
    public override void OnPointerDown(PointerEvent e)
    {
        if (_game.isPlaying)
        {
            OnPointerDown();
        }
    }

    public override void OnPointerUp(PointerEvent e) => OnPointerUp();

    /// <summary>The touch itself; the start button also calls it for its row's targets.</summary>
    public void OnPointerDown()
    {
        if (isTargetTile)
        {
            if (isBonusTile)
            {
                isTargetTile = false;
                tileImage.Color = Color.Clear;
                _game.OnBonusTileTouched();
                return;
            }
            if (!_game.IsClearRow(currentRow))
            {
                return;
            }
            _touchFrame = World?.Frame.FrameCount ?? -1;
            if (sizeOfTile >= 2)
            {
                PressingTile = true;
                StartHold();
            }
            else
            {
                _game.SetCurScore(1);
                _game.SetOrgScore(1);
                _colourDelay = TouchColourDelay;
            }
            isTargetTile = false;
            _touched = true;
            FollowWork();
            parentTileRow?.DecreaseEnabledTileCount();
            parentTileRow?.CheckToIncreasRow(sizeOfTile);
            StartNotePlayback();
            return;
        }
        // A tile already touched is no empty lane: a second finger or a bounce on it must not fail the run.
        if (currentRow < _game.clearRow || isBonusTile || _touched)
        {
            return;
        }
        WrongTouch();
    }

    /// <summary>Releasing a long tile stops its hold and the notes not yet played; short tiles ignore it.</summary>
    public void OnPointerUp()
    {
        if (sizeOfTile < 2)
        {
            return;
        }
        PressingTile = false;
        _playing = false;
    }

    /// <summary>The failure blink: five cycles of 0.4 s; a missed row's tiles end shown, a wrong lane ends hidden.</summary>
    public void ProcessTileFail(bool tileOn)
    {
        if (tileOn && isTargetTile)
        {
            // The missed tile blinks in the failure picture, so the player sees which one it was.
            SetPicture("game/fail_blink", GameLook.FailBlink);
        }
        _blinkEndsShown = tileOn;
        _blinkElapsed = 0f;
        FollowWork();
        SetPictureShown(true);
    }

    protected override void Update()
    {
        var frame = World!.Frame;
        var dt = frame.DeltaTime;
        var sameFrameAsTouch = frame.FrameCount == _touchFrame;
        if (_colourDelay >= 0f && !sameFrameAsTouch)
        {
            _colourDelay -= dt;
            if (_colourDelay <= 1e-5f)
            {
                _colourDelay = -1f;
                tileImage.Color = rightHitColor;
            }
        }
        if (_holding && !sameFrameAsTouch)
        {
            StepHold(dt);
        }
        if (_blinkElapsed >= 0f)
        {
            StepBlink(dt);
        }
        if (_wrongElapsed >= 0f)
        {
            StepWrongMark(dt);
        }
        FollowWork();
    }

    /// <summary>The tile's Update runs only while a colour change, a hold, a blink or a wrong mark is under way.</summary>
    private void FollowWork() => WantsUpdate = _colourDelay >= 0f || _holding || _blinkElapsed >= 0f || _wrongElapsed >= 0f;

    /// <summary>The wrong touch's pulse: the mark grows in with an overshoot while the picture shakes sideways and settles.</summary>
    private void StepWrongMark(float dt)
    {
        _wrongElapsed += dt;
        var t = Math.Clamp(_wrongElapsed / WrongShakeSeconds, 0f, 1f);
        var grow = 0.4f + 0.6f * Easing.Evaluate(Ease.OutBack, t);
        _wrongMark.Scale = new Vector2(grow, grow);
        tileImage.Position = new Vector2(16f * (1f - t) * MathF.Sin(t * MathF.PI * 4f), 0f);
        if (t >= 1f)
        {
            _wrongElapsed = -1f;
        }
    }

    private void WrongTouch()
    {
        SetPicture("game/wrong_lane", GameLook.WrongLaneFallback);
        tileImage.Color = wrongHitColor;
        // The mark pops in over the lane while the lane gives a short shake (stepped in Update: the blink hides the picture meanwhile).
        _wrongMark.Position = tileImage.LocalRect.Center;
        _wrongMark.SetActive(true);
        _wrongElapsed = 0f;
        FollowWork();
        StepWrongMark(0f);
        var background = _game.Hud.ImgBG.CanvasPosition.Y;
        var here = CanvasPosition.Y;
        if (here < background)
        {
            _game.PullRowsBack(background - here);
        }
        ProcessTileFail(false);
        _game.clearRow = currentRow;
        _game.FailGame();
    }

    private void StartNotePlayback()
    {
        PressedTime = _game.currentTime;
        playedNoteIndex.Clear();
        _playing = true;
        if (PlayDueNotes())
        {
            _game.AddSoundingTile(this);
        }
    }

    /// <summary>The game's clock moved on: plays the notes now due; false once the tile has nothing left to play.</summary>
    public bool StepNotePlayback()
    {
        if (!_playing)
        {
            return false;
        }
        if (World?.Frame.FrameCount == _touchFrame)
        {
            // Touched earlier in this frame, before the clock moved: the touch sounded in this frame, so its moment is this frame's clock.
            PressedTime = _game.currentTime;
        }
        return PlayDueNotes();
    }

    /// <summary>
    /// Plays every note whose time is nearer to this frame than to the next one, so a note sounds at most
    /// half a frame from its time (late or early) instead of up to a whole frame late.
    /// </summary>
    private bool PlayDueNotes()
    {
        if (notes == null || playedNoteIndex.Count >= notes.Count)
        {
            _playing = false;
            return false;
        }
        var parser = _game.Parser;
        var slotStart = (double)_game.IntervalOfCreatingTime * currentRow - _game.ChangeIntervalForCurBPM(parser.durationOfSong) * tileLoopValue;
        var elapsed = _game.currentTime - PressedTime;
        // The small margin keeps a note on the slot's start from waiting a frame for float noise.
        var halfFrame = (World?.Frame.DeltaTime ?? 0f) / 2d + 1e-4;
        // Notes go out early by the sound's offset, to be heard on time; never before the touch itself.
        var due = elapsed + halfFrame + _game.NoteLead;
        for (var i = 0; i < notes.Count; i++)
        {
            if (playedNoteIndex.Contains(i))
            {
                continue;
            }
            var offset = _game.ChangeIntervalForCurBPM(notes[i].Time) - slotStart;
            if (offset <= due)
            {
                _game.PlayNote(notes[i].Key);
                playedNoteIndex.Add(i);
            }
        }
        if (playedNoteIndex.Count >= notes.Count)
        {
            _playing = false;
        }
        return _playing;
    }

    private void StartHold()
    {
        _game.SetOrgScore(2 * sizeOfTile - 1);
        _rowHeight = parentTileRow?.Size.Y ?? height;
        _holdHeight = _rowHeight;
        _holdMax = _rowHeight * sizeOfTile + HoldOvershoot;
        _holdScore = 0;
        effClickLongTile.Size = new Vector2(width, _holdHeight);
        effClickLongTile.SetActive(true);
        _holding = true;
        FollowWork();
        StepHold(World?.Frame.DeltaTime ?? 0f);
    }

    private void StepHold(float deltaTime)
    {
        if (!PressingTile)
        {
            _holding = false;
            _game.SetCurScore(_holdScore);
            return;
        }
        // The bar grows at the scroll speed for as long as the finger stays, also while the run is
        // stopped by a failure, so the hold earns what it was held for.
        _holdHeight = MathF.Min(_holdMax, _holdHeight + deltaTime * _game.ShowingTimePerTile / _game.IntervalOfCreatingTime);
        effClickLongTile.Size = new Vector2(width, _holdHeight);
        var k = (int)(_holdHeight / _rowHeight);
        _holdScore = 2 * k - 1;
        if (k < sizeOfTile)
        {
            return;
        }
        _holding = false;
        IsHoldComplete = true;
        objTextEffect.Text = PlusTexts.Get(_holdScore);
        objTextEffect.Position = new Vector2(0f, height * sizeOfTile - 80f);
        objTextEffect.SetActive(true);
        tileImage.Color = rightHitColor;
        _gradationCover.Color = rightHitColor;
        _track.Color = rightHitColor;
        effClickLongTile.SetActive(false);
        _game.SetCurScore(_holdScore);
    }

    private void StepBlink(float deltaTime)
    {
        _blinkElapsed += deltaTime;
        if (_blinkElapsed >= BlinkCycles * 2f * BlinkHalfCycle - 1e-5f)
        {
            _blinkElapsed = -1f;
            SetPictureShown(_blinkEndsShown);
            return;
        }
        // With gentle flashes the failed tile stays lit for the blink's time instead of blinking.
        var inCycle = _blinkElapsed % (2f * BlinkHalfCycle);
        SetPictureShown(inCycle < BlinkHalfCycle || ComfortSettings.Inst.GentleFlashes);
    }

    private void SetPictureShown(bool shown)
    {
        tileImage.SetActive(shown);
        if (sizeOfTile >= 2)
        {
            objGradation.SetActive(shown);
        }
    }

    /// <summary>A tile's picture; with high contrast a tile to play is plain black, whatever the skin.</summary>
    private void SetPicture(string? sprite, Color fallback)
    {
        var plain = ComfortSettings.Inst.HighContrast && (fallback == GameLook.ShortTile || fallback == GameLook.LongTile);
        tileImage.Sprite = plain ? null : sprite;
        tileImage.FallbackColor = plain ? GameLook.HighContrastTile : fallback;
    }

    /// <summary>Grows the track's child list once, here, so a long tile's first sound spots allocate nothing during play.</summary>
    private void ReserveSoundSpotRoom()
    {
        var placeholders = new Node[SoundSpotRoom];
        for (var i = 0; i < placeholders.Length; i++)
        {
            placeholders[i] = _track.Add(new Node());
        }
        foreach (var placeholder in placeholders)
        {
            placeholder.Destroy();
        }
    }

    private void ReturnSoundSpots()
    {
        for (var i = 0; i < listLongTileSoundSpot.Count; i++)
        {
            SpawnString.Despawn(listLongTileSoundSpot[i]);
        }
        listLongTileSoundSpot.Clear();
    }
}
