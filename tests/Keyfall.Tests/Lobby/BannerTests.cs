/*
 * Plays out the life of notification banners in a simulated lobby, moving time by hand and looking
 * at positions, sounds, the open count and the banner camera. A banner is opened either by
 * completing a quest or directly through BannerManager, slides in, holds, slides out and destroys
 * itself. The camera is on only while a banner is open. Times are measured from the opening, so
 * the order and length of the steps in a test matter.
 */
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Lobby;
using Keyfall.Progress;
using Keyfall.Tests.Support;
using Keyfall.Common;

namespace Keyfall.Tests.Lobby;

public class BannerTests
{
    /// <summary>
    /// Only PLAY_SONG has a goal within reach; the goals of 1000 keep the other quests from
    /// completing and opening banners of their own. The publisher JSON is what the update button
    /// reads its store address from. The caller disposes the host.
    /// </summary>
    private static FrameHost Lobby(string publisher = "{}")
    {
        var game = new FrameHost(quests: new[] { ("PLAY_SONG", 2), ("GET_SONG_STAR_COUNT", 1000), ("GET_SONG_CROWN_COUNT", 1000) }, extraAssets: a =>
        {
            LangFixture.WriteRows(a, new[]
            {
                new Dictionary<string, string> { ["key"] = "QUEST_TITLE_PLAY_SONG", ["en"] = "Music Time" },
                new Dictionary<string, string> { ["key"] = "QUEST_DESC_PLAY_SONG", ["en"] = "Play {0} songs" },
            });
            a.Write("publisher.json", publisher);
        });
        GameFixture.EnterLobby(game);
        return game;
    }

    /// <summary>
    /// The same clip plays on the way in and on the way out, so a full run counts two.
    /// </summary>
    private static int BannerSounds(FrameHost game) =>
        game.Host.Sound.Played.Count(p => p.Clip == SoundSFX.ClipName(SFXIndex.GetJewelInShop1));

    [Fact]
    public void A_completed_quest_slides_its_banner_in_holds_2_s_and_removes_it_after_2_85_s()
    {
        using var game = Lobby();
        var banners = BannerManager.Inst;
        Assert.False(banners.bannerCamera.ActiveSelf);
        // Drops sounds from entering the lobby, so the counts below belong to the banner.
        game.Host.Sound.Played.Clear();

        // Progress of 5 goes past the goal of 2, yet the banner shows "2 / 2": the count is capped
        // at the goal.
        QuestManager.Inst.ClearQuest(QuestClearType.PLAY_SONG, 5);
        var banner = Assert.IsType<BannerQuestProgress>(banners.ParentPopupGroup.Children.Single());
        Assert.Equal("Music Time", banner.TextTitle.Text);
        Assert.Equal("Play 2 songs", banner.TextDesc.Text);
        Assert.Equal("2 / 2", banner.TextProgress.Text);
        Assert.True(banners.bannerCamera.ActiveSelf);
        Assert.Equal(1, banners.OpenedBannerCount);

        // After one frame the sound has played but the card is still near its starting point,
        // above 40; it comes to rest at -55.
        game.Host.Step();
        Assert.Equal(1, BannerSounds(game));
        Assert.True(banner.ObjectMainView.Position.Y > 40f);
        game.Host.StepSeconds(0.42);
        Assert.Equal(-55f, banner.ObjectMainView.Position.Y, 3);
        Assert.True(banner.isShowing);
        // Shown at the top edge, over the lobby's top bar.
        var card = banner.FindInChildren<Image>()!;
        Assert.InRange(card.CanvasRect.Top, 630f, 640f);

        // About 2.4 s after opening the hold is over. The next 0.2 s catch the card halfway out
        // with the second sound played, and the last 0.3 s carry the time past 2.85 s.
        game.Host.StepSeconds(2.0);
        Assert.False(banner.isShowing);
        game.Host.StepSeconds(0.2);
        Assert.Equal(2, BannerSounds(game));
        Assert.False(banner.IsDestroyed);
        Assert.InRange(banner.ObjectMainView.Position.Y, -50f, 50f);
        game.Host.StepSeconds(0.3);
        Assert.True(banner.IsDestroyed);
        Assert.Equal(0, banners.OpenedBannerCount);
        Assert.False(banners.bannerCamera.ActiveSelf);
    }

