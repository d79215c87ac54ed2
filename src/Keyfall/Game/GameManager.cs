// Game/ sits above Progress/: one game, its scene and its dialogs. It uses Common/, Chart/, Services/ and Progress/.
using System.Collections;
using System.Numerics;
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Game;

/// <summary>
/// Runs one game on the game scene: lays the chart's rows out above the screen one slot at a time,
/// scrolls them at the tempo, counts the cleared rows, keeps the score and the run's jewels, raises
/// tempo and tier at the tier points, and at the end of the first pass runs bonus time and then the
/// result. Also the failure, the continue, the pause and the displays' effects. One per visit of the
/// game scene, so every run starts from fresh state.
/// </summary>
public sealed class GameManager : ManagerSingleton<GameManager>
{
    public enum GameMode
    {
        Normal = 0,
        Endless = 1,
    }

    public const string RowPoolName = "TileRow";
    public const string SoundSpotPoolName = "sound_spot";
    public const string FailSound = "C1";
    public const float ContinueDelaySeconds = 2f;
    public const float FailMoveSeconds = 0.5f;

    /// <summary>How long a normal game's closing message shows before the result.</summary>
    public const float EndMessageSeconds = 1.2f;
    private const int RowsLaidOutAhead = 6;

    private readonly List<TileRow> _bonusRows = new(32);
    private readonly List<Tile> _soundingTiles = new(16);
    private readonly Dictionary<string, long> _clipFrames = new(64, StringComparer.Ordinal);
    private Routine? _loop;
    private Routine? _failing;
    private Tween? _pullBack;
    private bool _ended;

    /// <summary>Who hears of each new game session in one running game.</summary>
    private static readonly WorldLocal<Action<GameManager>?> SessionListeners = new(static () => null);

    /// <summary>Raised when a game scene's session is set up, before its run starts: dialogs and players subscribe here.</summary>
    public static event Action<GameManager>? SessionCreated
    {
        add => SessionListeners.Value += value;
        remove => SessionListeners.Value -= value;
    }

    /// <summary>Two seconds after a failure: the continue dialog opens (OK runs <see cref="RestartGame"/>).</summary>
    public event Action<GameManager>? ContinueDialogDue;

    /// <summary>Normal play has ended after bonus time: the result dialog opens; the game then loads the lobby beneath it.</summary>
    public event Action<GameManager>? GameEnded;

    /// <summary>The height of one row in canvas units (a length, despite its name).</summary>
    public float ShowingTimePerTile => 285f;

    /// <summary>
    /// How far below the bottom line a row may go before it counts as missed: the picture's offset
    /// (how late the player sees it) at the current scroll speed, so the judging follows what they see.
    /// </summary>
    public float MissGrace => IntervalOfCreatingTime > 0f ? TimingOffsets.Inst.VisualSeconds * ShowingTimePerTile / IntervalOfCreatingTime : 0f;

    /// <summary>How much earlier a held tile's notes are sent: the sound's offset, so they are heard in time with the tile.</summary>
    public float NoteLead => TimingOffsets.Inst.AudioSeconds;

    /// <summary>Real seconds per row at the current tempo.</summary>
    public float IntervalOfCreatingTime;

    public float curBPM;

    /// <summary>The run's clock; it advances only while the game is playing.</summary>
    public float currentTime;

    public float lastTileGeneratedPosition = 1200f;

    public Node tileRowContainer = null!;

    public List<Chord>? ChordsOfCurrentRow;

    /// <summary>Chart rows created so far, which is also the index of the next row.</summary>
    public int createdNoteRow;

    /// <summary>The row the player must clear next.</summary>
    public int clearRow;

    public bool isPlaying;

    public bool isBonusPlaying;

    public Routine? upgradeTier;

    public int retryCount;

    /// <summary>Jewels earned in this run, paid out by the result dialog.</summary>
    public int savedJewel;

    /// <summary>-1 none, 0 to 2 stars, 3 to 5 crowns; counts on past 5 in endless play.</summary>
    public int tier = -1;

    public int subTier = -1;

