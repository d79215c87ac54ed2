using System.Collections;
using System.Globalization;
using System.Numerics;
using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Frame;

/// <summary>
/// The age screen. If the publisher's common server says this game must ask, the player types their
/// age once; the age is kept and grows by one for each calendar year that passes. Whether the screen
/// is in force, and the age, decide the ad units and the content rating of the rewarded videos, so
/// those start from <see cref="acceptEvent"/>. The screen lies over whatever is showing until it is
/// answered, and destroys itself when done.
/// </summary>
public sealed class PopupTevGoogleFamiliesPolicy : Node
{
    public const string KEY_AGES = "VRDA_Ages";
    public const string KEY_INPUTTED_YEAR = "VRDA_InputtedYear";
    public const string RequestPath = "common/gg_family";

    /// <summary>The ages a player can give: a whole number in this range, anything else keeps the button off.</summary>
    public const int MinAge = 1;
    public const int MaxAge = 120;

    private const long AnswerCap = 64 * 1024;
    private bool _ageKnown;
    private string _answerText = "";

    public PopupTevGoogleFamiliesPolicy() : base("PopupTevGoogleFamiliesPolicy")
    {
        FillParent = true;
        ObjView = Add(ComplianceLayer.Backdrop());
        var panel = ObjView.Add(UiKit.DialogPanel("Panel", new Vector2(620f, 760f)));
        TextInputAge = panel.Add(new Label("TextInputAge", "") { Size = new Vector2(540f, 70f), Position = new Vector2(0f, 290f), FontSize = 40f, Color = UiKit.Ink, Font = "Display" });
        InputAge = panel.Add(new TextInput("InputAge") { Size = new Vector2(240f, 96f), Position = new Vector2(0f, 170f), MaxLength = 3, CornerRadius = 24f, FallbackColor = Color.FromHex("#E6DCF5"), Placeholder = "Age" });
        InputAge.TextLabel.FontSize = 48f;
        InputAge.TextLabel.Align = TextAlign.Center;
        InputAge.TextLabel.Color = UiKit.Ink;
        InputAge.TextChanged += OnInputAgeChanged;
        TextDesc = panel.Add(new Label("TextDesc", "") { Size = new Vector2(540f, 220f), Position = new Vector2(0f, -10f), FontSize = 30f, Color = UiKit.SoftInk, Wrap = true });
        LinkPP = AddLink(panel, "BtnPrivacyPolicy", "Privacy Policy", "AGE_LINK_PRIVACY", new Vector2(-140f, -160f), OnPressOutLinkPP);
        LinkTS = AddLink(panel, "BtnTermsOfUse", "Terms of Use", "AGE_LINK_TERMS", new Vector2(140f, -160f), OnPressOutLinkTS);
        ButtonAccept = panel.Add(UiKit.TextButton("ButtonAccept", UiKit.ButtonStyle.Green, "ACCEPT", new Vector2(320f, 100f)));
        ButtonAccept.Position = new Vector2(0f, -285f);
        ButtonAccept.Clicked += OnPressAccept;
        TextButtonAccept = (Label)ButtonAccept.Children[0];
        // Until an age is typed a quiet grey button in dark ink stands in its place: a faded green one could hardly be read.
        ButtonAcceptOff = panel.Add(UiKit.TextButton("ButtonAcceptOff", UiKit.ButtonStyle.Grey, "ACCEPT", new Vector2(320f, 100f)));
        ButtonAcceptOff.Position = ButtonAccept.Position;
        SetAcceptable(false);
        // Hidden until the check says otherwise.
        ObjView.SetActive(false);
    }

    /// <summary>The age entered, as last updated (grown by the years since it was stored).</summary>
    public static int Age => age;

    /// <summary>True once the server has said this game must ask the age; never reset during a run.</summary>
    public static bool ShowPopup
    {
        get => Answers.Value.ShowPopup;
        private set => Answers.Value.ShowPopup = value;
    }

