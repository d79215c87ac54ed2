/*
 * Builds the end-of-game dialog once in the constructor, then SetData fills it from a result,
 * starts the counting and star routines, passes the result to RunResultBookkeeping and picks a
 * song to recommend. Start reports the finished game from the values SetData stored, so SetData
 * has to come first. Handlers that leave the dialog go through OnEventClose, which lifts the hold
 * SetData puts on the shared JewelUpdate.update flag and shows the time bonus again.
 * SongParser.Inst.curMusic is the song just played, while _recommended is the one the lower
 * buttons act on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Game;

/// <summary>
/// Closes every game: counts up the score and the jewels, shows the stars or crowns with their
/// sounds, does the game's bookkeeping at once (wallet, song progress, quests), and offers more
/// jewels for a video, a like, a recommended next song, play again and the lobby.
/// </summary>
public sealed class UIPopupGameResult : Popup
{
    /// <summary>
    /// Upper limit of the video offer, not of the game's own reward: SetData offers the smaller of
    /// this and the jewels earned.
    /// </summary>
    public const int MaxJewelCountByAD = 10;
    private const float TierStepSeconds = 0.3f;
    /// <summary>Where a song opened from this dialog is reported as unlocked.</summary>
    private const string InGame = "In-game";

    private static readonly Vector2 JewelRowBesideOffer = new(-120f, 40f);
    private static readonly Vector2 JewelRowAlone = new(10f, 40f);
    private readonly Image _panel;
    private readonly Node _jewelRow;
    /// <summary>
    /// Written by SetRecommendSong and read when a button is pressed, so the handlers act on the
    /// song whose title is displayed. It is null when no song was found, and then the whole row is
    /// hidden.
    /// </summary>
    private Music? _recommended;

    public UIPopupGameResult() : base("UIPopupGameResult")
    {
        _panel = Add(UiKit.DialogPanel("MainPanel", new Vector2(640f, 1120f)));
        _panel.Add(UiKit.Text("Title", "Result", new Vector2(560f, 70f), 46f, UiKit.Ink, "Display", "POPUP_RESULT_TITLE")).Position = new Vector2(0f, 500f);
        // Clear of the heart at its right; a long title takes a second line before it shrinks.
        textMusicName = _panel.Add(new Label("MusicName") { Size = new Vector2(450f, 88f), Position = new Vector2(-25f, 436f), FontSize = 32f, Color = UiKit.SoftInk, Wrap = true });

        PosStars = new Node[3];
        PosCrowns = new Node[3];
        // Both rows sit at the same spot because PlayEffectTier shows one and hides the other.
        ObjIconsStar = _panel.Add(new Node("IconsStar") { Position = new Vector2(0f, 335f) });
        ObjIconsCrown = _panel.Add(new Node("IconsCrown") { Position = new Vector2(0f, 335f) });
        for (var i = 0; i < 3; i++)
        {
            // Gives x offsets of -130, 0 and 130, with the middle mark raised by 16. The empty
            // picture and its anchor share these coordinates so that an earned mark lands on its
            // empty outline.
            var x = (i - 1) * 130f;
            var y = i == 1 ? 16f : 0f;
            ObjIconsStar.Add(UiKit.Picture("EmptyStar" + i, "ui/star_off", new Vector2(110f, 104f), new Color(0.6f, 0.55f, 0.7f, 0.35f), new Vector2(x, y)));
            ObjIconsCrown.Add(UiKit.Picture("EmptyCrown" + i, "ui/crown_off", new Vector2(120f, 96f), new Color(0.6f, 0.55f, 0.7f, 0.35f), new Vector2(x, y)));
            PosStars[i] = ObjIconsStar.Add(new Node("PosStar" + i) { Position = new Vector2(x, y) });
            PosCrowns[i] = ObjIconsCrown.Add(new Node("PosCrown" + i) { Position = new Vector2(x, y) });
        }

        textScore = _panel.Add(new Label("Score") { Size = new Vector2(560f, 120f), Position = new Vector2(0f, 200f), Font = "Display", FontSize = 100f, Color = UiKit.Ink });
        textBestScore = _panel.Add(new Label("BestScore") { Size = new Vector2(420f, 50f), Position = new Vector2(0f, 120f), FontSize = 30f, Color = UiKit.SoftInk });
        iconNewBest = _panel.Add(new Image("NewBest") { Size = new Vector2(160f, 50f), Position = new Vector2(205f, 215f), FallbackColor = UiKit.Pink, CornerRadius = 25f });
        iconNewBest.Add(UiKit.Text("Text", "New best!", new Vector2(146f, 42f), 24f, Color.White, "Display", "COMMON_NEW_BEST"));
        iconNewBest.Rotation = -12f;

        _jewelRow = _panel.Add(new Node("JewelRow") { Position = JewelRowBesideOffer });
        _jewelRow.Add(UiKit.Picture("Jewel", "ui/jewel", new Vector2(56f, 56f), Color.FromHex("#4FD2FF"), new Vector2(-60f, 0f)));
        textRewardJewel = _jewelRow.Add(new Label("RewardJewel") { Size = new Vector2(160f, 70f), Position = new Vector2(55f, 0f), Font = "Display", FontSize = 50f, Color = UiKit.Ink, Align = TextAlign.Left });
        // DoubleJewelPanel finds this node by climbing from the amount label through the button,
        // so the nesting of panel, button and label must stay as built here. An extra layer would
        // make the property hide the wrong node.
        var doublePanel = _panel.Add(new Node("DoubleJewelPanel") { Position = new Vector2(150f, 40f) });
        var doubleButton = doublePanel.Add(UiKit.TextButton("BtnDoubleJewel", UiKit.ButtonStyle.Pink, "", new Vector2(240f, 86f), 34f));
        doubleButton.Add(UiKit.Picture("Video", "ui/play_video", new Vector2(54f, 40f), Color.White, new Vector2(-70f, 0f)));
        textRewardDoubleJewelByAD = doubleButton.Add(new Label("RewardDoubleJewel") { Size = new Vector2(130f, 70f), Position = new Vector2(30f, 0f), Font = "Display", FontSize = 38f, Color = Color.White });
        doubleButton.Clicked += OnPressDoubleJewelByAD;

        ToggleLikeSong = _panel.Add(new Toggle("ToggleLikeSong", "ui/heart_on", "ui/heart_off") { Size = new Vector2(72f, 68f), Position = new Vector2(250f, 440f), FallbackColor = Color.FromHex("#FF6F91"), CornerRadius = 34f });
        ToggleLikeSong.ValueChanged += OnPressToggleLike;

        objRecommendSong = _panel.Add(new Node("RecommendSong") { Position = new Vector2(0f, -150f) });
        ObjRecommendSongBackPlay = objRecommendSong.Add(new Image("BackPlay", "ui/song_row") { Size = new Vector2(580f, 220f), Mode = ImageMode.Sliced, SliceBorder = 32f, FallbackColor = Color.FromHex("#E8FFF3"), CornerRadius = 30f });
        ObjRecommendSongBackUnlock = objRecommendSong.Add(new Image("BackUnlock", "ui/song_row") { Size = new Vector2(580f, 220f), Mode = ImageMode.Sliced, SliceBorder = 32f, FallbackColor = Color.FromHex("#EEE8FF"), CornerRadius = 30f });
        objRecommendSong.Add(UiKit.Text("Header", "Try this one next!", new Vector2(540f, 44f), 28f, UiKit.Pink, "Display", "RESULT_RECOMMEND_HEADER")).Position = new Vector2(0f, 78f);
        textRecommendSongTitle = objRecommendSong.Add(new Label("Title") { Size = new Vector2(340f, 56f), Position = new Vector2(-90f, 14f), FontSize = 34f, Color = UiKit.Ink, Align = TextAlign.Left });
        textRecommendSongComposer = objRecommendSong.Add(new Label("Composer") { Size = new Vector2(340f, 44f), Position = new Vector2(-90f, -40f), FontSize = 24f, Color = UiKit.SoftInk, Align = TextAlign.Left });
        // The three action buttons of this row are placed at the same position; ShowRecommended
        // leaves exactly one of them active.
        btnRecommedSongPlay = objRecommendSong.Add(UiKit.TextButton("BtnPlay", UiKit.ButtonStyle.Green, "Play", new Vector2(170f, 96f), 34f, "BUTTON_PLAY"));
        btnRecommedSongPlay.Position = new Vector2(180f, -20f);
        btnRecommedSongPlay.Clicked += OnPressButtonRecommendSongPlay;
        btnRecommedSongUnlock = objRecommendSong.Add(UiKit.TextButton("BtnUnlock", UiKit.ButtonStyle.Blue, "", new Vector2(170f, 96f), 34f));
        btnRecommedSongUnlock.Position = new Vector2(180f, -20f);
        btnRecommedSongUnlock.Add(UiKit.Picture("Jewel", "ui/jewel", new Vector2(42f, 42f), Color.FromHex("#4FD2FF"), new Vector2(-45f, 0f)));
        // Relies on UiKit.TextButton giving the button a child Label named "Text". The label is
        // reused for the price and shifted right to leave room for the jewel picture.
        txtRecommendSongPrice = (Label)btnRecommedSongUnlock.FindChild("Text")!;
        txtRecommendSongPrice.Position = new Vector2(25f, 0f);
        txtRecommendSongPrice.Size = new Vector2(100f, 80f);
        txtRecommendSongPrice.Font = "Display";
        btnRecommedSongUnlock.Clicked += OnPressButtonRecommendSongUnlockJewel;
        btnRecommedSongUnlockAd = objRecommendSong.Add(UiKit.TextButton("BtnUnlockAd", UiKit.ButtonStyle.Pink, "", new Vector2(170f, 96f), 34f));
        btnRecommedSongUnlockAd.Position = new Vector2(180f, -20f);
        btnRecommedSongUnlockAd.Add(UiKit.Picture("Video", "ui/play_video", new Vector2(62f, 46f), Color.White));
        btnRecommedSongUnlockAd.Clicked += OnPressButtonRecommendUnlockAd;

        var retry = _panel.Add(UiKit.TextButton("BtnRetry", UiKit.ButtonStyle.Green, "Play again", new Vector2(270f, 110f), 36f, "RESULT_BUTTON_RETRY"));
        retry.Position = new Vector2(-145f, -420f);
        retry.Clicked += OnPressButtonRetry;
        var lobby = _panel.Add(UiKit.TextButton("BtnLobby", UiKit.ButtonStyle.Blue, "Song list", new Vector2(270f, 110f), 36f, "RESULT_BUTTON_LOBBY"));
        lobby.Position = new Vector2(145f, -420f);
        lobby.Clicked += OnPressButtonGoToLobby;
        Add(new PopupOpenTweener(_panel));
    }

    /// <summary>
    /// Runs from -1, no mark earned, through 0 to 2 for one to three stars, to 3 to 5 for one to
    /// three crowns. SetData caps it at 5 but passes negative values on as they are.
    /// </summary>
    public int Tier { get; private set; } = -1;

    public int Score { get; private set; }

    public int CurBPM { get; private set; }

    public int RetryCount { get; private set; }

    public int JewelCount { get; private set; }

    public int JewelCountByAD { get; private set; }

    /// <summary>
    /// The song's best score as it stood when SetData began, or 0 without a song. Start reports
    /// this stored value instead of reading the song again after the bookkeeping.
    /// </summary>
    public int HighScore { get; private set; }

    /// <summary>
    /// Stays 0 when no recommendation could be found, since SetRecommendSong returns before setting
    /// it.
    /// </summary>
    public int selectedRecommendSongIndex { get; private set; }

    public Label textMusicName { get; }

    public Label textScore { get; }

    public Label textBestScore { get; }

    public Image iconNewBest { get; }

    public Node[] PosStars { get; }

    public Node[] PosCrowns { get; }

    public Node ObjIconsStar { get; }

    public Node ObjIconsCrown { get; }

    public Label textRewardJewel { get; }

    public Label textRewardDoubleJewelByAD { get; }

    /// <summary>The double-jewel offer: the panel two levels above its text.</summary>
    public Node DoubleJewelPanel => textRewardDoubleJewelByAD.Parent!.Parent!;

    public Toggle ToggleLikeSong { get; }

    public Node objRecommendSong { get; }

    public Label textRecommendSongTitle { get; }

    public Label textRecommendSongComposer { get; }

    public Button btnRecommedSongPlay { get; }

    public Button btnRecommedSongUnlock { get; }

    public Button btnRecommedSongUnlockAd { get; }

    public Label txtRecommendSongPrice { get; }

    public Image ObjRecommendSongBackPlay { get; }

    public Image ObjRecommendSongBackUnlock { get; }

    /// <summary>The effects created at the star and crown anchors so far.</summary>
    public int TierEffectCount { get; private set; }

    /// <summary>
    /// Fills the dialog for one finished game. The order matters: the old best score is read first,
    /// the top menu's counter is refreshed and then held, the result is recorded, and only then is
    /// a song recommended. A missing current song is tolerated and shows as index 0 with an empty
    /// title.
    /// </summary>
    public void SetData(int tier, int score, int jewelCount, int curBPM, int retryCount, GameManager.GameMode gameMode)
    {
        var music = SongParser.Inst.curMusic;
        var texts = LocalizingStringManager.Inst;
        Tier = Math.Min(tier, 5);
        Score = score;
        CurBPM = curBPM;
        RetryCount = retryCount;
        JewelCount = jewelCount;
        // Watching the video at most doubles the reward: 4 jewels earned offer 4 more, while 25
        // earned offer 10.
        JewelCountByAD = Math.Min(MaxJewelCountByAD, jewelCount);
        // Has to be read before RunResultBookkeeping.Record runs, so that the label and the badge
        // compare against the best from before this game.
        HighScore = music?.HighestScore ?? 0;

        texts.SetFont(textMusicName);
        texts.SetFont(textBestScore);
        textMusicName.Text = (music?.index ?? 0).ToString(CultureInfo.InvariantCulture) + ". " + (music?.musicTitle ?? "");
        textBestScore.Text = texts.GetLangValue("INFO_BEST_SCORE_HEADER") + " " + HighScore.ToString(CultureInfo.InvariantCulture);
        // Strictly greater, so equalling the old best shows no badge: with a best of 500, a score
        // of 500 hides it and 501 shows it.
        iconNewBest.SetActive(HighScore < score);


        StartRoutine(NumberAnimation.Run(textScore, score, null));
        StartRoutine(NumberAnimation.Run(textRewardJewel, jewelCount, "+"));
        // With nothing earned the offer would be for zero jewels or fewer, so it is removed and
        // its counter is not started.
        if (jewelCount <= 0)
        {
            HideDoubleJewelOffer();
        }
        else
        {
            StartRoutine(NumberAnimation.Run(textRewardDoubleJewelByAD, JewelCountByAD, "+"));
        }
        StartRoutine(PlayEffectTier(Tier));

        // The top menu keeps the balance from before this game's reward while the dialog counts up.
        var topMenu = UITopMenu.HasInstance ? UITopMenu.Inst : null;
        // Refresh comes before the flag is lowered so the counter is current when it is held. Both
        // steps come before Record, which receives the new jewels. The flag is static and outlasts
        // this dialog, so a way out that skips OnEventClose would leave it lowered.
        topMenu?.jewelUpdate.Refresh();
        JewelUpdate.update = false;

        RunResultBookkeeping.Record(World ?? Engine.World.Current, music, Tier, score, jewelCount, gameMode == GameManager.GameMode.Normal);
        if (music != null)
        {
            // A song that is already liked hides the heart, so it cannot be unliked from here.
            // Otherwise the heart is set to off without notifying, because a notification would
            // run OnPressToggleLike, with its click sound and a save.
            if (music.IsLike)
            {
                ToggleLikeSong.SetActive(false);
            }
            else
            {
                ToggleLikeSong.SetIsOnWithoutNotify(false);
            }
        }
        SetRecommendSong();
        topMenu?.objJewelTimeBonus.SetActive(false);
    }

    /// <summary>
    /// Sends the properties as SetData left them. If it ran before SetData, it would report tier -1
    /// and zeros.
    /// </summary>
    protected override void Start()
    {
        RunResultBookkeeping.ReportEnd(SongParser.Inst.curMusic, Tier, Score, CurBPM, RetryCount, JewelCount, HighScore);
    }

    /// <summary>
    /// Reveals the earned marks one by one, 0.3 s apart. Tier 1 lights two stars; tier 4 switches
    /// to the crown row, gives last = 1 and lights two crowns. A negative tier plays the default
    /// sound and leaves the star row empty.
    /// </summary>
    private IEnumerator PlayEffectTier(int tier)
    {
        if (tier < 0)
        {
            UISound.Play(UISound.ResultPopupDefault);
            ObjIconsStar.SetActive(true);
            ObjIconsCrown.SetActive(false);
            yield break;
        }
        var crowns = tier >= 3;
        ObjIconsStar.SetActive(!crowns);
        ObjIconsCrown.SetActive(crowns);
        var last = crowns ? tier - 3 : tier;
        for (var i = 0; i <= last && i < 3; i++)
        {
            // Adding i to the first sound works only while the three star sounds, and likewise the
            // three crown sounds, have consecutive values in SFXIndex.
            SoundSFX.Play((crowns ? SFXIndex.ResultPopupCrown1 : SFXIndex.ResultPopupStar1) + i);
            var anchor = crowns ? PosCrowns[i] : PosStars[i];
            anchor.Add(new TierEarnedEffect(crowns));
            TierEffectCount++;
            yield return Wait.Seconds(TierStepSeconds);
        }
    }

    /// <summary>
    /// Sorts the other songs into three groups and draws one at random from the first group that
    /// isn't empty. It runs after Record, so the balance and play counts are those the bookkeeping
    /// left behind.
    /// </summary>
    private void SetRecommendSong()
    {
        var songs = SongData.Inst;
        var current = SongParser.Inst.curMusic;
        var balance = PlayerDataManager.Inst.JewelCount;
        var affordable = new List<Music>();
        var byVideo = new List<Music>();
        var fresh = new List<Music>();
        foreach (var music in songs.listMusic)
        {
            if (current != null && music.index == current.index)
            {
                continue;
            }
            // With a balance of 300, a locked, unplayed song at 200 is affordable, while one at
            // 500 enters no group. A locked song with price 0 goes to the video group whatever its
            // play count, and an unlocked one must be unplayed to count as fresh.
            if (music.playCount == 0 && music.IsLocked && music.price >= 1 && music.price <= balance)
            {
                affordable.Add(music);
            }
            else if (music.IsLocked && music.price == 0)
            {
                byVideo.Add(music);
            }
            else if (!music.IsLocked && music.playCount == 0)
            {
                fresh.Add(music);
            }
        }
        var random = World!.Random;
        // Order of preference: a song the player can pay for now, then one opened by a video, then
        // an unlocked one not yet played.
        var pick = affordable.Count > 0 ? affordable : byVideo.Count > 0 ? byVideo : fresh.Count > 0 ? fresh : null;
        Music? chosen;
        if (pick != null)
        {
            chosen = pick[random.Range(0, pick.Count)];
        }
        else
        {
            // Draws a key from 1 to the number of songs, as the upper bound is exclusive. The key
            // may be absent from the dictionary, which leaves chosen null and hides the row below.
            songs.dicMusic.TryGetValue(random.Range(1, songs.listMusic.Count + 1), out chosen);
        }
        _recommended = chosen;
        if (chosen == null)
        {
            objRecommendSong.SetActive(false);
            return;
        }
        selectedRecommendSongIndex = chosen.index;
        ShowRecommended(chosen);
    }

    /// <summary>
    /// The lock state and price select background and button together: unlocked gives Play, locked
    /// at price 0 gives the video button, and locked at another price gives the jewel button with
    /// that price.
    /// </summary>
    private void ShowRecommended(Music song)
    {
        var texts = LocalizingStringManager.Inst;
        texts.SetFont(textRecommendSongTitle);
        texts.SetFont(textRecommendSongComposer);
        textRecommendSongTitle.Text = song.musicTitle;
        textRecommendSongComposer.Text = song.musicComposer;
        var locked = song.IsLocked;
        ObjRecommendSongBackUnlock.SetActive(locked);
        ObjRecommendSongBackPlay.SetActive(!locked);
        btnRecommedSongPlay.SetActive(!locked);
        btnRecommedSongUnlockAd.SetActive(locked && song.price == 0);
        btnRecommedSongUnlock.SetActive(locked && song.price != 0);
        txtRecommendSongPrice.Text = song.price.ToString(CultureInfo.InvariantCulture);
    }

    public Music? RecommendedSong => _recommended;

    public void OnPressDoubleJewelByAD()
    {
        UISound.Play(UISound.Click);
        if (ReachabilityManager.Inst.IsOffline)
        {
            PopupManager.Inst.Open(PopupType.PopupNetworkOffline);
            return;
        }
        AdNetworkManager.Inst.ShowRewardVideoAd(AppEventManager.AdPlacement.Result_Double_Jewel, () =>
        {
            // The video can finish after the dialog is gone. The jewels are still paid then, but
            // the routine and the nodes are left alone.
            if (IsDestroyed)
            {
                PlayerDataManager.Inst.IncreaseJewel(JewelCountByAD, AppEventManager.EarnedBy.Game_Reward_WatchAD);
                return;
            }
            StartRoutine(NumberAnimation.Run(textRewardJewel, JewelCount + JewelCountByAD, "+"));
            // Lets the top menu's counter run again before the wallet grows. Hiding the offer next
            // keeps the same reward from being claimed again through the button.
            JewelUpdate.update = true;
            HideDoubleJewelOffer();
            PlayerDataManager.Inst.IncreaseJewel(JewelCountByAD, AppEventManager.EarnedBy.Game_Reward_WatchAD);
        }, null);
    }

    /// <summary>
    /// Leaves curMusic set, unlike the way to the lobby, so the Game scene loads with the same
    /// current song.
    /// </summary>
    public void OnPressButtonRetry()
    {
        UISound.Play(UISound.Click);
        OnEventClose();
        SceneControlManager.Inst.LoadScene(SceneType.Game, SceneChangeEffect.Loading);
    }

    public void OnPressButtonGoToLobby()
    {
        UISound.Play(UISound.Click);
        // Cleared because no song is being played any more; the title, like and report code here
        // all read it, so nothing that needs the song may follow.
        SongParser.Inst.curMusic = null;
        OnEventClose();
        if (QuestManager.Inst.ExistRecvReward())
        {
            PopupManager.Inst.Open(PopupType.PopupDailyQuest);
        }
    }

    public void OnPressToggleLike(bool enabled)
    {
        var music = SongParser.Inst.curMusic;
        if (music == null)
        {
            return;
        }
        music.IsLike = enabled;
        UISound.Play(UISound.Click);
        SongData.Inst.SaveSongLike();
    }

    public void OnPressButtonRecommendSongPlay()
    {
        var song = _recommended;
        OnEventClose();
        UISound.Play(UISound.GamePlayInLobby);
        if (song != null)
        {
            SongParser.Inst.PlaySong(song);
        }
    }

    public void OnPressButtonRecommendUnlockAd()
    {
        UISound.Play(UISound.Click);
        // The unlocking runs only when ByVideo calls back, which may be after this dialog has
        // closed; PlayUnlockedSong allows for that.
        SongUnlock.ByVideo(() => UnlockRecommendSongMusic(true));
    }

    public void OnPressButtonRecommendSongUnlockJewel()
    {
        UISound.Play(UISound.Click);
        var song = _recommended;
        // A false result leaves the dialog open with nothing played. The sound, the jewel effect
        // and the start of the song follow only a successful purchase.
        if (song == null || !SongUnlock.ByJewel(World ?? Engine.World.Current, song, InGame))
        {
            return;
        }
        UISound.Play(UISound.UseJewelInLobby);
        if (UITopMenu.HasInstance)
        {
            UITopMenu.Inst.ShowDecreaseJewelEffect();
        }
        PlayUnlockedSong(song);
    }

    private void UnlockRecommendSongMusic(bool byVideo)
    {
        var song = _recommended;
        if (song == null)
        {
            return;
        }
        SongUnlock.Unlock(World ?? Engine.World.Current, song, byVideo, InGame);
        PlayUnlockedSong(song);
    }

    private void PlayUnlockedSong(Music song)
    {
        // After a video the dialog may already be destroyed, so closing is skipped, yet the
        // unlocked song still starts.
        if (!IsDestroyed)
        {
            OnEventClose();
        }
        UISound.Play(UISound.GamePlayInLobby);
        SongParser.Inst.PlaySong(song);
    }

    /// <summary>Closing lets the top menu's counter run again and shows its timed free jewels.</summary>
    public override void OnEventClose()
    {
        JewelUpdate.update = true;
        if (UITopMenu.HasInstance)
        {
            UITopMenu.Inst.objJewelTimeBonus.SetActive(true);
        }
        base.OnEventClose();
    }

    /// <summary>Without the video offer beside it the reward stands alone, so it moves to the middle.</summary>
    private void HideDoubleJewelOffer()
    {
        DoubleJewelPanel.SetActive(false);
        _jewelRow.Position = JewelRowAlone;
    }
}
