/*
 * Builds and runs the daily quest dialog: one row for each quest slot, a block for the
 * all-complete reward, and a single share button that is moved onto the share quest's row. Fill
 * rewrites texts, bars and the share button from QuestManager's data for today, then hands over to
 * RefreshView, which settles claim buttons and collected marks. Fill runs on opening, on regained
 * focus and after sharing; a single claim needs only RefreshView, because progress has not
 * changed. Claim handlers ask QuestManager to pay first and open the reward dialog only when it
 * accepts. RefreshView relies on the share row that the last Fill stored.
 */
using System.Globalization;
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Progress;

/// <summary>
/// The day's three quests with their progress and rewards: completed quests are claimed here, and
/// once all three are collected the all-complete reward, plain or doubled for a video. A share quest
/// gets a share button in place of its claim button until it is done.
/// </summary>
public sealed class UIPopupDailyQuest : Popup
{
    /// <summary>
    /// Sizes every per-row array and the all-complete target. The day's list may be shorter, so
    /// loops over it check its Count as well.
    /// </summary>
    public const int NUM_MISSION = QuestManager.QuestCount;

    /// <summary>
    /// Distance between row centres in panel units. Each row's background is 16 less, 174, which
    /// leaves a gap between neighbours.
    /// </summary>
    private const float RowHeight = 190f;
    private readonly QuestProgressBar[] _progressBars = new QuestProgressBar[NUM_MISSION];
    private readonly QuestProgressBar _allProgressBar;
    /// <summary>
    /// Row holding the share quest, or -1 when today has none. Fill sets it; RefreshView compares
    /// against it to know when the share button must go.
    /// </summary>
    private int _shareRow = -1;

    public UIPopupDailyQuest() : base("UIPopupDailyQuest")
    {
        var panel = Add(UiKit.DialogPanel("MainPanel", new Vector2(660f, 1080f)));
        panel.Add(UiKit.Text("Title", "Daily Quests", new Vector2(560f, 80f), 46f, UiKit.Ink, "Display", "DAILY_QUEST_TITLE")).Position = new Vector2(0f, 470f);
        panel.Add(UiKit.CloseButton(new Vector2(300f, 510f))).Clicked += OnEventClose;
        // These arrays have to exist before the loop below, since BuildRow stores each row's
        // controls in them by index.
        TextTitle = new Label[NUM_MISSION];
        TextDesc = new Label[NUM_MISSION];
        TextRewardJewelCount = new Label[NUM_MISSION];
        TextMissionProgress = new Label[NUM_MISSION];
        ObjButtonsClaim = new Button[NUM_MISSION];
        ObjInfoCompleted = new Node[NUM_MISSION];
        for (var i = 0; i < NUM_MISSION; i++)
        {
            BuildRow(panel, i);
        }
        // Hangs on the panel and not on a row, as one button serves whichever row has the share
        // quest. Fill therefore gives it a position in panel coordinates.
        ObjShareButton = panel.Add(UiKit.TextButton("ObjShareButton", UiKit.ButtonStyle.Blue, "Share", new Vector2(170f, 76f), 30f, "BUTTON_SHARE"));
        ObjShareButton.Clicked += OnPressButtonShare;

        var all = panel.Add(new Node("AllComplete") { Position = new Vector2(0f, -300f) });
        all.Add(new Image("Back") { Size = new Vector2(600f, 270f), Position = new Vector2(0f, -15f), FallbackColor = Color.FromHex("#FFE9B0"), CornerRadius = 30f });
        all.Add(UiKit.Picture("Gift", "ui/gift", new Vector2(76f, 76f), UiKit.Pink, new Vector2(-245f, 60f)));
        all.Add(UiKit.Text("Label", "All quests complete!", new Vector2(330f, 60f), 32f, UiKit.Ink, "Display", "DAILY_QUEST_ALL_COMPLETE")).Position = new Vector2(-35f, 60f);
        all.Add(UiKit.Picture("Jewel", "ui/jewel", new Vector2(50f, 50f), Color.FromHex("#4FD2FF"), new Vector2(170f, 60f)));
        TextAllCompleteRewardJewelCount = all.Add(UiKit.Text("TextAllCompleteRewardJewelCount", "0", new Vector2(100f, 60f), 34f, UiKit.Ink, "Display"));
        TextAllCompleteRewardJewelCount.Position = new Vector2(250f, 60f);
        _allProgressBar = all.Add(new QuestProgressBar("AllProgress", new Vector2(400f, 36f)) { Position = new Vector2(0f, 0f) });
        // The same label the bar owns, exposed under its own name, so the text has no separate
        // control to keep in step.
        TextAllMissionProgress = _allProgressBar.Text;
        ObjAllCompleteHint = all.Add(UiKit.Text("Hint", "Finish all three quests to get a bonus!", new Vector2(540f, 60f), 26f, UiKit.SoftInk, key: "DAILY_QUEST_ALL_COMPLETE_DESC"));
        ObjAllCompleteHint.Position = new Vector2(0f, -80f);
        ButtonAllCompleteReward = all.Add(UiKit.TextButton("ButtonAllCompleteReward", UiKit.ButtonStyle.Green, "Claim", new Vector2(240f, 90f), 34f, "BUTTON_CLAIM"));
        ButtonAllCompleteReward.Position = new Vector2(-135f, -80f);
        ButtonAllCompleteReward.Clicked += OnPressRecvRewardAllComplete;
        var byAD = all.Add(UiKit.TextButton("ButtonAllCompleteRewardByAD", UiKit.ButtonStyle.Pink, "Double it", new Vector2(240f, 90f), 30f, "DAILY_QUEST_CLAIM_DOUBLE"));
        byAD.Position = new Vector2(135f, -80f);
        byAD.Clicked += OnPressRecvRewardAllCompleteByAD;
        // Plain and doubled claim are shown, hidden and disabled together through this array; a
        // button left out of it would escape the reset in Fill.
        ObjsActiveByAllComplete = new Node[] { ButtonAllCompleteReward, byAD };
        ObjInfoAllCompleted = all.Add(UiKit.Picture("ObjInfoAllCompleted", "ui/check", new Vector2(90f, 90f), UiKit.Mint, new Vector2(0f, -80f)));
        Add(new PopupOpenTweener(panel));
    }

