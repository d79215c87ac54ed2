using System.Globalization;
using System.Numerics;
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Progress;
using Keyfall.Services;
using System.Collections;
using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>One song row: number, title, composer, tier icons, badges, like, and play or the unlock controls.</summary>
public sealed class ItemListMusic : Node
{
    private const float TextLeft = -240f;
    // Ends 18 units short of the heart: a long title that ran right up to it looked as if it ran into it.
    private const float TextWidth = 318f;
    private const float StepBadgeTextWidth = 235f;
    private static readonly Vector2 RowSize = new(680f, 144f);
    private static readonly Vector2 ControlPosition = new(250f, 0f);
    private static readonly Vector2 BadgePosition = new(-290f, 56f);

    private bool toggleMuteSound = true;

    public ItemListMusic(UIListMusic list) : base("ItemListMusic")
    {
        listByTabMenu = list;
        Size = RowSize;
        Add(new Image("Back", "ui/song_row") { Size = RowSize, Mode = ImageMode.Sliced, SliceBorder = 32f, FallbackColor = Color.FromHex("#FFF4FA"), CornerRadius = 30f });
        textIndex = Add(new Label("Index") { Size = new Vector2(80f, 80f), Position = new Vector2(-296f, 0f), Font = "Display", FontSize = 40f, Color = UiKit.Pink });
        PreviewNote = Add(new Image("PreviewNote", "ui/preview_note") { Size = new Vector2(64f, 64f), Position = textIndex.Position, FallbackColor = UiKit.Pink });
        PreviewNote.SetActive(false);
        musicTitle = Add(new Label("Title") { Size = new Vector2(330f, 56f), Position = new Vector2(-75f, 26f), FontSize = 34f, Color = UiKit.Ink, Align = TextAlign.Left });
        musicComposer = Add(new Label("Composer") { Size = new Vector2(330f, 40f), Position = new Vector2(-75f, -14f), FontSize = 24f, Color = UiKit.SoftInk, Align = TextAlign.Left });
        StarBadge = Add(new Image("StarBadge") { Size = new Vector2(120f, 40f), Position = new Vector2(-180f, -48f), FallbackColor = new Color(1f, 0.79f, 0.24f, 0.22f), CornerRadius = 20f });
        CrownBadge = Add(new Image("CrownBadge") { Size = new Vector2(140f, 40f), Position = new Vector2(-170f, -48f), FallbackColor = new Color(1f, 0.55f, 0.2f, 0.25f), CornerRadius = 20f });
        gridLayout = Add(new GridLayout("IconTier") { Columns = 3, Spacing = new Vector2(4f, 0f), Position = new Vector2(-175f, -30f) });
        iconTier = gridLayout;
        NewBadge = Add(UiKit.Badge("NewBadge", "ui/badge_new", Color.FromHex("#FF4F8B"), "NEW", "BADGE_NEW", 112f, BadgePosition));
        HotBadge = Add(UiKit.Badge("HotBadge", "ui/badge_hot", Color.FromHex("#FF8A1F"), "HOT", "BADGE_HOT", 112f, BadgePosition));
        ToggleLike = Add(new Toggle("ToggleLike", "ui/heart_on", "ui/heart_off") { Size = new Vector2(64f, 60f), Position = new Vector2(128f, 0f), CornerRadius = 30f, FallbackColor = Color.FromHex("#FF6F91") });
        ToggleLike.ValueChanged += OnPressToggleLike;
        // An own song has no like (the Like tab is the catalogue's): in its place, the control that removes it.
        BtnRemove = Add(UiKit.CloseButton(new Vector2(128f, 0f)));
        BtnRemove.Name = "BtnRemove";
        BtnRemove.Scale = new Vector2(0.8f, 0.8f);
        BtnRemove.Clicked += OnPressButtonRemove;

        BtnPlay = Add(UiKit.TextButton("BtnPlay", UiKit.ButtonStyle.Green, "Play", new Vector2(150f, 96f), 34f, "BUTTON_PLAY"));
        BtnPlay.Position = ControlPosition;
        BtnPlay.Clicked += OnPressButtonPlay;

        // The lock badges lie over the play control and catch touches, so a locked song cannot be played.
        LockBadge = Add(new Image("LockBadge") { Size = new Vector2(180f, 130f), Position = ControlPosition, FallbackColor = new Color(0.16f, 0.1f, 0.3f, 0.92f), CornerRadius = 28f, HitTestable = true });
        LockBadge.Add(UiKit.Picture("Lock", "ui/lock", new Vector2(40f, 46f), Color.FromHex("#FFC93C"), new Vector2(0f, 38f)));
        BtnUnlockJewel = Add(UiKit.TextButton("BtnUnlockJewel", UiKit.ButtonStyle.Blue, "", new Vector2(160f, 74f), 34f));
        BtnUnlockJewel.Position = ControlPosition + new Vector2(0f, -18f);
        BtnUnlockJewel.Add(UiKit.Picture("Jewel", "ui/jewel", new Vector2(40f, 40f), Color.FromHex("#4FD2FF"), new Vector2(-44f, 0f)));
        textPrice = (Label)BtnUnlockJewel.FindChild("Text")!;
        textPrice.Position = new Vector2(22f, 0f);
        textPrice.Size = new Vector2(100f, 70f);
        textPrice.Font = "Display";
        BtnUnlockJewel.Clicked += OnPressButtonUnlockJewel;
        BtnUnlockAd = Add(UiKit.TextButton("BtnUnlockAd", UiKit.ButtonStyle.Pink, "", new Vector2(160f, 74f), 30f));
        BtnUnlockAd.Position = ControlPosition + new Vector2(0f, -18f);
        BtnUnlockAd.Add(UiKit.Picture("Video", "ui/play_video", new Vector2(64f, 46f), Color.White));
        BtnUnlockAd.Clicked += OnPressButtonUnlockAd;

        // Opaque: the play control it stands in for lies beneath and would show through as a ghost.
        LockStepOpenBadge = Add(new Image("LockStepOpenBadge") { Size = new Vector2(330f, 130f), Position = new Vector2(170f, 0f), FallbackColor = new Color(0.16f, 0.1f, 0.3f, 1f), CornerRadius = 28f, HitTestable = true });
        LockStepOpenBadge.Add(UiKit.Picture("Lock", "ui/lock", new Vector2(36f, 42f), Color.FromHex("#FFC93C"), new Vector2(-135f, 0f)));
        textStepOpenDesc = LockStepOpenBadge.Add(new Label("Desc") { Size = new Vector2(250f, 120f), Position = new Vector2(20f, 0f), FontSize = 24f, Color = Color.White, Wrap = true });
    }

