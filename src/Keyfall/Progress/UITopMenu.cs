using System.Collections;
using System.Globalization;
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Lobby;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Progress;

/// <summary>
/// The bar at the top of the lobby: the jewel counter with its spend effect, the timed free jewels,
/// the sound switch, the tile selector, and the buttons for quests, sharing, the ranking, options,
/// credits and the support mail. Which buttons show is decided each time the lobby shows it.
/// </summary>
public sealed class UITopMenu : ManagerSingleton<UITopMenu>
{
    /// <summary>Rewarded videos watched to the reward before the support mail is offered.</summary>
    public const int SupportMailRewardAdCount = 30;

    private const float BarY = 590f;
    private const float StripY = 470f;

    private const float DecreaseEffectSeconds = 1f;
    private static readonly Vector2 IconSize = new(84f, 84f);
    private static readonly Vector2 BarIconSize = new(70f, 70f);
    private static readonly Vector2 JewelPillPosition = new(-232f, BarY);

    private Routine? _decreaseRoutine;

    public UITopMenu()
    {
        FillParent = true;
        Add(new Image("Bar", "ui/top_bar") { Size = new Vector2(720f, 100f), Position = new Vector2(0f, BarY), FallbackColor = Color.FromHex("#E6A4E4") });

        var pill = Add(new Image("JewelPill") { Size = new Vector2(214f, 64f), Position = JewelPillPosition, FallbackColor = new Color(0.23f, 0.13f, 0.38f, 0.55f), CornerRadius = 32f });
        pill.Add(UiKit.Picture("Jewel", "ui/jewel", new Vector2(62f, 62f), Color.FromHex("#4FD2FF"), new Vector2(-80f, 2f)));
        var count = pill.Add(new Label("JewelCount", "0") { Size = new Vector2(140f, 60f), Position = new Vector2(24f, 0f), Font = "Display", FontSize = 40f, Color = Color.White, OutlineColor = new Color(0f, 0f, 0f, 0.3f), OutlineWidth = 2f });
        jewelUpdate = count.Add(new JewelUpdate());
        effDecreaseJewel = Add(BuildDecreaseEffect());
        effDecreaseJewel.SetActive(false);

        objJewelTimeBonus = Add(new UIFreeJewelByTime { Position = new Vector2(-6f, BarY), Scale = new Vector2(0.88f, 0.88f) });

        ButtonSupportMail = Add(BarButton("ButtonSupportMail", "ui/menu_mail", Color.FromHex("#4FA3F7"), 152f));
        ButtonSupportMail.Clicked += OnPressButtonSupportMail;
        toggleSound = Add(new Toggle("ToggleSound", "ui/menu_sound_on", "ui/menu_sound_off") { Size = BarIconSize, Position = new Vector2(232f, BarY), FallbackColor = Color.FromHex("#5C8DF0"), CornerRadius = 35f });
        toggleSound.SetIsOnWithoutNotify(true);
        toggleSound.ValueChanged += OnPressButtonSoundOnOff;
        ButtonOption = Add(BarButton("ButtonOption", "ui/menu_options", Color.FromHex("#8A63D2"), 312f));
        ButtonOption.Clicked += OnPressButtonCOption;

        ButtonDailyQuest = Add(StripButton("ButtonDailyQuest", "ui/menu_quest", Color.FromHex("#F08A24"), "TOP_MENU_DAILY_QUEST", "Quests", -290f));
        ButtonDailyQuest.Clicked += OnPressButtonDailyQuest;
        ObjDailyQuestAlarm = ButtonDailyQuest.Add(new Image("Alarm") { Size = new Vector2(34f, 34f), Position = new Vector2(32f, 32f), FallbackColor = Color.FromHex("#FF3D6E"), CornerRadius = 17f });
        ObjDailyQuestAlarm.Add(new Label("Mark", "!") { Size = new Vector2(34f, 34f), Font = "Display", FontSize = 26f, Color = Color.White });
        ObjDailyQuestAlarm.SetActive(false);
        ButtonShare = Add(StripButton("ButtonShare", "ui/menu_share", Color.FromHex("#34C77B"), "TOP_MENU_SHARE", "Share", -180f));
        ButtonShare.Clicked += OnPressButtonShareWithFriends;
        // The desktop build is the Android build, where the ranking exists.
        ButtonRank = Add(StripButton("ButtonRank", "ui/menu_leaderboard", Color.FromHex("#F2B233"), "TOP_MENU_RANK", "Ranking", 180f));
        ButtonRank.Clicked += OnPressButtonRank;
        ButtonCredits = Add(StripButton("ButtonCredits", "ui/menu_credits", Color.FromHex("#FF6FA8"), "TOP_MENU_CREDITS", "Credits", 290f));
        ButtonCredits.Clicked += OnPressButtonCredits;

        uiTileSelector = Add(new UITileSelector { Position = new Vector2(0f, 432f) });
    }

    public Toggle toggleSound { get; }

    public Node effDecreaseJewel { get; }

    public UIFreeJewelByTime objJewelTimeBonus { get; }

    public JewelUpdate jewelUpdate { get; }

    public UITileSelector uiTileSelector { get; }

    public Button ButtonSupportMail { get; }

    public Button ButtonOption { get; }

    public Button ButtonDailyQuest { get; }

    public Button ButtonShare { get; }

    public Button ButtonRank { get; }

    public Button ButtonCredits { get; }

    /// <summary>The mark on the quest button that says a reward is waiting; the quest manager lights it.</summary>
    public Image ObjDailyQuestAlarm { get; }

    protected override void Awake()
    {
        base.Awake();
        QuestManager.Inst.objDailyQuestClearAlarm = ObjDailyQuestAlarm;
    }

