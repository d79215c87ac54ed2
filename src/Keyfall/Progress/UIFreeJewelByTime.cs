using System.Globalization;
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Progress;

/// <summary>
/// The top menu's timed free jewels: 5 jewels for a video, offered again 5 minutes after the last
/// time (both tunable in the option table). The wait runs on the local clock from the stored moment,
/// so it goes on while the game is closed; a moment in the future (a clock set back) never makes it
/// longer than a whole wait from now.
/// </summary>
public sealed class UIFreeJewelByTime : Node
{
    public const string KEY_LAST_RECV_FREE_JEWEL = "LastRecvFreeJewel";
    public const string OptionRewardJewelCount = "FREE_JEWEL_LOBBY_COUNT";
    public const string OptionWaitSeconds = "FREE_JEWEL_LOBBY_WAIT_SECONDS";

    /// <summary>The jewels and the wait when the option table does not set them.</summary>
    public const int REWARD_JEWEL_COUNT = 5;
    public static readonly TimeSpan baseTime = TimeSpan.FromMinutes(5);

    private long _shownSeconds = -1;

    public UIFreeJewelByTime() : base("UIFreeJewelByTime")
    {
        Size = new Vector2(220f, 84f);
        // A pill button with the free-jewel icon: the icon's picture is square, so it is not stretched over the button.
        ObjButtonFree = Add(new Button("ObjButtonFree", "ui/button_green") { Size = Size, PressedSprite = "ui/button_green_pressed", Mode = ImageMode.Sliced, SliceBorder = 32f, FallbackColor = UiKit.Mint, CornerRadius = 30f });
        ObjButtonFree.Add(UiKit.Picture("Jewel", "ui/free_jewel", new Vector2(66f, 66f), Color.FromHex("#4FD2FF"), new Vector2(-64f, 2f)));
        TextRewardJewelCount = ObjButtonFree.Add(UiKit.Text("TextRewardJewelCount", "+5", new Vector2(120f, 70f), 36f, Color.White, "Display"));
        TextRewardJewelCount.OutlineColor = new Color(0f, 0f, 0f, 0.25f);
        TextRewardJewelCount.OutlineWidth = 2f;
        TextRewardJewelCount.Position = new Vector2(10f, 0f);
        // The jewels come with a video, and the button says so.
        ObjButtonFree.Add(UiKit.Picture("Video", "ui/play_video", new Vector2(50f, 38f), UiKit.Mint, new Vector2(74f, 0f))).CornerRadius = 8f;
        ObjButtonFree.Clicked += OnPressViewAD;
        ObjButtonRemainTime = Add(new Image("ObjButtonRemainTime", "ui/button_grey") { Size = Size, Mode = ImageMode.Sliced, SliceBorder = 32f, FallbackColor = Color.FromHex("#A59DB8"), CornerRadius = 30f });
        // Dark on the pale grey, as on every grey button.
        TextRemainTime = ObjButtonRemainTime.Add(UiKit.Text("TextRemainTime", "05:00", Size, 36f, UiKit.Ink, "Display"));
        ObjButtonRemainTime.SetActive(false);
    }

    public Button ObjButtonFree { get; }

    public Image ObjButtonRemainTime { get; }

    public Label TextRewardJewelCount { get; }

    public Label TextRemainTime { get; }

    public DateTime lastRecvDateTime { get; private set; }

    /// <summary>The jewels one video pays here.</summary>
    public int RewardJewelCount { get; private set; } = REWARD_JEWEL_COUNT;

    /// <summary>How long the offer waits after it was collected.</summary>
    public TimeSpan WaitTime { get; private set; } = baseTime;

    public TimeSpan remainTime { get; private set; }

    protected override void Start()
    {
        var settings = World!.Settings;
        lastRecvDateTime = Utils.ParseStoredText(settings.GetString(KEY_LAST_RECV_FREE_JEWEL, Utils.DefaultStoredText()), Utils.Now.AddDays(-1));
        var player = PlayerDataManager.Inst;
        RewardJewelCount = PositiveOption(player, OptionRewardJewelCount, REWARD_JEWEL_COUNT);
        WaitTime = TimeSpan.FromSeconds(PositiveOption(player, OptionWaitSeconds, (int)baseTime.TotalSeconds));
        TextRewardJewelCount.Text = "+" + RewardJewelCount.ToString(CultureInfo.InvariantCulture);
        Refresh();
    }

    protected override void Update() => Refresh();

    public void OnPressViewAD() => AdNetworkManager.Inst.ShowRewardVideoAd(AppEventManager.AdPlacement.Free_Jewel_Lobby, OnRewardedByAD, null);

    private void OnRewardedByAD()
    {
        var settings = (World ?? Engine.World.Current).Settings;
        var amount = RewardJewelCount;
        // The moment and the jewels are stored together: never paid without starting the wait.
        settings.RunInTransaction(() =>
        {
            lastRecvDateTime = Utils.Now;
            settings.SetString(KEY_LAST_RECV_FREE_JEWEL, Utils.ToStoredText(lastRecvDateTime));
            PlayerDataManager.Inst.IncreaseJewel(amount, AppEventManager.EarnedBy.Reward_AD);
        });
        Refresh();
        PopupManager.Inst.Open(PopupType.PopupRewardJewel);
        PopupManager.Inst.Current<UIPopupRewardJewel>()?.SetData(amount, UIPopupRewardJewel.ByWhere.ETC);
    }

    private static int PositiveOption(PlayerDataManager player, string name, int fallback)
    {
        var value = player.GetOptionInt(name, fallback);
        return value > 0 ? value : fallback;
    }

    private void Refresh()
    {
        remainTime = WaitTime - (Utils.Now - lastRecvDateTime);
        if (remainTime > WaitTime)
        {
            remainTime = WaitTime;
        }
        var ready = remainTime <= TimeSpan.Zero;
        if (ObjButtonFree.ActiveSelf != ready)
        {
            ObjButtonFree.SetActive(ready);
        }
        if (ObjButtonRemainTime.ActiveSelf == ready)
        {
            ObjButtonRemainTime.SetActive(!ready);
        }
        if (ready)
        {
            return;
        }
        // The text changes once a second; rebuilding it only then keeps the frame free of garbage.
        var seconds = (long)remainTime.TotalSeconds;
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            TextRemainTime.Text = Utils.GetTimeFormatToHour(seconds);
        }
    }
}