    [Fact]
    public void Overlapping_banners_keep_the_layer_on_until_the_second_has_gone()
    {
        using var game = Lobby();
        var banners = BannerManager.Inst;
        var first = banners.Open(BannerType.QuestProgress)!;
        game.Host.StepSeconds(1);
        var second = banners.Open(BannerType.BannerUpdate)!;
        Assert.Equal(2, banners.OpenedBannerCount);
        // Now 2.9 s after the first opening and 1.9 s after the second, so only the first is past
        // its 2.85 s. One more second brings the second to 2.9 s.
        game.Host.StepSeconds(1.9);
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Assert.True(banners.bannerCamera.ActiveSelf);
        game.Host.StepSeconds(1.0);
        Assert.True(second.IsDestroyed);
        Assert.False(banners.bannerCamera.ActiveSelf);
    }

    [Fact]
    public void A_banner_opened_during_a_scene_change_stays_over_both_scenes_and_leaves_on_time()
    {
        using var game = Lobby();
        game.Scenes.LoadScene(SceneType.Game, SceneChangeEffect.Loading);
        game.Host.Step();
        var banner = BannerManager.Inst.Open(BannerType.QuestProgress)!;
        // Taken right after opening, in the middle of the scene change, so the range checked at
        // the end shows that loading neither pauses nor restarts the banner. The range leaves room
        // for whole frames around 2.85 s.
        var opened = game.World.Frame.Time;
        game.StepUntilScene(SceneType.Game);
        Assert.False(banner.IsDestroyed);
        game.Host.Step();
        // Drawn after (over) everything else of the frame, the game scene and any dialog included.
        var frame = game.Host.Renderer.Frame;
        var last = frame.FindLastIndex(d => d.Node.Parent != null && IsInside(d.Node, banner));
        // An index of -1 means the banner was not drawn at all, which must fail too. Otherwise
        // nothing outside the banner may follow its last drawn node.
        Assert.True(last >= 0 && frame.Skip(last + 1).All(d => IsInside(d.Node, banner)), "the banner is not drawn on top");
        Assert.True(game.Host.StepUntil(() => banner.IsDestroyed, 5));
        Assert.InRange(game.World.Frame.Time - opened, 2.84, 2.9);
        Assert.Equal(0, BannerManager.Inst.OpenedBannerCount);
    }

    /// <summary>
    /// In portrait the background takes the full 720; sideways it is 1280 - 2 × 300 = 680. The
    /// inset is positive at the minimum edge and negative at the maximum.
    /// </summary>
    [Theory]
    [InlineData(720f, 1280f, 0f, 720f)]
    [InlineData(1280f, 720f, 300f, 680f)]
    public void The_background_leaves_300_units_at_each_side_on_a_sideways_screen(float width, float height, float inset, float background)
    {
        using var game = Lobby();
        // Set before opening, so the banner is laid out for this size from the start.
        BannerManager.Inst.ScreenSize = () => new Vector2(width, height);
        var banner = BannerManager.Inst.Open(BannerType.BannerUpdate)!;
        game.Host.Step();
        Assert.Equal(inset, banner.resizePosMin);
        Assert.Equal(-inset, banner.resizePosMax);
        Assert.Equal(background, banner.BGRectTransform.Size.X);
    }

    /// <summary>
    /// Opening must return null without raising the count, or the camera would stay on with no
    /// banner to turn it off.
    /// </summary>
    [Fact]
    public void A_type_without_a_template_opens_nothing_and_leaves_the_layer_off()
    {
        using var game = Lobby();
        Assert.Null(BannerManager.Inst.Open(BannerType.BannerNone));
        Assert.Equal(0, BannerManager.Inst.OpenedBannerCount);
        Assert.False(BannerManager.Inst.bannerCamera.ActiveSelf);
    }

    [Theory]
    [InlineData("{\"GooglePlayPageUrl\":\"https://store.example/apps/keyfall\"}", "https://store.example/apps/keyfall")]
    [InlineData("{}", null)]
    public void The_update_button_opens_the_configured_store_page_and_the_banner_keeps_its_timing(string publisher, string? opened)
    {
        using var game = Lobby(publisher);
        var banner = (BannerUpdateNotification)BannerManager.Inst.Open(BannerType.BannerUpdate)!;
        // Waits until the slide-in is over, so the button is pressed at its resting place.
        game.Host.StepSeconds(0.5);
        LobbyGame.Press(game, banner.BtnGoToMarket);
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, game.Host.OpenedAddresses);
        Assert.False(banner.IsDestroyed);
        // Brings the total to at least 2.9 s, past the usual 2.85 s: pressing neither closes the
        // banner early nor extends it. Without an address the press opens nothing.
        game.Host.StepSeconds(2.4);
        Assert.True(banner.IsDestroyed);
    }

    /// <summary>
    /// Walks up the parents starting with the node itself, so a node counts as inside itself;
    /// reaching the root without a match gives false.
    /// </summary>
    private static bool IsInside(Node node, Node ancestor)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n == ancestor)
            {
                return true;
            }
        }
        return false;
    }
}