    public int curScore;

    /// <summary>Chart score of the tiles touched, a long tile counted in full when pressed.</summary>
    public int orgScore;

    public GameMode gameMode = GameMode.Normal;

    public bool isPausing;

    public TileGameTexture tileGameTextures = new();

    /// <summary>Where the resume button of a continue is placed.</summary>
    public Node PosStartButton = null!;

    public GameHud Hud { get; private set; } = null!;

    public SongParser Parser => SongParser.Inst;

    public IRandomSource Random => (World ?? Engine.World.Current).Random;

    /// <summary>Bonus rows made, bonus tiles placed and bonus tiles touched in this run.</summary>
    public int BonusRowsMade { get; private set; }

    public int BonusTilesPlaced { get; private set; }

    public int BonusTilesTouched { get; private set; }

    /// <summary>Note clips the tiles asked to play in this run.</summary>
    public int NotesPlayed { get; private set; }

    /// <summary>Failures in this run (each opens one continue dialog).</summary>
    public int FailCount { get; private set; }

    /// <summary>The run failed and waits for the continue dialog's answer.</summary>
    public bool IsWaitingForContinue { get; private set; }

    /// <summary>Normal play reached its end (the result point).</summary>
    public bool IsGameEnded => _ended;

    /// <summary>Connects the session to its scene's objects; the scene builder calls it once.</summary>
    public void Configure(Node rowContainer, GameHud hud, Node posStartButton)
    {
        tileRowContainer = rowContainer;
        Hud = hud;
        PosStartButton = posStartButton;
        hud.objButtonStartCancel.Clicked += OnPressButtonStartCancel;
    }

    public float GetCanvasScaleWidth() => Engine.World.CanvasSize.X;

    public float GetCanvasScaleHeight() => Engine.World.CanvasSize.Y;

    /// <summary>Real seconds of one row at a tempo: 30 / bpm.</summary>
    public float GetDurationOfSingleNote(float bpm) => Parser.singleKeyDuration / (bpm / 120f);

    /// <summary>Song seconds to real seconds at the current tempo.</summary>
    public double ChangeIntervalForCurBPM(double time) => time / Parser.singleKeyDuration * GetDurationOfSingleNote(curBPM);

    public bool IsClearRow(int row) => row == clearRow;

    public void SetCurScore(int value)
    {
        curScore += value;
        Hud.ShowScore(curScore);
    }

    public void SetOrgScore(int value) => orgScore += value;

    public void SaveJewel(int incJewel) => savedJewel += incJewel;

    public static int GetJewelCountAboutTier(int tier) => tier switch
    {
        0 => 3,
        1 => 4,
        >= 2 and <= 5 => 5,
        _ => 0,
    };

    /// <summary>Plays a tile's note by its clip name.</summary>
    public void PlayNote(string key)
    {
        NotesPlayed++;
        PlayOncePerFrame(key, note: true);
    }

    /// <summary>
    /// The same clip started twice in one frame (two bonus tiles touched together, one key in both
    /// tiles of a double row) would sound as one clip at twice the level: it starts once.
    /// </summary>
    private void PlayOncePerFrame(string clip, bool note)
    {
        var frame = (World ?? Engine.World.Current).Frame.FrameCount;
        if (_clipFrames.TryGetValue(clip, out var last) && last == frame)
        {
            return;
        }
        _clipFrames[clip] = frame;
        if (note)
        {
            SoundSFX.PlayNote(clip, SongParser.Inst.noteVolume);
        }
        else
        {
            SoundSFX.Play(clip);
        }
    }

    /// <summary>The selected skin's start sound.</summary>
    public void PlayPetSound() => SoundSFX.Play(SFXIndex.GameStartButton_0 + GameProfile.Voice(GameProfile.TileIndex));

    protected override void Awake()
    {
        base.Awake();
        UIManager.Inst.ApplicationPaused += OnApplicationPaused;
        SessionListeners.In(World!)?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        if (UIManager.HasInstance)
        {
            UIManager.Inst.ApplicationPaused -= OnApplicationPaused;
        }
        var world = World ?? Engine.World.Current;
        world.Pools.Clear(RowPoolName);
        world.Pools.Clear(SoundSpotPoolName);
    }

