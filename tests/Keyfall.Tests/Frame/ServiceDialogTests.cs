/*
 * Opens the service, cross-promotion, privacy, holiday and option dialogs in a running game and
 * checks which controls they show, which addresses reach the host and whether they close. Every
 * test but the preview one starts from Lobby, so a case is set up by the publisher keys it passes
 * in. Input goes either straight to a dialog's handler or through a tap on the host. The outcome
 * is then read back from the popup manager's current type and the host's list of opened addresses.
 */
using System.Text.Json;
using Keyfall.Common;
using Keyfall.Frame;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Frame;

public class ServiceDialogTests
{
    /// <summary>
    /// Writes the publisher settings into the game's assets as the host is built, then enters the
    /// lobby. The two rewarded-video ids are set in the caller's own dictionary and overwrite any
    /// given there. The caller owns the returned game and must dispose it.
    /// </summary>
    private static FrameHost Lobby(Dictionary<string, object>? publisher = null)
    {
        publisher ??= new Dictionary<string, object>();
        publisher["RewardVideoID"] = "local/rewarded-adult";
        publisher["RewardVideoID_Child"] = "local/rewarded-family";
        var game = new FrameHost(extraAssets: a => a.Write("publisher.json", JsonSerializer.Serialize(publisher)));
        GameFixture.EnterLobby(game);
        return game;
    }

    [Fact]
    public void EveryDialogTypeHasItsTemplateAndTheServiceAndHolidayDialogsOpen()
    {
        // A list filled outside any game is enough to compare the registrations with the enum.
        // Both sides are sorted, so registration order is free, but a missing or extra type fails;
        // None is left out because it means that no dialog is open.
        var registered = new PopupList();
        KeyfallApp.RegisterDialogs(registered);
        Assert.Equal(Enum.GetValues<PopupType>().Where(t => t != PopupType.None).Order(), registered.Types.Order());
        using var game = Lobby();
        foreach (var type in new[] { PopupType.PopupGDPR, PopupType.PopupCrossPromotion, PopupType.PopupCrossPromotion2, PopupType.PopupKoreaThanksGivingDay, PopupType.PopupKoreaThanksGivingDayReward })
        {
            var popup = game.Popups.Open(type);
            Assert.True(popup != null, "no dialog for " + type);
            Assert.Equal(type, game.Popups.CurrentPopupType);
            // One frame runs with the dialog up and another after it closes, so a failure in
            // either shows before the next type opens.
            game.Host.Step();
            game.Popups.Close();
            game.Host.Step();
        }
    }

    [Fact]
    public void TheFixedLinkDialogsOpenTheirTitlesAndClose()
    {
        using var game = Lobby(new Dictionary<string, object>
        {
            ["CrossPromotionDownloadLink"] = "https://games.example/one",
            ["CrossPromotionTitles"] = new Dictionary<string, string>
            {
                ["Birds"] = "https://games.example/birds",
                ["Mail"] = "mailto:someone@example.org",
                ["Cards"] = "https://games.example/cards",
            },
        });

        game.Popups.Open(PopupType.PopupCrossPromotion);
        game.Popups.Current<UIPopupCrossPromotion>()!.OnPressCrossPromotion();
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);

