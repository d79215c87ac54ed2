using System.Globalization;
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Progress;

/// <summary>
/// The daily bonus dialog: the day's first bonus is claimed with a tap (it cannot be closed
/// unclaimed), the second is offered for a video and may be declined.
/// </summary>
public sealed class UIPopupDailyBonus : Popup
{
    public UIPopupDailyBonus() : base("UIPopupDailyBonus")
    {
        ObjMainPanel = Add(UiKit.DialogPanel("MainPanel", new Vector2(600f, 640f)));
        var title = ObjMainPanel.Add(UiKit.Text("Title", "Daily Bonus", new Vector2(520f, 80f), 46f, UiKit.Ink, "Display", "DAILY_BONUS_TITLE"));
        title.Position = new Vector2(0f, 245f);
        TextDesc = ObjMainPanel.Add(UiKit.Text("Desc", "Here's your gift for today!", new Vector2(520f, 50f), 28f, UiKit.SoftInk, key: "DAILY_BONUS_DESC"));
        TextDesc.Position = new Vector2(0f, 185f);
        TextVideoDesc = ObjMainPanel.Add(UiKit.Text("VideoDesc", "Watch a video for one more bonus!", new Vector2(520f, 50f), 28f, UiKit.SoftInk, key: "DAILY_BONUS_VIDEO_DESC"));
        TextVideoDesc.Position = TextDesc.Position;
        ObjMainPanel.Add(UiKit.Picture("Gift", "ui/gift", new Vector2(130f, 130f), UiKit.Pink, new Vector2(0f, 80f)));
        TextRewardJewelCount = ObjMainPanel.Add(UiKit.Text("TextRewardJewelCount", "+0", new Vector2(400f, 90f), 64f, UiKit.Ink, "Display"));
        TextRewardJewelCount.Position = new Vector2(0f, -40f);
        // The label ends and the count begins at the centre line, so they read as one phrase in every language.
        var remain = ObjMainPanel.Add(new Node("Remain") { Position = new Vector2(0f, -112f) });
        remain.Add(UiKit.Text("Label", "Left today", new Vector2(360f, 50f), 28f, UiKit.SoftInk, key: "DAILY_BONUS_REMAIN", align: TextAlign.Right)).Position = new Vector2(-172f, 0f);
        TextRemainADCount = remain.Add(UiKit.Text("TextRemainADCount", "1", new Vector2(80f, 50f), 32f, UiKit.Ink, "Display", align: TextAlign.Left));
        TextRemainADCount.Position = new Vector2(52f, 0f);
        ObjButtonClaim = ObjMainPanel.Add(UiKit.TextButton("ObjButtonClaim", UiKit.ButtonStyle.Green, "Claim", new Vector2(300f, 100f), 38f, "BUTTON_CLAIM"));
        ObjButtonClaim.Position = new Vector2(0f, -215f);
        ObjButtonClaim.Clicked += OnPressClaim;
        ObjButtonViewAD = ObjMainPanel.Add(UiKit.TextButton("ObjButtonViewAD", UiKit.ButtonStyle.Pink, "Watch video", new Vector2(340f, 100f), 38f, "BUTTON_WATCH_VIDEO"));
        ObjButtonViewAD.Position = new Vector2(0f, -215f);
        ObjButtonViewAD.Clicked += OnPressViewAD;
        ObjCloseButton = ObjMainPanel.Add(UiKit.CloseButton(new Vector2(270f, 290f)));
        ObjCloseButton.Clicked += OnPressCloseButtonByUser;
        Add(new PopupOpenTweener(ObjMainPanel));
    }

    public Image ObjMainPanel { get; }

    public Label TextRewardJewelCount { get; }

    public Label TextDesc { get; }

    public Label TextVideoDesc { get; }

    public Button ObjButtonClaim { get; }

    public Button ObjButtonViewAD { get; }

    public Button ObjCloseButton { get; }

    public Label TextRemainADCount { get; }

    public int rewardJewelCount { get; private set; }

    private bool _nothingLeft;

    public override void Open(PopupType type, Action? actionEvent, Action? actionNegativeEvent, Action? actionCloseEvent)
    {
        base.Open(type, actionEvent, actionNegativeEvent, actionCloseEvent);
        var player = PlayerDataManager.Inst;
        _nothingLeft = player.GetDailyBonusRemainCount() <= 0;
        var remain = Math.Max(1, player.GetDailyBonusRemainCount());
        var perDay = player.dailyBonusRewardJewelCounts.Length;
        var first = remain == perDay;
        ObjButtonClaim.SetActive(first);
        ObjButtonViewAD.SetActive(!first);
        ObjCloseButton.SetActive(!first);
        TextDesc.SetActive(first);
        TextVideoDesc.SetActive(!first);
        TextRemainADCount.Parent!.SetActive(!first);
        TextRemainADCount.Text = remain.ToString(CultureInfo.InvariantCulture);
        rewardJewelCount = player.dailyBonusRewardJewelCounts[perDay - remain];
        TextRewardJewelCount.Text = "+" + rewardJewelCount.ToString(CultureInfo.InvariantCulture);
    }

    public void OnPressClaim()
    {
        UISound.Play(UISound.Click);
        PayAndShow();
    }

    /// <summary>With today's bonuses all taken there is nothing to offer, so the dialog goes as soon as it shows.</summary>
    protected override void Start()
    {
        if (_nothingLeft && PopupManager.Inst.CurrentPopup == this)
        {
            Log.Info("no daily bonus left today");
            base.OnEventClose();
        }
    }

    public void OnPressViewAD()
    {
        // A video for a bonus already taken would pay nothing and still count as watched.
        if (PlayerDataManager.Inst.GetDailyBonusRemainCount() <= 0)
        {
            base.OnEventClose();
            return;
        }
        AdNetworkManager.Inst.ShowRewardVideoAd(AppEventManager.AdPlacement.Daily_Bonus, OnRewardedByAD, null);
    }

    public void OnPressCloseButtonByUser()
    {
        UISound.Play(UISound.Click);
        base.OnEventClose();
    }

    /// <summary>The back key closes only when the close control is offered: the free bonus is always claimed.</summary>
    public override void OnEventClose()
    {
        if (ObjCloseButton.ActiveSelf)
        {
            OnPressCloseButtonByUser();
        }
    }

    /// <summary>A video watched to its reward pays the bonus even if the dialog has gone meanwhile.</summary>
    private void OnRewardedByAD()
    {
        if (IsDestroyed)
        {
            PlayerDataManager.Inst.RecvDailyBonus();
            return;
        }
        PayAndShow();
    }

    private void PayAndShow()
    {
        var amount = PlayerDataManager.Inst.NextDailyBonusJewelCount();
        if (!PlayerDataManager.Inst.RecvDailyBonus())
        {
            base.OnEventClose();
            return;
        }
        base.OnEventClose();
        PopupManager.Inst.Open(PopupType.PopupRewardJewel);
        PopupManager.Inst.Current<UIPopupRewardJewel>()?.SetData(amount, UIPopupRewardJewel.ByWhere.DailyBonus);
    }
}
