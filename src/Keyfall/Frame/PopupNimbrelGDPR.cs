using System.Collections;
using System.Numerics;
using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Frame;

/// <summary>
/// The privacy consent screen. From the device's public address it learns whether the player is in
/// the European Economic Area or a neighbouring country; there, if the common server says so, it
/// shows a privacy notice the player accepts once. Everywhere else consent counts as settled. The
/// geolocation key travels only over https, and no address holding it reaches the log.
/// </summary>
public sealed class PopupNimbrelGDPR : Node
{
    public const string SavePPKey = "PPAgree";
    public const string RequestPath = "common/gdpr_info";
    public const string GeolocationFields = "49155";

    private const long AnswerCap = 64 * 1024;

    public static readonly IReadOnlyList<string> listEUCountryCode = new[]
    {
        "BE", "BG", "CZ", "DK", "DE", "EE", "IE", "GR", "ES", "FR", "HR", "IT", "CY", "LV", "LT", "LU", "HU",
        "MT", "NL", "AT", "PL", "PT", "RO", "SI", "SK", "FI", "SE", "GB", "IS", "LI", "NO", "CH", "EL", "UK",
    };

    public PopupNimbrelGDPR() : base("PopupNimbrelGDPR")
    {
        FillParent = true;
        ObjView = Add(ComplianceLayer.Backdrop());
        var panel = ObjView.Add(UiKit.DialogPanel("Panel", new Vector2(640f, 900f)));
        Title = panel.Add(UiKit.Text("Title", "Your privacy", new Vector2(560f, 80f), 46f, UiKit.Ink, "Display", "GDPR_TITLE"));
        Title.Position = new Vector2(0f, 370f);
        TextDesc1 = panel.Add(UiKit.Text("TextDesc1", "We use your device's identifier to keep your progress, to measure how the game is played and to show rewarded videos.", new Vector2(560f, 190f), 30f, UiKit.SoftInk, key: "GDPR_DESC_1"));
        TextDesc1.Position = new Vector2(0f, 220f);
        TextDesc2 = panel.Add(UiKit.Text("TextDesc2", "You can read the details in our Privacy Policy.", new Vector2(560f, 160f), 30f, UiKit.SoftInk, key: "GDPR_DESC_2"));
        TextDesc2.Position = new Vector2(0f, 40f);
        var link = panel.Add(new Button("BtnOutLinkPP") { Size = new Vector2(560f, 64f), Position = new Vector2(0f, -70f), FallbackColor = new Color(1f, 1f, 1f, 0f) });
        TextOutLinkPP = link.Add(new Label("TextOutLinkPP", "") { Size = new Vector2(560f, 64f), FontSize = 26f, Color = UiKit.Link });
        link.Clicked += OnPressOutLinkPP;
        // A lavender box, so the empty check box stands out on the pale panel.
        ToggleAccept = panel.Add(new Toggle("ToggleAccept", "ui/check", null) { Size = new Vector2(64f, 64f), Position = new Vector2(-250f, -170f), CornerRadius = 14f, FallbackColor = Color.FromHex("#D9CCEF") });
        ToggleAccept.ValueChanged += OnToggleValueChagned;
        var acceptLine = panel.Add(new Button("BtnAccept") { Size = new Vector2(440f, 90f), Position = new Vector2(40f, -170f), FallbackColor = new Color(1f, 1f, 1f, 0f) });
        TextAccept = acceptLine.Add(UiKit.Text("Text", "I have read and accept the Privacy Policy.", new Vector2(440f, 90f), 28f, UiKit.Ink, key: "GDPR_ACCEPT_LINE", align: TextAlign.Left));
        acceptLine.Clicked += OnPressAccept;
        ObjButtonOKEnabled = panel.Add(UiKit.TextButton("ObjButtonOKEnabled", UiKit.ButtonStyle.Green, "OK", new Vector2(300f, 100f)));
        ObjButtonOKEnabled.Position = new Vector2(0f, -340f);
        ObjButtonOKEnabled.Clicked += OnPressOK;
        ObjButtonOKDisabled = panel.Add(UiKit.TextButton("ObjButtonOKDisabled", UiKit.ButtonStyle.Grey, "OK", new Vector2(300f, 100f)));
        ObjButtonOKDisabled.Position = new Vector2(0f, -340f);
        SetButtonOKInteracable(false);
        // Hidden until the check says otherwise.
        ObjView.SetActive(false);
    }

    /// <summary>The one screen: the one loaded, else a new hidden one over every scene.</summary>
    public static PopupNimbrelGDPR Instance
    {
        get
        {
            var world = World.Current;
            return world.FindActive<PopupNimbrelGDPR>() ?? world.OverlayLayer.Add(new PopupNimbrelGDPR());
        }
    }

    /// <summary>Not sent to the server.</summary>
    public string ProjectID { get; set; } = "None";

    public string URLOutLinkForPP { get; set; } = "";

    /// <summary>The common server's base address; empty makes every consent check come back empty.</summary>
    public string ServerUrl { get; set; } = "";

    /// <summary>The geolocation endpoint (https) and its access key.</summary>
    public string GeolocationUrl { get; set; } = "";

    public string GeolocationKey { get; set; } = "";

    public string? CustomFont { get; set; }

    public Image ObjView { get; }

    public Label Title { get; }

    public Label TextDesc1 { get; }

    public Label TextDesc2 { get; }

    public Label TextOutLinkPP { get; }

    public Label TextAccept { get; }

    public Toggle ToggleAccept { get; }

    public Button ObjButtonOKEnabled { get; }

    public Button ObjButtonOKDisabled { get; }

