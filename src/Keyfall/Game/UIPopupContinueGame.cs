/*
 * Runs the dialog shown when a run fails, from its countdown to the choice that closes it. The
 * constructor builds the whole layout with overlapping alternatives, and Start picks which of them
 * show from GameManager's tier, scores and retry count. A routine counts the time down and
 * declines when it runs out; the video path stops it first and hands DecreaseTime over as a
 * callback to start it again. The three continue buttons meet in Revive, while the decline button,
 * back key and timeout meet in OnPressButtonGotoLobby. Both ends go through OnEventClose, which
 * reports how far the video offer got.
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
/// Offers to go on after a failure within 8 s: free on the first failure before any tier, else for
/// a video or for jewels at a price that doubles with every continue of the game (up to 160).
/// Declining, or letting the time run out, ends the game with the result dialog over the lobby.
/// </summary>
public sealed class UIPopupContinueGame : Popup
{
    public const float DefaultForceQuitTime = 8f;
    /// <summary>
    /// With the default base price of 5 the cap is reached at five earlier continues: 5 * 2^5 =
    /// 160.
    /// </summary>
    public const int MaxPriceOfRevive = 160;

    private readonly Image _panel;
    private Routine? decreaseTime;

    public UIPopupContinueGame() : base("UIPopupContinueGame")
    {
        _panel = Add(UiKit.DialogPanel("MainPanel", new Vector2(620f, 860f)));
        _panel.Add(UiKit.Text("Title", "Continue?", new Vector2(560f, 80f), 52f, UiKit.Ink, "Display", "POPUP_CONTINUE_TITLE")).Position = new Vector2(0f, 350f);
        textRemainTime = _panel.Add(new Label("RemainTime") { Size = new Vector2(200f, 130f), Position = new Vector2(0f, 235f), Font = "Display", FontSize = 110f, Color = UiKit.Pink });
        imgGaugeTime = _panel.Add(new Gauge("GaugeTime", new Vector2(480f, 22f), new Color(0.23f, 0.13f, 0.38f, 0.15f), UiKit.Pink) { Position = new Vector2(0f, 150f) });

        ObjGoalLine = _panel.Add(new Node("GoalLine") { Position = new Vector2(0f, 70f) });
        textRemainScoreByNextTier = ObjGoalLine.Add(new Label("RemainScore") { Size = new Vector2(540f, 60f), Position = new Vector2(0f, 30f), FontSize = 34f, Color = UiKit.Ink });
        gridLayout = ObjGoalLine.Add(new GridLayout("TierIcons") { Columns = 3, Position = new Vector2(0f, -15f) });
        ObjTierStar = new Node[3];
        ObjTierCrown = new Node[3];
        for (var i = 0; i < 3; i++)
        {
            ObjTierStar[i] = gridLayout.Add(UiKit.Picture("Star" + i, "ui/star_on", new Vector2(96f, 91f), UiKit.Gold));
        }
        for (var i = 0; i < 3; i++)
        {
            ObjTierCrown[i] = gridLayout.Add(UiKit.Picture("Crown" + i, "ui/crown_on", new Vector2(106f, 85f), Color.FromHex("#FF9F1C")));
        }
        // Shares the space of the goal line, so ShowGoal hides that line whenever it shows this
        // text.
        objReviveNowDesc = _panel.Add(UiKit.Text("ReviveNowDesc", "You're beating your best! Keep going!", new Vector2(540f, 100f), 32f, UiKit.Ink, key: "POPUP_CONTINUE_NOW_DESC"));
        objReviveNowDesc.Position = new Vector2(0f, 60f);
        objNewBest = _panel.Add(UiKit.Text("NewBest", "New best!", new Vector2(300f, 50f), 32f, UiKit.Pink, "Display", "COMMON_NEW_BEST"));
        objNewBest.Position = new Vector2(0f, -20f);
        objNewBest.SetActive(false);

        objReviveForFree = _panel.Add(UiKit.TextButton("BtnReviveFree", UiKit.ButtonStyle.Green, "Continue for free", new Vector2(480f, 110f), 38f, "POPUP_CONTINUE_FREE"));
        objReviveForFree.Position = new Vector2(0f, -120f);
        objReviveForFree.Clicked += OnPressOneTimeFree;
        // Sits at the same position as the free button; Start shows exactly one of the two.
        objReviveForAdButton = _panel.Add(UiKit.TextButton("BtnReviveAd", UiKit.ButtonStyle.Pink, "Watch a video to continue", new Vector2(480f, 100f), 30f, "POPUP_CONTINUE_BY_VIDEO"));
        // Under the stars, which reach down to about -45.
        objReviveForAdButton.Position = new Vector2(0f, -120f);
        // Relies on the button having a child named "Text". The caption is moved right and
        // narrowed to leave the left end to the video picture.
        var videoLabel = (Label)objReviveForAdButton.FindChild("Text")!;
        videoLabel.Position = new Vector2(35f, 0f);
        videoLabel.Size = new Vector2(380f, 90f);
        objReviveForAdButton.Add(UiKit.Picture("Video", "ui/play_video", new Vector2(62f, 46f), Color.White, new Vector2(-190f, 0f)));
        objReviveForAdButton.Clicked += OnPressButtonReviveForAD;
        objReviveForJewel = _panel.Add(UiKit.TextButton("BtnReviveJewel", UiKit.ButtonStyle.Blue, "Use jewels", new Vector2(480f, 100f), 30f, "POPUP_CONTINUE_BY_JEWEL"));
        objReviveForJewel.Position = new Vector2(0f, -235f);
        // Here the caption moves left instead, leaving the right side to the jewel picture and the
        // price.
        var jewelLabel = (Label)objReviveForJewel.FindChild("Text")!;
        jewelLabel.Position = new Vector2(-60f, 0f);
        jewelLabel.Size = new Vector2(300f, 90f);
        objReviveForJewel.Add(UiKit.Picture("Jewel", "ui/jewel", new Vector2(48f, 48f), Color.FromHex("#4FD2FF"), new Vector2(120f, 0f)));
        textPriceOfRevive = objReviveForJewel.Add(new Label("Price") { Size = new Vector2(100f, 80f), Position = new Vector2(185f, 0f), Font = "Display", FontSize = 36f, Color = Color.White });
        objReviveForJewel.Clicked += OnPressButtonReviveForJewel;

        var decline = _panel.Add(UiKit.TextButton("BtnGotoLobby", UiKit.ButtonStyle.Grey, "No thanks", new Vector2(300f, 84f), 32f, "POPUP_CONTINUE_NO_THANKS"));
        decline.Position = new Vector2(0f, -345f);
        decline.Clicked += OnPressButtonGotoLobby;
        Add(new PopupOpenTweener(_panel));
    }

    /// <summary>
    /// Seconds for the countdown and also the gauge's divisor, so it must stay above zero.
    /// Countdown reads it once at its start; a later change rescales the gauge but not the time
    /// left.
    /// </summary>
    public float forceQuitTime { get; set; } = DefaultForceQuitTime;

    /// <summary>
    /// Read only in Start, so a new value must be set before then to affect the price.
    /// </summary>
    public int basePriceOfRevive { get; set; } = 5;

    public int priceOfRevive { get; private set; } = 5;

    /// <summary>
    /// The furthest step of the video offer reached while this popup is open. It is not set back
    /// when a video ends without a continue, so a later decline still reports the click.
    /// </summary>
    public AppEventManager.AdRewardReachedStep adRewardReachedStep { get; private set; } = AppEventManager.AdRewardReachedStep.Popup_Opened;

    public Gauge imgGaugeTime { get; }

    public Label textRemainTime { get; }

    public Node ObjGoalLine { get; }

    public Label textRemainScoreByNextTier { get; }

    public Node[] ObjTierStar { get; }

    public Node[] ObjTierCrown { get; }

    public GridLayout gridLayout { get; }

    public Label objReviveNowDesc { get; }

    public Label objNewBest { get; }

    public Label textPriceOfRevive { get; }

    public Button objReviveForAdButton { get; }

    public Button objReviveForJewel { get; }

    public Button objReviveForFree { get; }

    public bool IsCountingDown => decreaseTime != null && !decreaseTime.IsDone;

    protected override void Start()
    {
        AppEventManager.Inst.SendAppEventInitialLaunchFunnel(5, -1, AppEventManager.NA, -1);
        adRewardReachedStep = AppEventManager.AdRewardReachedStep.Popup_Opened;
        DecreaseTime();
        objReviveNowDesc.SetActive(false);
        foreach (var icon in ObjTierCrown)
        {
            icon.SetActive(false);
        }
        foreach (var icon in ObjTierStar)
        {
            icon.SetActive(false);
        }
        var game = GameManager.Inst;
        // No tier reached and no continue used yet: only then is the free button offered, in place
        // of both the video and the jewel button.
        var first = game.tier == -1 && game.retryCount == 0;
        objReviveForFree.SetActive(first);
        objReviveForAdButton.SetActive(!first);
        objReviveForJewel.SetActive(!first);
        ShowGoal(game);
        // The cap is applied to the double before the cast, so a large retry count cannot overflow
        // the int. With base 5, retry counts 0, 1 and 3 give 5, 10 and 40, and 6 gives 320, cut to
        // 160.
        priceOfRevive = (int)Math.Min(MaxPriceOfRevive, basePriceOfRevive * Math.Pow(2, game.retryCount));
        textPriceOfRevive.Text = "x" + priceOfRevive.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Chooses between two goals: the points missing to the next tier, measured on orgScore, or,
    /// when none are missing, the best score, measured on curScore. It only switches icons on, so
    /// it depends on Start having hidden them all.
    /// </summary>
    private void ShowGoal(GameManager game)
    {
        var parser = SongParser.Inst;
        var texts = LocalizingStringManager.Inst;
        // Tier -1 means none reached, so the next index is 0; at tier 5 the index stays 5 instead
        // of running past the last crown.
        var next = Math.Clamp(game.tier + 1, 0, 5);
        var scores = parser.listScoreByEachTier;
        // A score list too short for the index counts as 0, which leads to the best-score goal for
        // any orgScore of zero or more.
        var need = (next < scores.Count ? scores[next] : 0) - game.orgScore;
        texts.SetFont(textRemainScoreByNextTier);
        if (need >= 1)
        {
            textRemainScoreByNextTier.Text = Texts.Format("POPUP_GAME_CONTINUE_NEED_SCORE", "Just {0} more to go!", need);
            // Indices 0 to 2 are stars and 3 to 5 are crowns. Tier 1 gives next 2 and three stars;
            // tier 3 gives next 4 and two crowns.
            if (next <= 2)
            {
                gridLayout.CellSize = new Vector2(130f, 123f);
                for (var i = 0; i <= next; i++)
                {
                    ObjTierStar[i].SetActive(true);
                }
            }
            else
            {
                gridLayout.CellSize = new Vector2(143f, 115f);
                for (var i = 0; i <= next - 3; i++)
                {
                    ObjTierCrown[i].SetActive(true);
                }
            }
            // One column per icon shown, so the row of icons sits in the middle.
            gridLayout.Columns = next <= 2 ? next + 1 : next - 2;
            // Must come after the icons, cell size and column count are set, since the layout is
            // worked out from them.
            gridLayout.Layout();
            return;
        }
        // A missing song counts as a best score of 0.
        var best = parser.curMusic?.HighestScore ?? 0;
        if (game.curScore > best)
        {
            ObjGoalLine.SetActive(false);
            objReviveNowDesc.SetActive(true);
        }
        else
        {
            textRemainScoreByNextTier.Text = Texts.Format("POPUP_GAME_CONTINUE_NEED_SCORE", "Just {0} more to go!", best - game.curScore);
            objNewBest.SetActive(true);
        }
    }

    /// <summary>(Re)starts the countdown from the full time.</summary>
    public void DecreaseTime()
    {
        // Stopping the old routine first keeps two countdowns from running at once, each able to
        // decline the offer.
        StopCountdown();
        // This also runs as a callback from the video and the offline popup, when this popup may
        // no longer be active; then no countdown starts.
        if (ActiveInHierarchy)
        {
            decreaseTime = StartRoutine(Countdown());
        }
    }

    private void StopCountdown()
    {
        if (decreaseTime != null)
        {
            StopRoutine(decreaseTime);
            decreaseTime = null;
        }
    }

    private IEnumerator Countdown()
    {
        var t = forceQuitTime;
        while (true)
        {
            // Tested before the time is lowered, so the frame that uses up the time still draws an
            // empty gauge and the decline follows on the next step.
            if (t <= 0f)
            {
                OnPressButtonGotoLobby();
                yield break;
            }
            t -= World!.Frame.DeltaTime;
            ShowTime(t);
            yield return null;
        }
    }

    private void ShowTime(float t)
    {
        imgGaugeTime.Fill = t / forceQuitTime;
        // Truncating and adding one shows the second under way: 7.98 reads 8, 0.4 reads 1. The
        // clamp keeps a slightly negative time at 1.
        textRemainTime.Text = ((int)Math.Max(0f, t) + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void OnPressButtonReviveForAD()
    {
        UISound.Play(UISound.Click);
        // Stopped before the video or the offline popup opens, or the time could run out behind it
        // and end the game.
        StopCountdown();
        if (!ReachabilityManager.Inst.IsOffline)
        {
            adRewardReachedStep = AppEventManager.AdRewardReachedStep.Clicked_ADWatching_Button;
            // The first callback continues the game; the second gives the player the full time
            // again to choose.
            AdNetworkManager.Inst.ShowRewardVideoAd(AppEventManager.AdPlacement.Continue, () => Revive(true), DecreaseTime);
        }
        else
        {
            PopupManager.Inst.Open(PopupType.PopupNetworkOffline, null, null, DecreaseTime);
        }
    }

    public void OnPressButtonReviveForJewel()
    {
        UISound.Play(UISound.Click);
        // The jewels are taken before anything else happens. If that is refused, the popup stays
        // open and its countdown, which was not stopped, goes on.
        if (!PlayerDataManager.Inst.DecreaseJewel(priceOfRevive, AppEventManager.Category.Continue))
        {
            return;
        }
        UISound.Play(UISound.UseJewelInGame);
        GameManager.Inst.PlayEffectDecreaseJewel();
        Revive(false);
    }

    public void OnPressOneTimeFree()
    {
        UISound.Play(UISound.Click);
        Revive(false);
    }

    private void Revive(bool isReviveForAd)
    {
        // The video's callback can arrive after the popup has closed; without this check it would
        // continue a game already given up.
        if (IsDestroyed)
        {
            return;
        }
        OnEventOK();
        var game = GameManager.Inst;
        var music = SongParser.Inst.curMusic;
        AppEventManager.Inst.SendAppEventGameContinued(game.tier, (int)game.curBPM, game.retryCount, isReviveForAd ? "AD" : "Jewel", isReviveForAd ? 0 : priceOfRevive, music?.musicTitle ?? "", music?.index ?? 0);
        if (isReviveForAd)
        {
            // Must be set before OnEventClose, which sends this step.
            adRewardReachedStep = AppEventManager.AdRewardReachedStep.Completed;
        }
        OnEventClose();
    }

    /// <summary>The back key declines the offer, as the lobby button does.</summary>
    public override void OnBackKey() => OnPressButtonGotoLobby();

    /// <summary>Declines: the game ends with the result dialog, over the lobby.</summary>
    public void OnPressButtonGotoLobby()
    {
        // The button, the back key and the countdown can all lead here; the check lets only the
        // first one open the result and load the lobby.
        if (IsDestroyed)
        {
            return;
        }
        OnEventClose();
        var game = GameManager.Inst;
        // The result gets its numbers from the game before the lobby scene is requested. If
        // another kind of popup or none comes back, the lobby still loads.
        if (PopupManager.Inst.Open(PopupType.PopupGameResult) is UIPopupGameResult result)
        {
            result.SetData(game.tier, game.curScore, game.savedJewel, (int)game.curBPM, game.retryCount, game.gameMode);
        }
        SceneControlManager.Inst.LoadScene(SceneType.Lobby, SceneChangeEffect.None);
    }

    public override void OnEventClose()
    {
        // Taken before the base class closes the popup, so the report does not depend on what
        // closing does to it. The report goes out however the popup ends, also after a jewel or
        // free continue.
        var step = adRewardReachedStep;
        base.OnEventClose();
        AppEventManager.Inst.SendAppEventAdRewardConversionRate(AppEventManager.AdPlacement.Continue, step);
    }
}