    /// <summary>The run's start: fresh state, the play counters, the start row and six chart rows laid out.</summary>
    protected override void Start()
    {
        ResetData();
        var music = Parser.curMusic;
        if (music != null)
        {
            music.playCount++;
            SongData.Inst.SetPlayCount(music.index, music.playCount);
        }
        GameProfile.CountGameStarted();
        AppEventManager.m_TempBox.sessionGamePlayCount++;
        AppEventManager.Inst.SendAppEventGameStarted(music?.musicTitle ?? "", music?.index ?? 0);
        AppEventManager.Inst.SendAppEventInitialLaunchFunnel(9, -1, AppEventManager.NA, -1);
        if (LocalizingStringManager.HasInstance)
        {
            LocalizingStringManager.Inst.SetFont(Hud.textDesc);
        }
        PreloadSounds();
        currentTime = RowsLaidOutAhead * IntervalOfCreatingTime;
        CreateRow(null, -1, false);
        for (var i = 0; i < RowsLaidOutAhead; i++)
        {
            ChordsOfCurrentRow = Parser.GetChords(createdNoteRow);
            CreateRow(ChordsOfCurrentRow, createdNoteRow, false);
            createdNoteRow++;
        }
        tileRowContainer.Position = new Vector2(0f, -RowsLaidOutAhead * ShowingTimePerTile);
        Hud.objButtonStartCancel.SetActive(true);
        Log.Info("start row shown for song " + (music?.index ?? 0));
        if (!GameProfile.IsTutorialShown && PopupManager.HasInstance)
        {
            PopupManager.Inst.Open(PopupType.PopupTutorial);
        }
    }

    protected override void Update() => Hud.Step(World!.Frame.DeltaTime);

    /// <summary>A row's start or resume button.</summary>
    public void OnPressButtonStart(GameMode mode)
    {
        Hud.objButtonStartCancel.SetActive(false);
        // A quick resume must not leave the rows' pull-back tween fighting the scroll.
        _pullBack?.Complete();
        Hud.ShowPaused(false);
        if (!isPausing)
        {
            if (retryCount == 0 && _loop == null)
            {
                gameMode = mode;
                _loop = StartRoutine(GameLoop());
            }
            PlayPetSound();
        }
        isPausing = false;
        isPlaying = true;
    }

    /// <summary>The back button before the start: to the lobby without a fade.</summary>
    public void OnPressButtonStartCancel() => LoadLobby();

    /// <summary>
    /// The clear row has been cleared, <paramref name="value"/> rows at once; tier points raise tier and
    /// tempo. Rows with nothing to touch that become the clear row are passed at once, however many,
    /// so the clear row keeps up with fast tempos and long frames.
    /// </summary>
    public void IncreaseClearRow(int value)
    {
        AdvanceClearRow(value);
        PassEmptyClearRows();
    }

    private void PassEmptyClearRows()
    {
        while (FindClearRow() is { enabledTileCount: <= 0 })
        {
            AdvanceClearRow(1);
        }
    }

    private void AdvanceClearRow(int value)
    {
        if (Parser.GetUpgradePointOfTier(clearRow))
        {
            tier++;
            subTier++;
            if (tier <= 5)
            {
                savedJewel += GetJewelCountAboutTier(tier);
                upgradeTier = StartRoutine(Hud.EffectUpgradeTier(tier, this, SongData.IsChristmasPeriod()));
                Log.Info("TIER : " + tier);
            }
            var parser = Parser;
            int bpm;
            if (gameMode == GameMode.Normal)
            {
                bpm = subTier <= 2
                    ? parser.bpm + (subTier + 1) * parser.bpmIncrementPerLoop
                    : parser.rushBPM + (subTier - 2) * parser.rushBPMIncrementPerLoop;
            }
            else
            {
                bpm = parser.rushBPM + (subTier + 1) * parser.rushBPMIncrementPerLoop;
            }
            curBPM = bpm;
            SetRowInterval(GetDurationOfSingleNote(curBPM));
        }
        clearRow += value;
    }