    public Label[] TextTitle { get; }

    public Label[] TextDesc { get; }

    public Label[] TextRewardJewelCount { get; }

    public Label[] TextMissionProgress { get; }

    public Button[] ObjButtonsClaim { get; }

    public Node[] ObjInfoCompleted { get; }

    public Label TextAllCompleteRewardJewelCount { get; }

    public Label TextAllMissionProgress { get; }

    public Node[] ObjsActiveByAllComplete { get; }

    public Node ObjInfoAllCompleted { get; }

    /// <summary>Says what the bonus is for until all three rewards are collected.</summary>
    public Label ObjAllCompleteHint { get; }

    public Button ButtonAllCompleteReward { get; }

    public Button ObjShareButton { get; }

    public override void Open(PopupType type, Action? actionEvent, Action? actionNegativeEvent, Action? actionCloseEvent)
    {
        base.Open(type, actionEvent, actionNegativeEvent, actionCloseEvent);
        Fill();
    }

    /// <summary>Fills every row from today's quests, then the buttons and marks.</summary>
    public void Fill()
    {
        // Filled again on a new day, so every button starts from the template's state.
        foreach (var node in ObjsActiveByAllComplete)
        {
            node.SetActive(false);
            if (node is Button button)
            {
                // RefreshView disables these once the all-complete reward is collected, so without
                // this a new day's buttons would stay dead.
                button.Enabled = true;
            }
        }
        foreach (var claim in ObjButtonsClaim)
        {
            claim.SetActive(false);
        }
        ObjShareButton.SetActive(false);
        // Cleared before the scan, otherwise yesterday's share row could hide or keep the button
        // for the wrong quest.
        _shareRow = -1;
        var quests = QuestManager.Inst;
        var texts = LocalizingStringManager.Inst;
        var questDatas = quests.TodayQuestData.questDatas;
        var reached = 0;
        for (var i = 0; i < NUM_MISSION; i++)
        {
            // A list shorter than the row count gives null here, which takes the same empty-row
            // path as a quest missing from the table.
            var quest = i < questDatas.Count ? questDatas[i] : null;
            var row = quest == null ? null : quests.GetQuestSheetCustomData(quest.index);
            texts.SetFont(TextTitle[i]);
            texts.SetFont(TextDesc[i]);
            texts.SetFont(TextMissionProgress[i]);
            if (quest == null || row == null)
            {
                // A quest the table no longer has: the row stays empty rather than failing.
                TextTitle[i].Text = "";
                TextDesc[i].Text = "";
                TextRewardJewelCount[i].Text = "";
                _progressBars[i].Show(0, 0);
                TextMissionProgress[i].Text = "";
                continue;
            }
            // The enum member's name forms the text keys: SHARE_WITH_FRIENDS reads
            // QUEST_TITLE_SHARE_WITH_FRIENDS and QUEST_DESC_SHARE_WITH_FRIENDS. Renaming a member
            // therefore also changes the keys looked up.
            var kind = row.questClearType.ToString();
            TextTitle[i].Text = texts.GetLangValue("QUEST_TITLE_" + kind);
            TextDesc[i].Text = FormatDescription(texts.GetLangValue("QUEST_DESC_" + kind), row.Param1);
            TextRewardJewelCount[i].Text = row.Jewel.ToString(CultureInfo.InvariantCulture);
            // Param1 is the quest's target: it fills the description, ends the bar and decides
            // completion below.
            _progressBars[i].Show(quest.progress, row.Param1);
            if (row.questClearType == QuestClearType.SHARE_WITH_FRIENDS)
            {
                _shareRow = i;
                ObjShareButton.SetActive(true);
                var claim = ObjButtonsClaim[i];
                // The claim button's position is relative to its row, so the row's own is added.
                // For row 1 that is (0, 130) + (190, -35) = (190, 95) on the panel.
                ObjShareButton.Position = claim.Parent!.Position + claim.Position;
            }
            // Counts quests whose target is met, claimed or not. RefreshView counts collected
            // rewards instead, so the bar can read full while the all-complete buttons are still
            // hidden.
            if (quest.progress >= row.Param1)
            {
                reached++;
            }
        }
        TextAllCompleteRewardJewelCount.Text = PlayerDataManager.Inst.dailyQuestAllClearRewardJewelCount.ToString(CultureInfo.InvariantCulture);
        _allProgressBar.Show(reached, NUM_MISSION);
        // Comes last because it needs the share row found above and hides the share button again
        // if that quest is already done.
        RefreshView();
    }

