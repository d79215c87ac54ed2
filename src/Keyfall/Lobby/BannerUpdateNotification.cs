using System.Numerics;
using Keyfall.Engine;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>The banner that tells of a newer version in the store, with a button to the game's store page.</summary>
public sealed class BannerUpdateNotification : Banner
{
    public BannerUpdateNotification() : base("BannerUpdateNotification")
    {
        Content.Add(UiKit.Picture("Icon", "icon", new Vector2(84f, 84f), UiKit.Pink, new Vector2(-290f, 0f)));
        Content.Add(UiKit.Text("TextTitle", "Update available", new Vector2(360f, 40f), 30f, UiKit.Ink, key: "BANNER_UPDATE_TITLE", align: TextAlign.Left)).Position = new Vector2(-58f, 20f);
        Content.Add(UiKit.Text("TextDesc", "A new version with new songs is waiting in the store.", new Vector2(360f, 32f), 21f, UiKit.SoftInk, key: "BANNER_UPDATE_DESC", align: TextAlign.Left)).Position = new Vector2(-58f, -20f);
        BtnGoToMarket = Content.Add(UiKit.TextButton("BtnGoToMarket", UiKit.ButtonStyle.Green, "Update", new Vector2(150f, 68f), 30f, "BANNER_UPDATE_BUTTON"));
        BtnGoToMarket.Position = new Vector2(260f, 0f);
        BtnGoToMarket.Clicked += PressGoToMarketButton;
    }

    public Button BtnGoToMarket { get; }

    /// <summary>The game's page on Google Play (publisher configuration).</summary>
    public static string GooglePlayPageUrl => PublisherConfig.Current.GooglePlayPageUrl;

    /// <summary>The game's page on the App Store (publisher configuration).</summary>
    public static string AppStorePageUrl => PublisherConfig.Current.AppStorePageUrl;

    /// <summary>Opens the game's page in the store this build is made for; the banner goes on with its own timing.</summary>
    public void PressGoToMarketButton()
    {
        UISound.Play(UISound.Click);
        var link = GlobalSetting.storeMarket switch
        {
            StoreMarket.GooglePlay => GooglePlayPageUrl,
            StoreMarket.AppStore => AppStorePageUrl,
            _ => "",
        };
        if (link.Length == 0)
        {
            Log.Info("store page not configured : " + GlobalSetting.storeMarket);
            return;
        }
        World?.Urls.Open(link);
    }
}