    /// <summary>A bonus tile was touched: one jewel, no score.</summary>
    public void OnBonusTileTouched()
    {
        BonusTilesTouched++;
        if (SoundSFX.ClipName(SFXIndex.GetBonusJewel) is { } clip)
        {
            PlayOncePerFrame(clip, note: false);
        }
        SaveJewel(1);
        PlayEffectGetJewel();
    }

    public void PlayEffectGetJewel() => Hud.PlayEffectGetJewel(savedJewel);

    /// <summary>The continue dialog paid in jewels: the spend effect.</summary>
    public void PlayEffectDecreaseJewel() => StartRoutine(Hud.PlayEffectDecreaseJewel());

    /// <summary>
    /// Moves the rows in a short tween so a missed row, a wrong touch or the resume control is shown.
    /// The row clock moves with them (the notes of held tiles keep their time), so rows are still made
    /// just above the screen: a pull down never makes rows appear on screen, a pull up never piles them up.
    /// </summary>
    public void PullRowsBack(float distance)
    {
        tileRowContainer.KillTweens();
        _pullBack = Tween.Move(tileRowContainer, tileRowContainer.Position + new Vector2(0f, distance), FailMoveSeconds);
        ShiftClock(-distance / ShowingTimePerTile * IntervalOfCreatingTime);
    }

    /// <summary>A miss or a wrong touch: the run stops, and two seconds later the continue dialog opens.</summary>
    public void FailGame()
    {
        if (!isPlaying || _failing is { IsDone: false })
        {
            return;
        }
        FailCount++;
        Log.Info("game failed at row " + clearRow);
        _failing = StartRoutine(ProcessGameFail());
    }

    /// <summary>The continue: the failed row is emptied and counts as cleared, earlier rows go, a resume button waits.</summary>
    public void RestartGame()
    {
        IsWaitingForContinue = false;
        retryCount++;
        var q = FindClearRow();
        ReturnRowsBelowClearRow();
        var r = TakeRow();
        r.SetAsLastSibling();
        r.SetData(null, 0, false, GameProfile.TileIndex);
        r.Position = tileRowContainer.Parent == PosStartButton.Parent
            ? PosStartButton.Position - tileRowContainer.Position
            : ToContainer(PosStartButton.CanvasPosition);
        if (q != null)
        {
            EmptyRow(q);
        }
        r.SetResumeButton();
    }

    /// <summary>The application went to the background: the row being played is given up and a resume button waits.</summary>
    public void PauseGame()
    {
        if (isBonusPlaying || !isPlaying)
        {
            return;
        }
        isPlaying = false;
        isPausing = true;
        Log.Info("game paused at row " + clearRow);
        var q = FindClearRow();
        var r = TakeRow();
        // Below the clear row, or below where it will be made when it is not made yet (a long tile
        // carried the clear row past the rows made so far, or the pass is over): a resume control always exists.
        r.Position = new Vector2(0f, q != null ? q.Position.Y - ShowingTimePerTile : lastTileGeneratedPosition + (clearRow - createdNoteRow) * ShowingTimePerTile);
        r.SetAsLastSibling();
        r.SetData(null, 0, false, GameProfile.TileIndex);
        var resumeRow = r;
        if (q != null)
        {
            EmptyRow(q);
            resumeRow = q;
        }
        resumeRow.SetResumeButton();
        BringIntoView(resumeRow);
        Hud.ShowPaused(true);
    }

    /// <summary>
    /// Pulls the rows back, as a failure does, when the row's resume control is not wholly inside the
    /// play area beneath the "Paused" text: the control then comes to the middle of the screen.
    /// </summary>
    private void BringIntoView(TileRow row)
    {
        var button = row.buttonStartNormal.CanvasRect;
        var bottom = tileRowContainer.Parent!.CanvasRect.Bottom;
        var top = Hud.textPaused.CanvasRect.Bottom;
        if (button.Bottom < bottom || button.Top > top)
        {
            PullRowsBack(Hud.ImgBG.CanvasPosition.Y - button.Center.Y);
        }
    }

