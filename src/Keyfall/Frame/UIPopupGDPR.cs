using Keyfall.Common;

namespace Keyfall.Frame;

/// <summary>A short privacy notice with a way to the privacy policy.</summary>
public sealed class UIPopupGDPR : Popup
{
    public UIPopupGDPR() : base("UIPopupGDPR")
    {
        var layout = new MessageLayout(this, "GDPR_TITLE", "Your privacy", "GDPR_DESC_1", "We use your device's identifier to keep your progress, to measure how the game is played and to show rewarded videos.");
        ButtonShowDetails = layout.AddButton(UiKit.ButtonStyle.Blue, "POPUP_GDPR_DETAILS", "Details", OnPressButtonShowDetails);
        layout.AddClose(OnEventClose);
    }

    public Engine.Button ButtonShowDetails { get; }

    protected override void Start()
    {
        base.Start();
        // Without a policy page there is nothing to show the details on.
        ButtonShowDetails.SetActive(Engine.UrlOpener.IsAllowed(PublisherConfig.Current.PrivacyPolicyUrl));
    }

    public void OnPressButtonShowDetails()
    {
        UISound.Play(UISound.Click);
        World!.Urls.Open(PublisherConfig.Current.PrivacyPolicyUrl);
    }

    public override void OnEventClose()
    {
        UISound.Play(UISound.Click);
        base.OnEventClose();
    }
}
