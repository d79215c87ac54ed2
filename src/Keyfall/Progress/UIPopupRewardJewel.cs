/*
 * Announces jewels that the opener has already paid, and pays only the extra share when the player
 * doubles them with a video. The opener calls SetData right after opening, and the origin it
 * passes decides whether doubling is offered and what follows. Both the OK button and the doubling
 * callback end in StartClosing, which plays the jewel effect with input off and then closes. After
 * a daily bonus, that same routine opens the next bonus offer if one remains.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Progress;

/// <summary>
/// The jewels-received dialog: shows the amount its opener has just paid, may offer to double it for
/// a video (after a quest reward), and after a daily bonus leads on to the next daily bonus offer.
/// </summary>
public sealed class UIPopupRewardJewel : Popup
{
    /// <summary>
    /// Where the jewels came from. RewardDailyQuest offers the doubling video, DailyBonus continues
    /// to the next bonus after closing, and ETC does neither.
    /// </summary>
    public enum ByWhere
    {
        DailyBonus = 0,
        RewardDailyQuest = 1,
        ETC = 2,
    }

    private const float OpenStartScale = 0.2f;
    private const float OpenTime = 0.5f;
    private const float CloseEffectTime = 0.5f;

    /// <summary>
    /// Set when closing begins and never cleared. It keeps a second press during the effect from
    /// starting another close or another video.
    /// </summary>
    private bool _closing;

    public UIPopupRewardJewel() : base("UIPopupRewardJewel")
    {
        ObjMainPanel = Add(UiKit.DialogPanel("MainPanel", new Vector2(600f, 600f)));
        var title = ObjMainPanel.Add(UiKit.Text("Title", "You got jewels!", new Vector2(520f, 80f), 46f, UiKit.Ink, "Display", "REWARD_JEWEL_TITLE"));
        title.Position = new Vector2(0f, 220f);
        ObjMainPanel.Add(UiKit.Picture("Jewel", "ui/jewel", new Vector2(120f, 120f), Color.FromHex("#4FD2FF"), new Vector2(0f, 90f)));
        TextRecvedJewelCount = ObjMainPanel.Add(UiKit.Text("TextRecvedJewelCount", "+0", new Vector2(400f, 90f), 64f, UiKit.Ink, "Display"));
        TextRecvedJewelCount.Position = new Vector2(0f, -30f);
        ObjButtonByAD = ObjMainPanel.Add(UiKit.TextButton("ObjButtonByAD", UiKit.ButtonStyle.Pink, "Double it with a video", new Vector2(440f, 90f), 32f, "REWARD_JEWEL_DOUBLE"));
        ObjButtonByAD.Position = new Vector2(0f, -140f);
        ObjButtonByAD.Clicked += OnPressDoubleJewelByAD;
        // Hidden until SetData names an origin that allows doubling.
        ObjButtonByAD.SetActive(false);
        ObjButton = ObjMainPanel.Add(UiKit.TextButton("ObjButton", UiKit.ButtonStyle.Green, "OK", new Vector2(300f, 90f), 38f, "BUTTON_OK"));
        ObjButton.Position = new Vector2(0f, -240f);
        ObjButton.Clicked += OnEventClose;
    }

    public Image ObjMainPanel { get; }

    public Label TextRecvedJewelCount { get; }

    public Button ObjButton { get; }

    public Button ObjButtonByAD { get; }

    public int recvJewelCount { get; private set; }

    public ByWhere byWhere { get; private set; } = ByWhere.ETC;

    /// <summary>Called by the opener right after opening; the jewels are already paid.</summary>
    public void SetData(int recvJewelCount, ByWhere byWhere)
    {
        this.recvJewelCount = recvJewelCount;
        this.byWhere = byWhere;
        TextRecvedJewelCount.Text = "+" + recvJewelCount.ToString(CultureInfo.InvariantCulture);
        ObjButtonByAD.SetActive(byWhere == ByWhere.RewardDailyQuest);
    }

    /// <summary>
    /// Shrinks the panel before Start animates it to full size.
    /// </summary>
    protected override void Awake()
    {
        ObjMainPanel.Scale = new Vector2(OpenStartScale);
    }

    protected override void Start()
    {
        // Starts from the same 0.2 scale that Awake set, so the panel does not jump when the tween
        // takes over.
        Tween.ScaleTo(ObjMainPanel, Vector2.One, OpenTime, Ease.InOutBack).From(OpenStartScale);
        SoundSFX.Play(SFXIndex.GetJewelInShop2);
    }

    /// <summary>The OK control (and the back key).</summary>
    public override void OnEventClose()
    {
        if (_closing)
        {
            return;
        }
        UISound.Play(UISound.Click);
        StartClosing();
    }

    public void OnPressDoubleJewelByAD()
    {
        if (_closing)
        {
            return;
        }
        AdNetworkManager.Inst.ShowRewardVideoAd(AppEventManager.AdPlacement.Daily_Quest, OnDoubledByAD, null);
    }

    private void OnDoubledByAD()
    {
        if (_closing || IsDestroyed)
        {
            return;
        }
        // Adds the same count once more, as the opener has paid the first share: 20 already paid
        // plus 20 here makes 40.
        PlayerDataManager.Inst.IncreaseJewel(recvJewelCount, AppEventManager.EarnedBy.ETC);
        StartClosing();
    }

    private void StartClosing()
    {
        // Set before the routine starts, so the guards hold from the first moment of the effect.
        _closing = true;
        StartRoutine(Closing());
    }

    /// <summary>
    /// Plays the jewel effect for half a second, closes the dialog, then follows up according to
    /// origin. Input is off during the wait and must be switched on again before the close, or the
    /// next dialog could not be pressed.
    /// </summary>
    private IEnumerator Closing()
    {
        var ui = UIManager.Inst;
        ui.DisableEventSystem();
        ui.ShowGetJewelEffect(ObjMainPanel, ObjButton.Position);
        yield return Wait.Seconds(CloseEffectTime);
        ui.EnableEventSystem();
        // Kept in a local before the dialog closes, so the follow-up does not read a closed
        // dialog's state.
        var after = byWhere;
        base.OnEventClose();
        if (after == ByWhere.DailyBonus)
        {
            var player = PlayerDataManager.Inst;
            // With two bonuses a day, claiming the first leaves 1, so the daily bonus dialog opens
            // again, now with its video offer. At 0 it stays closed.
            if (player.GetDailyBonusRemainCount() > 0)
            {
                PopupManager.Inst.Open(PopupType.PopupDailyBonus);
            }
            // Called after any daily bonus, whether or not another offer was opened.
            player.CheckKorThanksGivingDayPopup();
        }
    }
}