    /// <summary>Set when the server answers its shut-down mark; nothing acts on it.</summary>
    public static bool ShutDown
    {
        get => Answers.Value.ShutDown;
        private set => Answers.Value.ShutDown = value;
    }

    private static int age
    {
        get => Answers.Value.Age;
        set => Answers.Value.Age = value;
    }

    /// <summary>What the running game's age screen found out.</summary>
    private static readonly WorldLocal<AgeAnswers> Answers = new(static () => new AgeAnswers());

    /// <summary>The codes the server knows the studio and this game by.</summary>
    public string StudioID { get; set; } = "";

    public string ProjectID { get; set; } = "0";

    public string URLOutLinkForPP { get; set; } = "";

    public string URLOutLinkForTS { get; set; } = "";

    /// <summary>Fonts for the screen's texts; unset ones leave the texts' own.</summary>
    public string? CustomFont { get; set; }

    public string? CustomKoreanFont { get; set; }

    public string? CustomJapaneseFont { get; set; }

    /// <summary>The common server's base address; empty asks nothing and finishes at once.</summary>
    public string ServerUrl { get; set; } = "";

    /// <summary>Testers' look at the screen (--preview age): no server is asked and nothing is stored.</summary>
    public bool IsPreview { get; init; }

    public Image ObjView { get; }

    public Label TextInputAge { get; }

    public TextInput InputAge { get; }

    public Label TextDesc { get; }

    public Label TextButtonAccept { get; }

    public Button ButtonAccept { get; }

    /// <summary>What stands where the accept button is while no age is typed.</summary>
    public Button ButtonAcceptOff { get; }

    public Button LinkPP { get; }

    public Button LinkTS { get; }

    /// <summary>Run once when the screen is done, accepted by the player or skipped.</summary>
    public List<Action> acceptEvent { get; } = new();