    public Label textIndex { get; }

    /// <summary>Shown in place of the number while the row's song is heard as a preview.</summary>
    public Image PreviewNote { get; }

    public Label musicTitle { get; }

    public Label musicComposer { get; }

    public Image StarBadge { get; }

    public Image CrownBadge { get; }

    public Image LockBadge { get; }

    public Image LockStepOpenBadge { get; }

    public Image NewBadge { get; }

    public Image HotBadge { get; }

    public Button BtnPlay { get; }

    public Button BtnUnlockJewel { get; }

    public Label textPrice { get; }

    public Button BtnUnlockAd { get; }

    public Label textStepOpenDesc { get; }

    public Node iconTier { get; }

    public GridLayout gridLayout { get; }

    public Toggle ToggleLike { get; }

    public Button BtnRemove { get; }

    public Music? music { get; private set; }

    public string musicData => music?.musicFile ?? "";

    public int Index { get; private set; }

    public UIListMusic listByTabMenu { get; }

    public TabMenu tabMenu { get; private set; }

    /// <summary>How the tier icons read: one character per icon, '*' an earned star, '.' a star not earned, 'C' and 'c' crowns.</summary>
    public string TierIconsText
    {
        get
        {
            var text = "";
            foreach (var child in iconTier.Children)
            {
                if (!child.IsDestroyed && child is TierIcon icon)
                {
                    text += icon.Symbol;
                }
            }
            return text;
        }
    }

    public void SetData(int index, TabMenu tabMenu)
    {
        if (index != Index)
        {
            // A reused row that was turning its lock away shows another song now.
            StopUnlockEffect();
        }
        Index = index;
        this.tabMenu = tabMenu;
        ShowPreview(false);
        var songs = SongData.Inst;
        if (!songs.TryGetSong(index, out var song))
        {
            Log.Warn("song row for a song not in the catalogue : " + index);
            return;
        }
        music = song;
        var own = OwnSongs.IsOwn(index);
        textIndex.Text = NumberText(own ? PlaceInMine(song) : index);
        var texts = LocalizingStringManager.Inst;
        texts.SetFont(musicTitle);
        texts.SetFont(musicComposer);
        musicTitle.Text = song.musicTitle;
        musicComposer.Text = own && song.musicComposer.Length == 0 ? OwnSongs.Inst.SourceOf(song) : song.musicComposer;
        ToggleLike.SetActive(!own);
        BtnRemove.SetActive(own);
        ShowTier(song.Tier);
        ShowLock(song, songs);
        NewBadge.SetActive(song.Tag == 1);
        HotBadge.SetActive(song.Tag == 2);
        toggleMuteSound = true;
        ToggleLike.IsOn = song.IsLike;
        toggleMuteSound = false;
        ShowFirstPlayHint();
    }

