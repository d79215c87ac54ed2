using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Frame;

/// <summary>A dialog that offers one promoted title of the publisher, by a fixed link.</summary>
public sealed class UIPopupCrossPromotion : Popup
{
    public UIPopupCrossPromotion() : base("UIPopupCrossPromotion")
    {
        var layout = new MessageLayout(this, "XPM_TITLE", "More games", "XPM_DESC", "Try another game from the makers of Keyfall!");
        layout.AddButton(UiKit.ButtonStyle.Green, "XPM_BUTTON_GET", "Get it", OnPressCrossPromotion);
        layout.AddClose(OnEventClose);
    }

    /// <summary>The promoted title's address (publisher configuration).</summary>
    public string downloadLink => PublisherConfig.Current.CrossPromotionDownloadLink;

    public void OnPressCrossPromotion()
    {
        var world = World!;
        OnEventClose();
        OpenWebLink(world, downloadLink);
    }

    /// <summary>Opens a promoted title's page: web addresses only, never mail or anything else.</summary>
    internal static void OpenWebLink(World world, string link)
    {
        if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
        {
            world.Urls.Open(link);
        }
        else
        {
            Log.Warn("promotion link refused : not a web address");
        }
    }
}