    /// <summary>Reads a typed age: a whole number from 1 to 120, else 0 (the button stays off).</summary>
    public static int ReadAge(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value is >= MinAge and <= MaxAge ? value : 0;

    public void OnInputAgeChanged(string text)
    {
        age = ReadAge(text);
        SetAcceptable(age > 0);
    }

    public void OnPressAccept()
    {
        if (IsDestroyed || (ObjView.ActiveSelf && !ButtonAccept.Enabled))
        {
            return;
        }
        if (ObjView.ActiveSelf)
        {
            UISound.Play(UISound.Click);
        }
        if (ShowPopup)
        {
            var settings = World!.Settings;
            var year = World.Clock.Now.Year;
            settings.RunInTransaction(() =>
            {
                settings.SetInt(KEY_AGES, age);
                settings.SetInt(KEY_INPUTTED_YEAR, year);
            });
        }
        var handlers = acceptEvent.ToArray();
        acceptEvent.Clear();
        foreach (var handler in handlers)
        {
            handler();
        }
        Destroy();
    }

    public void OnPressOutLinkPP() => OpenLink(URLOutLinkForPP);

    public void OnPressOutLinkTS() => OpenLink(URLOutLinkForTS);

    protected override void Start()
    {
        ObjView.SetActive(false);
        var settings = World!.Settings;
        age = settings.GetInt(KEY_AGES, 0);
        if (age != 0)
        {
            age += Math.Max(0, World.Clock.Now.Year - settings.GetInt(KEY_INPUTTED_YEAR, World.Clock.Now.Year));
            _ageKnown = true;
        }
        if (IsPreview)
        {
            Show(null);
            return;
        }
        StartRoutine(CheckServer());
    }

    private IEnumerator CheckServer()
    {
        POPUP_SHOWN_STATUS? status = null;
        if (ServerUrl.Length == 0)
        {
            Log.Info("age check skipped : no common server configured");
        }
        else
        {
            var fields = new[] { new KeyValuePair<string, string>("studio_id", StudioID), new KeyValuePair<string, string>("app_id", ProjectID) };
            var request = World!.Http.PostForm(ServerAddress.Join(ServerUrl, RequestPath), fields, static text => text.Length == 0 ? null : POPUP_SHOWN_STATUS.Read(text), maxBytes: AnswerCap);
            yield return request.UntilDone;
            var result = request.Result!;
            _answerText = result.Success ? result.Text : "";
            Log.Info("age check : " + (result.Success ? _answerText : result.Error));
            status = request.Value;
        }
        if (status?.popup_on_android == 1)
        {
            ShowPopup = true;
        }
        else if (status?.popup_on_android == 2)
        {
            ShutDown = true;
        }
        if (!ShowPopup || _ageKnown)
        {
            OnPressAccept();
            yield break;
        }
        Show(status);
    }

    private void Show(POPUP_SHOWN_STATUS? status)
    {
        ObjView.SetActive(true);
        var language = LocalizingStringManager.Inst.Language;
        var font = language == SystemLanguage.Korean && CustomKoreanFont != null ? CustomKoreanFont
            : language == SystemLanguage.Japanese && CustomJapaneseFont != null ? CustomJapaneseFont
            : CustomFont;
        if (font != null)
        {
            foreach (var label in new[] { TextInputAge, TextDesc, TextButtonAccept, AcceptOffLabel, InputAge.TextLabel, (Label)LinkPP.Children[0], (Label)LinkTS.Children[0] })
            {
                label.Font = font;
            }
        }
        if (language == SystemLanguage.Korean)
        {
            TextInputAge.Text = "당신의 나이를 입력해주세요.";
            TextDesc.Text = string.IsNullOrEmpty(status?.string_kr) ? "최상의 플레이를 위해서 정확한 나이를 입력해주세요. 아래의 약관을 읽고 동의하면 기존과 동일하게 무료로 게임을 즐길 수 있습니다" : status.string_kr;
            TextButtonAccept.Text = "확인";
        }
        else
        {
            TextInputAge.Text = "Please enter your age.";
            TextDesc.Text = string.IsNullOrEmpty(status?.string_en) ? "By choosing Accept, I agree with the Terms of Use and Privacy Policy." : status.string_en;
            TextButtonAccept.Text = "ACCEPT";
        }
        LinkPP.SetActive(UrlOpener.IsAllowed(URLOutLinkForPP));
        LinkTS.SetActive(UrlOpener.IsAllowed(URLOutLinkForTS));
        // Without its links the text moves into the middle of the space they leave.
        TextDesc.Position = new Vector2(0f, LinkPP.ActiveSelf || LinkTS.ActiveSelf ? -10f : -60f);
        InputAge.Placeholder = LocalizingStringManager.Inst.HasKey("AGE_INPUT_HINT") ? LocalizingStringManager.Inst.GetLangValue("AGE_INPUT_HINT") : InputAge.Placeholder;
        AcceptOffLabel.Text = TextButtonAccept.Text;
        SetAcceptable(false);
        InputAge.Focus();
    }

    private Label AcceptOffLabel => (Label)ButtonAcceptOff.Children[0];

    private void SetAcceptable(bool on)
    {
        ButtonAccept.Enabled = on;
        ButtonAccept.SetActive(on);
        ButtonAcceptOff.SetActive(!on);
    }

    private void OpenLink(string address)
    {
        UISound.Play(UISound.Click);
        World!.Urls.Open(address);
    }

    private static Button AddLink(Node panel, string name, string text, string key, Vector2 position, Action onClick)
    {
        var link = panel.Add(new Button(name) { Size = new Vector2(250f, 60f), Position = position, FallbackColor = new Color(1f, 1f, 1f, 0f) });
        link.Add(UiKit.Text("Text", text, new Vector2(250f, 60f), 28f, UiKit.Link, key: key));
        link.Clicked += onClick;
        return link;
    }

    private sealed class AgeAnswers
    {
        public bool ShowPopup { get; set; }

        public bool ShutDown { get; set; }

        public int Age { get; set; }
    }
}