    /// <summary>True once a check has finished, whatever it found (shown, settled, or asked again next time).</summary>
    public bool IsChecked { get; private set; }

    /// <summary>
    /// The geolocation request: the endpoint with "fields" and, over https only, the access key. Over
    /// plain http (a tester's own server) the key stays behind rather than travel in the clear.
    /// </summary>
    public static string GeolocationAddress(string endpoint, string key)
    {
        var query = "fields=" + GeolocationFields;
        if (key.Length > 0 && endpoint.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            query += "&key=" + Uri.EscapeDataString(key);
        }
        return endpoint + (endpoint.Contains('?') ? "&" : "?") + query;
    }

    /// <summary>Whether a country code lies in the area the notice is for.</summary>
    public static bool IsInArea(string code) => listEUCountryCode.Contains(code.ToUpperInvariant());

    /// <summary>The consent check; <paramref name="storeMarket"/> and <paramref name="appVersion"/> go to the server when not empty.</summary>
    public void CheckGDPR(bool firstUser, string storeMarket, string appVersion)
    {
        if (World!.Settings.GetInt(SavePPKey, 0) != 0)
        {
            IsChecked = true;
            Destroy();
            return;
        }
        StartRoutine(CheckLocation(firstUser, storeMarket, appVersion));
    }

    public void OnPressAccept()
    {
        UISound.Play(UISound.Click);
        ToggleAccept.IsOn = !ToggleAccept.IsOn;
    }

    public void OnToggleValueChagned(bool isOn) => SetButtonOKInteracable(isOn);

    public void SetButtonOKInteracable(bool isOn)
    {
        ObjButtonOKEnabled.SetActive(isOn);
        ObjButtonOKDisabled.SetActive(!isOn);
    }

    public void OnPressOK()
    {
        UISound.Play(UISound.Click);
        World!.Settings.SetInt(SavePPKey, 1);
        Destroy();
    }

    public void OnPressOutLinkPP()
    {
        UISound.Play(UISound.Click);
        World!.Urls.Open(URLOutLinkForPP);
    }

    /// <summary>Testers' look at the screen (--preview consent): shown without asking anyone.</summary>
    public bool IsPreview { get; init; }

    protected override void Start()
    {
        ObjView.SetActive(false);
        if (IsPreview)
        {
            IsChecked = true;
            Show(null);
        }
    }

    private IEnumerator CheckLocation(bool firstUser, string storeMarket, string appVersion)
    {
        ObjView.SetActive(false);
        var inArea = true;
        if (GeolocationUrl.Length == 0)
        {
            Log.Info("location unknown : no geolocation service configured");
        }
        else
        {
            var request = World!.Http.GetText(GeolocationAddress(GeolocationUrl, GeolocationKey), LocationData.Read, maxBytes: AnswerCap);
            yield return request.UntilDone;
            if (!request.Result!.Success)
            {
                Log.Info("location unknown : " + request.Result.Error);
            }
            else if (request.Value is { } location)
            {
                Log.Info("CountryCode = " + location.countryCode);
                inArea = IsInArea(location.countryCode);
            }
            else
            {
                // An answer without a country is no proof of being outside the area.
                Log.Info("location unknown : answer unreadable");
            }
        }
        if (!inArea)
        {
            World!.Settings.SetInt(SavePPKey, 1);
            Finish();
            yield break;
        }
        if (ServerUrl.Length == 0)
        {
            Log.Info("consent check skipped : no common server configured");
            Finish();
            yield break;
        }
        var fields = new List<KeyValuePair<string, string>> { new("deviceID", World!.Device.UniqueIdentifier) };
        if (!string.IsNullOrEmpty(storeMarket))
        {
            fields.Add(new("storeMarket", storeMarket));
        }
        if (!string.IsNullOrEmpty(appVersion))
        {
            fields.Add(new("appVersion", appVersion));
        }
        var consent = World.Http.PostForm(ServerAddress.Join(ServerUrl, RequestPath), fields, GDPRStatus.Read, maxBytes: AnswerCap);
        yield return consent.UntilDone;
        var answer = consent.Result!.Success ? consent.Result.Text : "";
        if (answer.Trim().Length == 0)
        {
            Log.Info("consent check : no answer" + (consent.Result.Success ? "" : " (" + consent.Result.Error + ")"));
            Finish();
            yield break;
        }
        var status = consent.Value;
        if (status == null || status.status == 2 || (status.status == 1 && firstUser))
        {
            Show(status);
        }
        IsChecked = true;
    }

    private void Finish() => IsChecked = true;

    /// <summary>The server's words for a paragraph; its language key, which would fill it once the view shows, goes.</summary>
    private static void Replace(Label paragraph, string text)
    {
        paragraph.FindChild("LocalizingText")?.Destroy();
        paragraph.Text = text;
    }

    private void Show(GDPRStatus? status)
    {
        ObjView.SetActive(true);
        if (!string.IsNullOrEmpty(status?.text_1))
        {
            Replace(TextDesc1, status.text_1);
        }
        if (!string.IsNullOrEmpty(status?.text_2))
        {
            Replace(TextDesc2, status.text_2);
        }
        TextOutLinkPP.Text = URLOutLinkForPP;
        TextOutLinkPP.Parent!.SetActive(URLOutLinkForPP.Length > 0);
        SetButtonOKInteracable(false);
        if (CustomFont != null)
        {
            foreach (var label in new[] { Title, TextDesc1, TextDesc2, TextOutLinkPP, TextAccept, (Label)ObjButtonOKEnabled.Children[0], (Label)ObjButtonOKDisabled.Children[0] })
            {
                label.Font = CustomFont;
            }
        }
    }
}