    /// <summary>Three stars, or three crowns from tier 3 on; beyond 5 none. The row's three icons are made once and reused.</summary>
    private void ShowTier(int tier)
    {
        while (iconTier.ChildCount < 3)
        {
            iconTier.Add(new TierIcon(crown: false, on: false));
        }
        var crown = tier > 2;
        var shown = tier <= 5;
        StarBadge.SetActive(!crown);
        CrownBadge.SetActive(crown && shown);
        gridLayout.CellSize = crown ? new Vector2(40f, 32f) : new Vector2(32f, 30f);
        for (var i = 0; i < 3; i++)
        {
            var icon = (TierIcon)iconTier.Children[i];
            icon.SetActive(shown);
            icon.Set(crown, crown ? i <= tier % 3 : i <= tier);
        }
        gridLayout.Layout();
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> Numbers = new();

    /// <summary>A number's text, made once: rows are refilled as the list scrolls.</summary>
    private static string NumberText(int value) => Numbers.GetOrAdd(value, static v => v.ToString(CultureInfo.InvariantCulture));

    private void ShowLock(Music song, SongData songs)
    {
        if (Index < 2 || song.stepOpen <= 0)
        {
            LockStepOpenBadge.SetActive(false);
            FitTextsBesideStepBadge();
            LockBadge.SetActive(song.IsLocked);
            BtnUnlockJewel.SetActive(song.IsLocked && song.price != 0);
            BtnUnlockAd.SetActive(song.IsLocked && song.price == 0);
            textPrice.Text = NumberText(song.price);
            return;
        }
        LockBadge.SetActive(false);
        BtnUnlockJewel.SetActive(false);
        BtnUnlockAd.SetActive(false);
        songs.dicMusic.TryGetValue(Index - 1, out var previous);
        LockStepOpenBadge.SetActive((previous?.Tier ?? -1) < song.stepOpen - 1);
        FitTextsBesideStepBadge();
        var texts = LocalizingStringManager.Inst;
        texts.SetFont(textStepOpenDesc);
        if (!listByTabMenu.StepOpenTexts.TryGetValue(Index, out var description))
        {
            var need = song.stepOpen >= 4
                ? FormatOrKeep(texts.GetLangValue("MUSIC_UNLOCK_STEP_OPEN_BY_CROWN"), song.stepOpen - 3)
                : FormatOrKeep(texts.GetLangValue("MUSIC_UNLOCK_STEP_OPEN_BY_STAR"), song.stepOpen);
            description = string.Format(CultureInfo.CurrentCulture, "'{0}' {1}", previous?.musicTitle ?? "", need);
            listByTabMenu.StepOpenTexts[Index] = description;
        }
        textStepOpenDesc.Text = description;
    }

    /// <summary>The wide step-lock note reaches over the texts' right end, so while it shows a long title shrinks to stay clear of it.</summary>
    private void FitTextsBesideStepBadge()
    {
        var width = LockStepOpenBadge.ActiveSelf ? StepBadgeTextWidth : TextWidth;
        musicTitle.Size = new Vector2(width, musicTitle.Size.Y);
        musicTitle.Position = new Vector2(TextLeft + width / 2f, musicTitle.Position.Y);
        musicComposer.Size = new Vector2(width, musicComposer.Size.Y);
        musicComposer.Position = new Vector2(TextLeft + width / 2f, musicComposer.Position.Y);
    }

    private static string FormatOrKeep(string pattern, int count)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, pattern, count);
        }
        catch (FormatException)
        {
            return pattern;
        }
    }

    /// <summary>The hint that points a first player at song 1's play control, while this row shows it.</summary>
    public Node? objTouchThis => _touchHint is { ActiveSelf: true } ? _touchHint : null;

    public bool IsPlayPulsing { get; private set; }

    private TouchHint? _touchHint;
    private double _pulseStart;

    /// <summary>
    /// A first player's song 1 pulses its play control and shows the hint. The row is reused for other
    /// songs as the list scrolls, so both are switched, never made again: scrolling allocates nothing.
    /// </summary>
    private void ShowFirstPlayHint()
    {
        var hint = PlayerDataManager.Inst.TotalPlayCount == 0 && Index == 1;
        if (hint && _touchHint == null)
        {
            _touchHint = Add(new TouchHint());
            _touchHint.Position = new Vector2(152f, -1.2f);
        }
        _touchHint?.SetActive(hint);
        if (hint && !IsPlayPulsing)
        {
            IsPlayPulsing = true;
            _pulseStart = World?.Frame.Time ?? 0d;
        }
        else if (!hint)
        {
            StopPulse();
        }
    }

    /// <summary>Scale 1 to 1.1 over each second, restarting from 1, for as long as the hint shows.</summary>
    protected override void Update()
    {
        if (IsPlayPulsing)
        {
            var phase = (float)((World!.Frame.Time - _pulseStart) % 1d);
            BtnPlay.Scale = new Vector2(1f + 0.1f * phase);
        }
    }

    private void StopPulse()
    {
        if (IsPlayPulsing)
        {
            IsPlayPulsing = false;
            BtnPlay.Scale = Vector2.One;
        }
    }

    /// <summary>Marks the row as the one heard now: a note stands in for its number.</summary>
    public void ShowPreview(bool on)
    {
        PreviewNote.SetActive(on);
        PreviewNote.Scale = Vector2.One;
        textIndex.SetActive(!on);
    }

    public void OnPressButtonPlay()
    {
        StopPulse();
        UISound.Play(UISound.GamePlayInLobby);
        if (music == null)
        {
            return;
        }
        SongParser.Inst.PlaySong(music);
    }

    /// <summary>An own song's place in the Mine list, from 1.</summary>
    private static int PlaceInMine(Music song)
    {
        var list = OwnSongs.Inst.Songs;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == song)
            {
                return i + 1;
            }
        }
        return 0;
    }

    /// <summary>Asks first; the song and its progress leave the Mine list only on the answer.</summary>
    public void OnPressButtonRemove()
    {
        UISound.Play(UISound.Click);
        if (music is not { } song || !OwnSongs.IsOwn(song.index))
        {
            return;
        }
        PopupManager.Inst.Open(PopupType.PopupOwnSongRemove, () => OwnSongs.Inst.Remove(song));
        PopupManager.Inst.Current<UIPopupOwnSongRemove>()?.SetSong(song.musicTitle);
    }

    public void OnPressToggleLike(bool enabled)
    {
        if (music == null)
        {
            return;
        }
        music.IsLike = enabled;
        if (!toggleMuteSound)
        {
            UISound.Play(UISound.Click);
            SongData.Inst.SaveSongLike();
            UIListMusic.likeMusicDirtyChanged = true;
        }
        if (tabMenu == TabMenu.Like && !music.IsLike)
        {
            World?.MainThread.Post(Destroy);
        }
    }

    public void OnPressButtonUnlockJewel()
    {
        UISound.Play(UISound.Click);
        var world = World ?? Engine.World.Current;
        if (music == null || IsUnlocking || !SongUnlock.ByJewel(world, music, "Lobby"))
        {
            return;
        }
        UISound.Play(UISound.UseJewelInLobby);
        if (UITopMenu.HasInstance)
        {
            UITopMenu.Inst.ShowDecreaseJewelEffect();
        }
        _unlocking = StartRoutine(UnlockEffect());
    }

    public void OnPressButtonUnlockAd()
    {
        UISound.Play(UISound.Click);
        SongUnlock.ByVideo(() => UnlockMusic(true));
    }

    public bool IsUnlocking => _unlocking != null && !_unlocking.IsDone;

    /// <summary>Opens the song, already paid for, and plays the unlock effect; a video that ends after the row is gone still opens it.</summary>
    public void UnlockMusic(bool isReviveForAd)
    {
        if (music == null)
        {
            return;
        }
        SongUnlock.Unlock(World ?? Engine.World.Current, music, isReviveForAd, "Lobby");
        if (!IsDestroyed)
        {
            _unlocking = StartRoutine(UnlockEffect());
        }
    }

    private Routine? _unlocking;

    private void StopUnlockEffect()
    {
        if (!IsUnlocking)
        {
            return;
        }
        StopRoutine(_unlocking);
        _unlocking = null;
        foreach (var part in new Node[] { BtnUnlockJewel, BtnUnlockAd, LockBadge })
        {
            part.KillTweens();
            part.Scale = Vector2.One;
        }
        BtnUnlockJewel.HitTestable = true;
        BtnUnlockAd.HitTestable = true;
    }

    /// <summary>The lock and its controls turn away over 1 s, then the song starts as if play had been pressed.</summary>
    private IEnumerator UnlockEffect()
    {
        foreach (var part in new Node[] { BtnUnlockJewel, BtnUnlockAd, LockBadge })
        {
            Tween.ScaleTo(part, new Vector2(0f, part.Scale.Y), 1f, Ease.InBounce);
        }
        BtnUnlockJewel.HitTestable = false;
        BtnUnlockAd.HitTestable = false;
        yield return Wait.Seconds(1f);
        foreach (var part in new Node[] { BtnUnlockJewel, BtnUnlockAd, LockBadge })
        {
            part.SetActive(false);
            part.Scale = Vector2.One;
        }
        BtnUnlockJewel.HitTestable = true;
        BtnUnlockAd.HitTestable = true;
        OnPressButtonPlay();
    }
}
