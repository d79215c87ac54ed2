/*
 * Runs the free-jewel dialog, which pays a fixed pack of jewels for a watched video. A press on
 * the video button checks the connection and requests the video; its reward callback pays at once,
 * then starts a timed effect that refreshes the balance partway through. Alongside,
 * adRewardReachedStep records how far the player got, from opening through the press to the
 * reward, and closing the dialog reports that step.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Progress;

/// <summary>The free-jewel dialog: one jewel pack for a video, paid with a short gain effect.</summary>
public sealed class UIPopupJewelShopFree : Popup
{
    /// <summary>The option that sizes the free pack, and the size when the option table lacks it.</summary>
    public const string OptionPackJewelCount = "FREE_JEWEL_PACK_COUNT";
    public const int DefaultPackJewelCount = 10;

    /// <summary>
    /// Seconds from the start of the effect until the shown balance is refreshed; the jewels
    /// themselves are paid before it starts.
    /// </summary>
    private const float GainPaySeconds = 1f;
    /// <summary>
    /// Seconds the effect stays after the refresh, which makes 2.083 in all.
    /// </summary>
    private const float GainRestSeconds = 1.083f;


    /// <summary>
    /// A given pack size wins over the option table, even when it is 0; only null falls back to the
    /// option and its default.
    /// </summary>
    public UIPopupJewelShopFree(int? packJewelCount = null) : base("UIPopupJewelShopFree")
    {
        PackJewelCount = packJewelCount ?? PlayerDataManager.Inst.GetOptionInt(OptionPackJewelCount, DefaultPackJewelCount);
        var panel = Add(UiKit.DialogPanel("MainPanel", new Vector2(600f, 680f)));
        panel.Add(UiKit.Text("Title", "Free Jewels", new Vector2(520f, 80f), 46f, UiKit.Ink, "Display", "JEWEL_SHOP_FREE_TITLE")).Position = new Vector2(0f, 260f);
        panel.Add(UiKit.Text("Desc", "Watch a short video and get free jewels!", new Vector2(520f, 100f), 30f, UiKit.SoftInk, key: "JEWEL_SHOP_FREE_DESC")).Position = new Vector2(0f, 170f);
        var balance = panel.Add(new Node("Balance") { Position = new Vector2(0f, 70f) });
        balance.Add(UiKit.Text("Label", "Your jewels", new Vector2(300f, 50f), 28f, UiKit.SoftInk, key: "JEWEL_SHOP_BALANCE")).Position = new Vector2(-60f, 0f);
        textCurJewel = balance.Add(UiKit.Text("textCurJewel", "0", new Vector2(160f, 50f), 34f, UiKit.Ink, "Display"));
        textCurJewel.Position = new Vector2(150f, 0f);
        var pack = panel.Add(new Node("Pack") { Position = new Vector2(0f, -50f) });
        pack.Add(UiKit.Picture("Jewel", "ui/jewel", new Vector2(100f, 100f), Color.FromHex("#4FD2FF"), new Vector2(-80f, 0f)));
        // Written once here. PackJewelCount has no setter, so the number shown stays equal to the
        // number paid.
        pack.Add(UiKit.Text("Count", "x" + PackJewelCount.ToString(CultureInfo.InvariantCulture), new Vector2(160f, 80f), 52f, UiKit.Ink, "Display")).Position = new Vector2(60f, 0f);
        objGainEffect = panel.Add(new Node("GainEffect") { Position = new Vector2(0f, -50f) });
        objGainEffect.Add(UiKit.Picture("Glow", "ui/jewel", new Vector2(180f, 180f), UiKit.Gold));
        objGainEffect.SetActive(false);
        ButtonShowAd = panel.Add(UiKit.TextButton("ButtonShowAd", UiKit.ButtonStyle.Pink, "Watch video", new Vector2(340f, 100f), 38f, "BUTTON_WATCH_VIDEO"));
        ButtonShowAd.Position = new Vector2(0f, -230f);
        ButtonShowAd.Clicked += OnPressShowAd;
        panel.Add(UiKit.CloseButton(new Vector2(270f, 310f))).Clicked += OnEventClose;
        Add(new PopupOpenTweener(panel));
    }

    public int PackJewelCount { get; }

    public Label textCurJewel { get; }

    public Node objGainEffect { get; }

    public Button ButtonShowAd { get; }

    /// <summary>
    /// The furthest point of the current attempt, sent as the conversion step on closing. Opening
    /// resets it, so each opening is measured from the start.
    /// </summary>
    public AppEventManager.AdRewardReachedStep adRewardReachedStep { get; private set; }

    public override void Open(PopupType type, Action? actionEvent, Action? actionNegativeEvent, Action? actionCloseEvent)
    {
        base.Open(type, actionEvent, actionNegativeEvent, actionCloseEvent);
        adRewardReachedStep = AppEventManager.AdRewardReachedStep.Popup_Opened;
        ShowBalance();
    }

    public void OnPressShowAd()
    {
        UISound.Play(UISound.Click);
        // Tested before the step advances, so a press without a connection is still reported as
        // Popup_Opened and not as a started video.
        if (ReachabilityManager.Inst.CurrentNetStatus == NetStatus.Offline)
        {
            PopupManager.Inst.Open(PopupType.PopupNetworkOffline);
            return;
        }
        adRewardReachedStep = AppEventManager.AdRewardReachedStep.Clicked_ADWatching_Button;
        AdNetworkManager.Inst.ShowRewardVideoAd(AppEventManager.AdPlacement.Free_Jewel, OnRewardedByAD, null);
    }

    public override void OnEventClose()
    {
        // Read before the base close runs, so the report carries the step reached while the dialog
        // was open.
        var step = adRewardReachedStep;
        base.OnEventClose();
        UISound.Play(UISound.Click);
        AppEventManager.Inst.SendAppEventAdRewardConversionRate(AppEventManager.AdPlacement.Free_Jewel, step);
    }

    /// <summary>
    /// The pack is paid the moment the video earns it, with the video's own record, so that neither a
    /// quit during the effect nor a dialog closed meanwhile loses it; the balance shown catches up when
    /// the effect reaches it.
    /// </summary>
    private void OnRewardedByAD()
    {
        // Must stay ahead of the destroyed check below: a player whose dialog has gone is still
        // paid, and only the step and the effect are skipped.
        PlayerDataManager.Inst.IncreaseJewel(PackJewelCount, AppEventManager.EarnedBy.Reward_AD);
        if (IsDestroyed)
        {
            return;
        }
        adRewardReachedStep = AppEventManager.AdRewardReachedStep.Completed;
        StartRoutine(Gain());
    }

    /// <summary>
    /// Shows the glow, waits one second, updates the balance, then waits again before hiding the
    /// glow. It only displays; if it is cut short, no jewels are lost.
    /// </summary>
    private IEnumerator Gain()
    {
        UIManager.Inst.HideLoading();
        objGainEffect.SetActive(true);
        yield return Wait.Seconds(GainPaySeconds);
        ShowBalance();
        yield return Wait.Seconds(GainRestSeconds);
        objGainEffect.SetActive(false);
    }

    /// <summary>
    /// Reads the current total each time instead of adding the pack to the old text, so jewels
    /// gained elsewhere are included. The invariant format gives plain digits, such as 1250.
    /// </summary>
    private void ShowBalance() => textCurJewel.Text = PlayerDataManager.Inst.JewelCount.ToString(CultureInfo.InvariantCulture);
}