    protected override void OnEnable()
    {
        toggleSound.SetIsOnWithoutNotify(PlayerDataManager.Inst.IsOnSoundEffect);
        StopRoutine(_decreaseRoutine);
        effDecreaseJewel.SetActive(false);
        ButtonSupportMail.SetActive(AppEventManager.m_TempBox.RewardAdCount >= SupportMailRewardAdCount && PublisherConfig.Current.SupportMail.Length > 0);
        jewelUpdate.Refresh();
    }

    /// <summary>The short effect after jewels were spent in the lobby.</summary>
    public void ShowDecreaseJewelEffect()
    {
        StopRoutine(_decreaseRoutine);
        _decreaseRoutine = StartRoutine(DecreaseJewelEffect());
    }

    public IEnumerator DecreaseJewelEffect()
    {
        var effect = effDecreaseJewel;
        effect.KillTweens();
        effect.SetActive(true);
        effect.Opacity = 1f;
        effect.Position = JewelPillPosition;
        Tween.Move(effect, JewelPillPosition + new Vector2(0f, -70f), DecreaseEffectSeconds, Ease.OutCubic);
        Tween.Fade(effect, 0f, DecreaseEffectSeconds, Ease.InCubic);
        yield return Wait.Seconds(DecreaseEffectSeconds);
        effect.SetActive(false);
    }

    public void OnPressButtonSoundOnOff(bool changed)
    {
        PlayClick();
        // The choice lasts for this run only; the profile sets it on again at every start.
        PlayerDataManager.Inst.IsOnSoundEffect = changed;
    }

    public void OnPressButtonDailyQuest()
    {
        PlayClick();
        PopupManager.Inst.Open(PopupType.PopupDailyQuest);
    }

    public void OnPressButtonShareWithFriends()
    {
        PlayClick();
        PopupManager.Inst.Open(PopupType.PopupShareWithFriends, UIManager.Inst.OnShareWithFriends);
    }

    public void OnPressButtonRank()
    {
        PlayClick();
        if (PlayServiceManager.HasInstance)
        {
            PlayServiceManager.Inst.ShowLeaderBoard();
            return;
        }
        UIManager.Inst.ShowToast(Texts.Get("TOP_MENU_RANK_NOT_SIGNED_IN", "Not signed in to the ranking service."));
    }

    public void OnPressButtonCOption()
    {
        PlayClick();
        PopupManager.Inst.Open(PopupType.PopupOption);
    }

    public void OnPressButtonCredits()
    {
        PlayClick();
        PopupManager.Inst.Open(PopupType.PopupCredit);
    }

    /// <summary>Hands a prepared support mail to the system's mail application (no click sound, as the mail opens at once).</summary>
    public void OnPressButtonSupportMail()
    {
        var world = World ?? Engine.World.Current;
        var texts = Common.LocalizingStringManager.Inst;
        var link = BuildSupportMailLink(PublisherConfig.Current.SupportMail, texts.GetLangValue("CS_TITLE"), texts.GetLangValue("CS_DESCRIPTION"),
            world.Device.ModelName, world.Device.OperatingSystemName, GlobalSetting.ConfigData.AppVersion);
        world.Urls.Open(link);
    }

    /// <summary>
    /// The support mail link: subject and body escaped for an address (spaces as "%20", never "+"),
    /// the body's lines the description, a blank line, then the device model, its system and the game version.
    /// </summary>
    public static string BuildSupportMailLink(string address, string subject, string description, string model, string system, string version)
    {
        // Every part is escaped, so a model or a description with spaces or non-Latin letters still makes a valid address.
        var body = string.Format(CultureInfo.InvariantCulture, "{0}%0D%0A%0D%0A{1}%0D%0A{2}%0D%0A{3}%0D%0A",
            Utils.EscapeURLFunction(description),
            Utils.EscapeURLFunction("Device Model : " + model),
            Utils.EscapeURLFunction("Device OS : " + system),
            Utils.EscapeURLFunction("Game Version : " + version));
        return "mailto:" + address + "?subject=" + Utils.EscapeURLFunction(subject) + "&body=" + body;
    }

    private static void PlayClick() => SoundSFX.Play(SFXIndex.Click);

    private static Button BarButton(string name, string sprite, Color fallback, float x) => new(name, sprite)
    {
        Size = BarIconSize,
        Position = new Vector2(x, BarY),
        FallbackColor = fallback,
        CornerRadius = 35f,
    };

    /// <summary>A round icon button of the strip under the bar, with its name beneath.</summary>
    private static Button StripButton(string name, string sprite, Color fallback, string key, string text, float x)
    {
        var button = new Button(name, sprite) { Size = IconSize, Position = new Vector2(x, StripY), FallbackColor = fallback, CornerRadius = 42f };
        var label = button.Add(UiKit.Text("Label", text, new Vector2(112f, 30f), 22f, UiKit.Ink, "Display", key));
        label.Position = new Vector2(0f, -60f);
        label.OutlineColor = new Color(1f, 1f, 1f, 0.8f);
        label.OutlineWidth = 2f;
        return button;
    }

    private static Node BuildDecreaseEffect()
    {
        var effect = new Node("EffDecreaseJewel") { Position = JewelPillPosition };
        effect.Add(UiKit.Picture("Jewel", "ui/jewel", new Vector2(46f, 46f), Color.FromHex("#4FD2FF"), new Vector2(-52f, -64f)));
        effect.Add(new Label("Minus", "-") { Size = new Vector2(40f, 50f), Position = new Vector2(-88f, -64f), Font = "Display", FontSize = 44f, Color = Color.FromHex("#FF3D6E"), OutlineColor = Color.White, OutlineWidth = 3f });
        return effect;
    }
}