        var list = (UIPopupCrossPromotion2)game.Popups.Open(PopupType.PopupCrossPromotion2)!;
        // The titles must keep the order of the publisher file, not an alphabetical one.
        Assert.Equal(new[] { "Birds", "Mail", "Cards" }, list.Titles.Keys);
        list.OnPressCrossPromotion("Cards");
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);
        ((UIPopupCrossPromotion2)game.Popups.Open(PopupType.PopupCrossPromotion2)!).OnPressCrossPromotion("Mail");
        ((UIPopupCrossPromotion2)game.Popups.Open(PopupType.PopupCrossPromotion2)!).OnEventClose();

        // Three titles were pressed but two addresses are expected: the mailto entry is not
        // opened, while the web addresses appear in the order pressed.
        Assert.Equal(new[] { "https://games.example/one", "https://games.example/cards" }, game.Host.OpenedAddresses);
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);
    }

    /// <summary>
    /// With an empty policy the details button must stay hidden and the tap is skipped, yet the
    /// notice must still close.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("", false)]
    public void ThePrivacyNoticeShowsItsDetailsOnlyWithAPolicyPage(string policy, bool details)
    {
        using var game = Lobby(new Dictionary<string, object> { ["PrivacyPolicyUrl"] = policy });
        var notice = (UIPopupGDPR)game.Popups.Open(PopupType.PopupGDPR)!;
        game.Host.Step();

        Assert.Equal(details, notice.ButtonShowDetails.ActiveInHierarchy);
        if (details)
        {
            game.Host.Tap(notice.ButtonShowDetails);
            game.Host.Step();
            Assert.Equal(new[] { policy }, game.Host.OpenedAddresses);
        }
        notice.OnEventClose();
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);
    }

    [Fact]
    public void TheHolidayOfferGivesWayToTheGiftReceivedDialogAfterTheVideo()
    {
        using var game = Lobby();
        game.WaitForVideo();
        var offer = (UIPopupKoreaThanksGivingDay)game.Popups.Open(PopupType.PopupKoreaThanksGivingDay)!;
        offer.OnPressWatchVideo();
        var card = game.WaitForCard();
        // The card's close button is clicked only after 5.1 seconds of game time have been
        // stepped.
        game.Host.StepSeconds(5.1);
        card.BtnClose.Click();

        Assert.True(game.StepUntilReal(() => game.Popups.CurrentPopupType == PopupType.PopupKoreaThanksGivingDayReward), "no gift-received dialog");
        // The offer must be replaced, not covered: it is destroyed, and the gift dialog is the one
        // popup left open.
        Assert.True(offer.IsDestroyed);
        Assert.Single(game.Popups.OpenedPopups);
    }

    /// <summary>
    /// Each link is judged on its own address. In the last row the privacy text is not empty, but a
    /// javascript address does not count as a page, so that button stays hidden while the terms
    /// button shows.
    /// </summary>
    [Theory]
    [InlineData("", "", false, false)]
    [InlineData("https://example.org/privacy", "", true, false)]
    [InlineData("https://example.org/privacy", "https://example.org/terms", true, true)]
    [InlineData("javascript:alert(1)", "https://example.org/terms", false, true)]
    public void ThePolicyLinksOfTheOptionsShowOnlyWithTheirPagesAndClick(string privacy, string terms, bool privacyShown, bool termsShown)
    {
        using var game = Lobby(new Dictionary<string, object> { ["PrivacyPolicyUrl"] = privacy, ["TermsOfServiceUrl"] = terms });
        var options = (PopupOption)game.Popups.Open(PopupType.PopupOption)!;
        game.Host.Step();

        Assert.Equal((privacyShown, termsShown), (options.ButtonPrivacy.ActiveInHierarchy, options.ButtonService.ActiveInHierarchy));
        // Counted before the tap, so click sounds from opening the dialog do not matter and the
        // tap must add exactly one.
        var clicks = game.Host.Sound.Played.Count(p => p.Clip == UISound.Clip(UISound.Click));
        if (privacyShown)
        {
            game.Host.Tap(options.ButtonPrivacy);
            game.Host.Step();
            Assert.Equal(new[] { privacy }, game.Host.OpenedAddresses);
            Assert.Equal(clicks + 1, game.Host.Sound.Played.Count(p => p.Clip == UISound.Clip(UISound.Click)));
        }
    }

    [Fact]
    public void TheAgeAndConsentPreviewsShowTheScreensOverTheLobbyWithoutAskingOrStoring()
    {
        using (var game = new FrameHost(args: new[] { "--preview", "age" }))
        {
            PopupTevGoogleFamiliesPolicy? age = null;
            // The condition also assigns the screen it finds, which is why age can be used after
            // the wait. It holds only once the newest age screen is marked as a preview and its
            // view is active.
            Assert.True(game.StepUntilReal(() => (age = game.World.FindActive<ComplianceLayer>()?.Children.OfType<PopupTevGoogleFamiliesPolicy>().LastOrDefault()) is { IsPreview: true, ObjView.ActiveSelf: true }), "no age screen");
            Assert.Equal("Please enter your age.", age!.TextInputAge.Text);
            age.InputAge.SetText("30");
            age.OnPressAccept();
            Assert.True(age.IsDestroyed);
            // An age of 30 was entered and accepted, yet the setting still reads as its default of
            // 0.
            Assert.Equal(0, game.World.Settings.GetInt(PopupTevGoogleFamiliesPolicy.KEY_AGES, 0));
        }
        using (var game = new FrameHost(args: new[] { "--preview", "consent" }))
        {
            PopupNimbrelGDPR? consent = null;
            Assert.True(game.StepUntilReal(() => (consent = game.World.FindActive<ComplianceLayer>()?.Children.OfType<PopupNimbrelGDPR>().LastOrDefault()) is { IsPreview: true, ObjView.ActiveSelf: true }), "no consent screen");
            Assert.False(consent!.ObjButtonOKEnabled.ActiveSelf);
            Assert.Equal(SceneType.Lobby, game.Scenes.CurrentSceneType);
        }
    }
}
