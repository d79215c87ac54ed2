using System.Numerics;
using Keyfall.Common;

namespace Keyfall.Frame;

/// <summary>The options dialog with the two policy links.</summary>
public sealed class PopupOption : Popup
{
    public PopupOption() : base("PopupOption")
    {
        var layout = new MessageLayout(this, "POPUP_OPTION_TITLE", "Options", "", "");
        var privacy = layout.Panel.Add(UiKit.TextButton("BtnPrivacy", UiKit.ButtonStyle.Blue, "Privacy Policy", new Vector2(440f, 96f), 34f, "OPTION_PRIVACY_POLICY"));
        privacy.Position = new Vector2(0f, 20f);
        privacy.Clicked += OnClickPrivacy;
        var service = layout.Panel.Add(UiKit.TextButton("BtnService", UiKit.ButtonStyle.Blue, "Terms of Service", new Vector2(440f, 96f), 34f, "OPTION_TERMS_OF_SERVICE"));
        service.Position = new Vector2(0f, -110f);
        service.Clicked += OnClickService;
        layout.Message.SetActive(false);
        layout.AddClose(OnEventClose);
    }

    public void OnClickPrivacy() => World?.Urls.Open(PublisherConfig.Current.PrivacyPolicyUrl);

    public void OnClickService() => World?.Urls.Open(PublisherConfig.Current.TermsOfServiceUrl);
}