    /// <summary>The row the keys play: the clear row, once it is on screen.</summary>
    public TileRow? FindClearRow()
    {
        var rows = tileRowContainer.Children;
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i] is TileRow { ActiveSelf: true } row && row.currentRow == clearRow && !row.isBonusTile)
            {
                return row;
            }
        }
        return null;
    }

    /// <summary>The lowest bonus row on screen that still has a bonus tile to touch.</summary>
    public TileRow? FindLowestBonusRow()
    {
        TileRow? lowest = null;
        var rows = tileRowContainer.Children;
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i] is TileRow { ActiveSelf: true, isBonusTile: true } row && HasBonusTarget(row) && IsOnScreen(row)
                && (lowest == null || row.Position.Y < lowest.Position.Y))
            {
                lowest = row;
            }
        }
        return lowest;
    }

    /// <summary>The start or resume button showing, if any.</summary>
    public Button? FindStartButton()
    {
        var rows = tileRowContainer.Children;
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i] is TileRow { ActiveSelf: true } row && row.buttonStartNormal.ActiveSelf)
            {
                return row.buttonStartNormal;
            }
        }
        return null;
    }

    /// <summary>Whether any part of a row's first slot is below the top of the screen.</summary>
    public bool IsOnScreen(TileRow row) => tileRowContainer.Position.Y + row.Position.Y < GetCanvasScaleHeight();

    private void ResetData()
    {
        currentTime = 0f;
        createdNoteRow = 0;
        curBPM = Parser.bpm;
        IntervalOfCreatingTime = GetDurationOfSingleNote(curBPM);
        lastTileGeneratedPosition = GetCanvasScaleHeight() + 2f * ShowingTimePerTile;
        tileRowContainer.Position = Vector2.Zero;
        tier = -1;
        curScore = 0;
        Hud.ResetForRun();
        SetCurScore(0);
        clearRow = 0;
        Parser.ResetData();
    }

    /// <summary>Names every clip the run can play, to be decoded off the game thread; the scene shows once they are ready (see <see cref="SceneGame"/>), so no touch waits on the disk.</summary>
    private void PreloadSounds()
    {
        var clips = new HashSet<string>(StringComparer.Ordinal) { FailSound };
        foreach (var chords in Parser.dicChord.Values)
        {
            foreach (var chord in chords)
            {
                foreach (var note in chord.Notes)
                {
                    clips.Add(note.Key);
                }
            }
        }
        foreach (var effect in new[] { SFXIndex.BonusTimeStart, SFXIndex.GetBonusJewel, SFXIndex.GameStartButton_0 + GameProfile.Voice(GameProfile.TileIndex) })
        {
            if (SoundSFX.ClipName(effect) is { } name)
            {
                clips.Add(name);
            }
        }
        SoundSFX.Preload(clips);
    }

    private IEnumerator GameLoop()
    {
        if (retryCount == 0 && gameMode == GameMode.Endless)
        {
            curBPM = Parser.rushBPM;
            SetRowInterval(GetDurationOfSingleNote(curBPM));
        }
        Hud.ObjTierStar[0].SetActive(true);
        yield return null;
        while (true)
        {
            if (!isPlaying)
            {
                yield return null;
                continue;
            }
            var dt = World!.Frame.DeltaTime;
            AdvanceClock(dt);
            // Every row that is due is made, however fast the tempo and long the frame, so rows are made
            // as far ahead as the scroll needs and no further.
            while (currentTime > IntervalOfCreatingTime * createdNoteRow)
            {
                if (Parser.IsEndOfSong(createdNoteRow) && Parser.loop == 1)
                {
                    isBonusPlaying = true;
                    yield return StartRoutine(ProcessBonusTime());
                    isBonusPlaying = false;
                    IntervalOfCreatingTime = GetDurationOfSingleNote(curBPM);
                    currentTime = IntervalOfCreatingTime * createdNoteRow;
                    if (gameMode == GameMode.Normal)
                    {
                        // The closing message is read on the game screen first, so it never shows over the result.
                        yield return Wait.Seconds(EndMessageSeconds);
                        Hud.HideTextDesc();
                        EndGame();
                        yield break;
                    }
                    dt = World!.Frame.DeltaTime;
                }
                CreateChartRow();
            }
            PassEmptyClearRows();
            ScrollRows(dt);
            yield return null;
        }
    }

    private IEnumerator ProcessBonusTime()
    {
        SoundSFX.Play(SFXIndex.BonusTimeStart);
        if (upgradeTier != null)
        {
            StopRoutine(upgradeTier);
        }
        StartRoutine(Hud.ProcessShowingTextDesc(GameText.Get("GAME_TEXT_BONUS_TIME")));
        Hud.UIJewel.SetActive(true);
        Hud.UITier.SetActive(false);
        var savedTime = currentTime;
        var savedPosition = lastTileGeneratedPosition;
        var savedRow = createdNoteRow;
        var savedContainer = tileRowContainer.Position;
        var settedBonusTileCount = (Parser.curMusic?.Tier ?? -1) < 2 ? 18 : 8;
        var bonusTileCount = 0;
        var createdBonusRowCount = 0;
        var waitDestroying = 0;
        // The first step runs in the frame whose clock the game loop has already advanced.
        var clockAdvanced = true;
        while (waitDestroying < 2 * createdBonusRowCount + 1)
        {
            if (isPlaying)
            {
                var dt = World!.Frame.DeltaTime;
                if (!clockAdvanced)
                {
                    AdvanceClock(dt);
                }
                clockAdvanced = false;
                if (currentTime > IntervalOfCreatingTime * createdNoteRow)
                {
                    lastTileGeneratedPosition += ShowingTimePerTile;
                    createdNoteRow++;
                    if (bonusTileCount < settedBonusTileCount)
                    {
                        var row = TakeRow();
                        row.Position = new Vector2(0f, lastTileGeneratedPosition);
                        row.SetAsFirstSibling();
                        bonusTileCount += row.SetData(null, createdNoteRow, true, GameProfile.TileIndex);
                        _bonusRows.Add(row);
                        Log.Info("bonusTileCOunt = " + bonusTileCount);
                        createdBonusRowCount++;
                    }
                    else
                    {
                        waitDestroying++;
                    }
                }
                ScrollRows(dt);
            }
            yield return null;
        }
        BonusRowsMade += createdBonusRowCount;
        BonusTilesPlaced += bonusTileCount;
        for (var i = 0; i < _bonusRows.Count; i++)
        {
            _bonusRows[i].ResetBonusTile();
        }
        _bonusRows.Clear();
        currentTime = savedTime;
        lastTileGeneratedPosition = savedPosition;
        createdNoteRow = savedRow;
        tileRowContainer.Position = savedContainer;
        StartRoutine(Hud.ProcessShowingTextDesc(GameText.Get("GAME_TEXT_ENDLESS_TIME")));
        Hud.UIJewel.SetActive(false);
    }

    private IEnumerator ProcessGameFail()
    {
        SoundSFX.Play(FailSound);
        isPlaying = false;
        yield return Wait.Seconds(ContinueDelaySeconds);
        IsWaitingForContinue = true;
        if (ContinueDialogDue == null)
        {
            Log.Warn("no continue dialog to open; the run stays stopped");
            yield break;
        }
        ContinueDialogDue(this);
    }

    private void EndGame()
    {
        _ended = true;
        isPlaying = false;
        if (GameEnded == null)
        {
            Log.Warn("no result dialog to open");
        }
        GameEnded?.Invoke(this);
        LoadLobby();
    }

    /// <summary>Back to the lobby through the application's scene flow (absent when a tool runs the game alone).</summary>
    private static void LoadLobby()
    {
        if (SceneControlManager.HasInstance)
        {
            SceneControlManager.Inst.LoadScene(SceneType.Lobby, SceneChangeEffect.None, Color.Clear);
        }
    }

    /// <summary>The run's clock moves on a frame; then the touched tiles play what is due by this frame's clock.</summary>
    private void AdvanceClock(float deltaTime)
    {
        currentTime += deltaTime;
        StepSoundingTiles();
    }

    private void StepSoundingTiles()
    {
        for (var i = _soundingTiles.Count - 1; i >= 0; i--)
        {
            if (!_soundingTiles[i].StepNotePlayback())
            {
                _soundingTiles.RemoveAt(i);
            }
        }
    }

    /// <summary>A touched tile with notes still to play; the clock's steps play them.</summary>
    public void AddSoundingTile(Tile tile)
    {
        if (!_soundingTiles.Contains(tile))
        {
            _soundingTiles.Add(tile);
        }
    }

    /// <summary>
    /// A new row interval (a new tempo). The clock is rescaled with it, fraction and all, so it stays in
    /// step with the rows already made: no burst of rows follows, and rows are not made ever further ahead.
    /// </summary>
    private void SetRowInterval(float interval)
    {
        var previous = IntervalOfCreatingTime;
        IntervalOfCreatingTime = interval;
        if (previous > 0f)
        {
            var scaled = currentTime * (interval / previous);
            ShiftClock(scaled - currentTime);
        }
    }

    /// <summary>Moves the row clock; the held tiles' touch moments move with it, so their notes keep their time.</summary>
    private void ShiftClock(float seconds)
    {
        currentTime += seconds;
        for (var i = 0; i < _soundingTiles.Count; i++)
        {
            _soundingTiles[i].PressedTime += seconds;
        }
    }

    private void CreateChartRow()
    {
        ChordsOfCurrentRow = Parser.GetChords(createdNoteRow);
        CreateRow(ChordsOfCurrentRow, createdNoteRow, false);
        createdNoteRow++;
    }

    private void CreateRow(List<Chord>? chords, int row, bool bonus)
    {
        lastTileGeneratedPosition += ShowingTimePerTile;
        var created = TakeRow();
        created.Position = new Vector2(0f, lastTileGeneratedPosition);
        created.SetAsFirstSibling();
        created.SetData(chords, row, bonus, GameProfile.TileIndex);
    }

    private TileRow TakeRow()
    {
        var row = (World ?? Engine.World.Current).Pools.Take<TileRow>(SpawnString.Get(SpawnStringType.TileRow), tileRowContainer);
        row.Scale = Vector2.One;
        return row;
    }

    private void ScrollRows(float deltaTime)
    {
        tileRowContainer.Position -= new Vector2(0f, deltaTime * ShowingTimePerTile / IntervalOfCreatingTime);
    }

    private void ReturnRowsBelowClearRow()
    {
        var rows = tileRowContainer.Children;
        for (var i = rows.Count - 1; i >= 0; i--)
        {
            if (rows[i] is TileRow { ActiveSelf: true } row && row.currentRow < clearRow)
            {
                (World ?? Engine.World.Current).Pools.GiveBack(row);
            }
        }
    }

    private static void EmptyRow(TileRow row)
    {
        for (var i = 0; i < row.tiles.Count; i++)
        {
            row.tiles[i].ResetTile(null, 0);
            row.tiles[i].SetBaseData(false);
        }
        row.enabledTileCount = 0;
    }

    private static bool HasBonusTarget(TileRow row)
    {
        for (var i = 0; i < row.tiles.Count; i++)
        {
            if (row.tiles[i].isTargetTile)
            {
                return true;
            }
        }
        return false;
    }

    private Vector2 ToContainer(Vector2 canvasPoint)
    {
        Matrix3x2.Invert(tileRowContainer.WorldMatrix, out var inverse);
        return Vector2.Transform(canvasPoint, inverse);
    }

    private void OnApplicationPaused()
    {
        if (SceneControlManager.Inst.CurrentSceneType == SceneType.Game && isPlaying)
        {
            PauseGame();
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            PauseGame();
        }
    }
}