    /// <summary>Updates the claim buttons and collected marks from today's quest state.</summary>
    public void RefreshView()
    {
        var quests = QuestManager.Inst;
        var today = quests.TodayQuestData;
        var collected = 0;
        // Bounded by both limits, so a short list is not read past its end. With fewer than three
        // quests the collected count cannot reach NUM_MISSION and the all-complete claims stay
        // hidden.
        for (var i = 0; i < NUM_MISSION && i < today.questDatas.Count; i++)
        {
            var quest = today.questDatas[i];
            var row = quests.GetQuestSheetCustomData(quest.index);
            ObjInfoCompleted[i].SetActive(quest.isRecvReward);
            // Becomes true when the reward is claimable or already collected; in either case
            // sharing has nothing left to add to the quest.
            var settled = false;
            if (quest.isRecvReward)
            {
                collected++;
                ObjButtonsClaim[i].SetActive(false);
                settled = true;
            }
            else if (row != null && quest.progress >= row.Param1)
            {
                // Reached only with a table row present, as the target comes from it. A quest
                // without a row can still show its collected mark but gets no claim button.
                ObjButtonsClaim[i].SetActive(true);
                settled = true;
            }
            if (settled && i == _shareRow)
            {
                ObjShareButton.SetActive(false);
            }
        }
        ObjInfoAllCompleted.SetActive(false);
        ObjAllCompleteHint.SetActive(collected < NUM_MISSION);
        // Collected rewards count here, not finished quests: with three targets met and two
        // claimed, the hint stays and the buttons wait for the third claim.
        if (collected == NUM_MISSION)
        {
            foreach (var node in ObjsActiveByAllComplete)
            {
                node.SetActive(true);
            }
            if (today.isAllCompleteRecvReward)
            {
                ObjInfoAllCompleted.SetActive(true);
                // Once collected, a video would pay nothing, so neither claim is offered any more.
                foreach (var node in ObjsActiveByAllComplete)
                {
                    if (node is Button button)
                    {
                        button.Enabled = false;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Claims one row's reward. The index is the quest's place in today's list, not its table
    /// index, which is looked up from that entry. This dialog is not closed, so the other rows can
    /// still be claimed.
    /// </summary>
    public void OnPressRecvRewardQuest(int index)
    {
        var quests = QuestManager.Inst;
        if (index < 0 || index >= quests.TodayQuestData.questDatas.Count)
        {
            return;
        }
        var row = quests.GetQuestSheetCustomData(quests.TodayQuestData.questDatas[index].index);
        // The table row is checked first, so a quest without one is never paid. RecvReward
        // returning false means nothing was paid, and no reward dialog may appear.
        if (row == null || !quests.RecvReward(index))
        {
            return;
        }
        // Swaps the claim button for the collected mark and, on the third claim, brings up the
        // all-complete buttons.
        RefreshView();
        PopupManager.Inst.Open(PopupType.PopupRewardJewel);
        // The RewardDailyQuest origin makes the reward dialog offer a video that doubles this
        // amount.
        PopupManager.Inst.Current<UIPopupRewardJewel>()?.SetData(row.Jewel, UIPopupRewardJewel.ByWhere.RewardDailyQuest);
    }

    /// <summary>
    /// Takes the plain all-complete reward and closes the dialog. If QuestManager refuses, the
    /// dialog stays as it is and no amount is announced.
    /// </summary>
    public void OnPressRecvRewardAllComplete()
    {
        var amount = PlayerDataManager.Inst.dailyQuestAllClearRewardJewelCount;
        if (!QuestManager.Inst.RecvAllCompleteReward(false))
        {
            return;
        }
        base.OnEventClose();
        PopupManager.Inst.Open(PopupType.PopupRewardJewel);
        PopupManager.Inst.Current<UIPopupRewardJewel>()?.SetData(amount, UIPopupRewardJewel.ByWhere.RewardDailyQuest);
    }

    /// <summary>
    /// Pressing only requests the video; the doubled reward is collected in the callback, so the
    /// quest state is untouched until then.
    /// </summary>
    public void OnPressRecvRewardAllCompleteByAD() =>
        AdNetworkManager.Inst.ShowRewardVideoAd(AppEventManager.AdPlacement.Daily_Quest, OnAllCompleteRewardedByAD, null);

    public void OnPressButtonShare()
    {
        UISound.Play(UISound.Click);
        var ui = UIManager.Inst;
        // The action handed over does the sharing when the share dialog invokes it. This dialog
        // may be gone by that time, hence the check before its controls are touched.
        PopupManager.Inst.Open(PopupType.PopupShareWithFriends, () =>
        {
            ui.OnShareWithFriends();
            // The share may have completed the share quest: its claim button takes the share button's place.
            if (!IsDestroyed)
            {
                // A full Fill is needed, since RefreshView does not redraw progress bars or the
                // count of finished quests.
                Fill();
            }
        });
    }

    /// <summary>
    /// Adds the click sound to a close by the player. The reward handlers call the base method
    /// directly and so close without it.
    /// </summary>
    public override void OnEventClose()
    {
        UISound.Play(UISound.Click);
        base.OnEventClose();
    }

    /// <summary>A video watched to its reward pays it even if the dialog has gone meanwhile.</summary>
    private void OnAllCompleteRewardedByAD()
    {
        // The amount to announce, twice the plain one: a count of 30 is shown as 60. The payment
        // itself is made by RecvAllCompleteReward, told by its true argument that a video was
        // watched.
        var amount = PlayerDataManager.Inst.dailyQuestAllClearRewardJewelCount * 2;
        // The order of the two tests matters: the reward is collected first, and only then does a
        // destroyed dialog end the method. Swapped, the short circuit would skip the payment.
        if (!QuestManager.Inst.RecvAllCompleteReward(true) || IsDestroyed)
        {
            return;
        }
        base.OnEventClose();
        PopupManager.Inst.Open(PopupType.PopupRewardJewel);
        // Passed as ETC so the reward dialog does not offer to double an amount that is already
        // doubled.
        PopupManager.Inst.Current<UIPopupRewardJewel>()?.SetData(amount, UIPopupRewardJewel.ByWhere.ETC);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && !IsDestroyed)
        {
            // Progress or the day itself may have changed while the game was in the background, so
            // everything is read again.
            Fill();
        }
    }

    /// <summary>
    /// Puts the target into a translated pattern: "Play {0} songs" with 3 gives "Play 3 songs". A
    /// pattern without a placeholder comes back unchanged.
    /// </summary>
    private static string FormatDescription(string pattern, int target)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, pattern, target);
        }
        catch (FormatException)
        {
            // A translation with a stray brace or a placeholder such as {1} is shown raw, so one
            // bad text cannot stop the dialog from filling.
            return pattern;
        }
    }

    /// <summary>
    /// Creates row i and stores its controls in the arrays. Claim button and collected mark share
    /// one spot and both start hidden; RefreshView decides which of them shows.
    /// </summary>
    private void BuildRow(Node panel, int i)
    {
        // Rows run downwards from 320: the centres are at 320, 130 and -60, above the all-complete
        // block at -300.
        var row = panel.Add(new Node("Quest" + i) { Position = new Vector2(0f, 320f - i * RowHeight) });
        row.Add(new Image("Back", "ui/song_row") { Size = new Vector2(600f, RowHeight - 16f), Mode = ImageMode.Sliced, SliceBorder = 32f, FallbackColor = Color.FromHex("#F3E9FF"), CornerRadius = 24f });
        TextTitle[i] = row.Add(UiKit.Text("TextTitle", "", new Vector2(380f, 50f), 32f, UiKit.Ink, align: TextAlign.Left));
        TextTitle[i].Position = new Vector2(-90f, 50f);
        TextDesc[i] = row.Add(UiKit.Text("TextDesc", "", new Vector2(380f, 50f), 24f, UiKit.SoftInk, align: TextAlign.Left));
        TextDesc[i].Position = new Vector2(-90f, 5f);
        _progressBars[i] = row.Add(new QuestProgressBar("Progress", new Vector2(330f, 34f)) { Position = new Vector2(-115f, -45f) });
        TextMissionProgress[i] = _progressBars[i].Text;
        row.Add(UiKit.Picture("Jewel", "ui/jewel", new Vector2(44f, 44f), Color.FromHex("#4FD2FF"), new Vector2(150f, 50f)));
        TextRewardJewelCount[i] = row.Add(UiKit.Text("TextRewardJewelCount", "", new Vector2(90f, 44f), 30f, UiKit.Ink, "Display"));
        TextRewardJewelCount[i].Position = new Vector2(220f, 50f);
        // A local copy for the click handler below, which keeps the row number it was built with
        // whatever later happens to i.
        var index = i;
        ObjButtonsClaim[i] = row.Add(UiKit.TextButton("ObjButtonsClaim", UiKit.ButtonStyle.Green, "Claim", new Vector2(170f, 76f), 30f, "BUTTON_CLAIM"));
        ObjButtonsClaim[i].Position = new Vector2(190f, -35f);
        ObjButtonsClaim[i].Clicked += () => OnPressRecvRewardQuest(index);
        ObjButtonsClaim[i].SetActive(false);
        ObjInfoCompleted[i] = row.Add(UiKit.Picture("ObjInfoCompleted", "ui/check", new Vector2(70f, 70f), UiKit.Mint, new Vector2(190f, -35f)));
        ObjInfoCompleted[i].SetActive(false);
    }
}
