/*
 * Runs the cross-promotion client against a local HTTP server and checks what reaches the lobby
 * banner, the cache folder, the settings and the request list. A test first gives PromotionServers
 * its answer, then Boot starts a game whose publisher.json points at that server, LobbyBanner
 * enters the lobby, and Finish steps frames until the client held in TevCrossPromotion.Inst
 * reports completion. Answers are built after the server exists, because they contain its address.
 * Reusing one settings store and data folder for several boots plays the same installation started
 * again.
 */
using System.Text;
using System.Text.Json;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Engine.Tests;
using Keyfall.Services;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Services;

public class CrossPromotionTests
{
    /// <summary>A real 1 x 1 PNG.</summary>
    private static readonly byte[] Picture = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    /// <summary>The promotion server (/xpm/...) and the image server (/img/NAME) in one, answering as the test says.</summary>
    private sealed class PromotionServers : IDisposable
    {
        /// <summary>
        /// The handler reads the properties when a request arrives, not when the server is built,
        /// so a test can change Answer between two boots and keep one running list of requests.
        /// </summary>
        public PromotionServers()
        {
            Server = new LocalHttpServer(async (request, response) =>
            {
                var path = request.Url!.AbsolutePath;
                if (path == "/xpm/tev_xpm/get_xpm_info")
                {
                    response.StatusCode = AnswerStatus;
                    // The wait comes before the first byte is written, so the client sees silence
                    // for this long and not a half-sent answer.
                    if (AnswerDelayMs > 0)
                    {
                        await Task.Delay(AnswerDelayMs);
                    }
                    await response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(Answer));
                    return;
                }
                var body = ImageBody ?? Picture;
                // The type claims PNG whatever ImageBody holds, so a client that rejects a wrong
                // body has to do so from the bytes and not from this header.
                response.ContentType = "image/png";
                await response.OutputStream.WriteAsync(body);
            });
        }

        public LocalHttpServer Server { get; }

        public string Answer { get; set; } = "";

        public int AnswerStatus { get; set; } = 200;

        public int AnswerDelayMs { get; set; }

        public byte[]? ImageBody { get; set; }

        public string[] ImageRequests()
        {
            // Requests are recorded while the test runs, so the query is turned into an array
            // before the lock is released; a lazy result would read the list outside it.
            lock (Server.Received)
            {
                return Server.Received.Where(r => r.Path.StartsWith("/img/", StringComparison.Ordinal)).Select(r => r.Path).ToArray();
            }
        }

        /// <summary>
        /// Builds a valid answer by default, so a test varies just the field it is about. The
        /// member names are the JSON keys the client reads. The default link already has a query,
        /// which makes the client join its own parameters with "&amp;". Serializing also escapes
        /// odd picture names, so they arrive exactly as the test wrote them.
        /// </summary>
        public string Promotion(int showOn, int version, string banner, string link = "https://games.example/title?id=7") => JsonSerializer.Serialize(new
        {
            show_on = showOn,
            data_version = new { table_version = version },
            xpm_url = link,
            xpm_image_info = new { app_id = 3, url = Server.Url("/img/"), icon_name = "icon.png", front_popup_name = "popup.png", banner_name = banner },
        });

        public void Dispose() => Server.Dispose();
    }

    /// <summary>
    /// The short HTTP timeout keeps the unanswered case quick: 2000 ms runs out before that case's
    /// 4000 ms delay ends. A test that wants a slow but successful answer has to raise it.
    /// </summary>
    private static FrameHost Boot(string serverUrl, string dataFolder, ISettingsStore? settings = null, int timeoutMs = 2000) =>
        new(settings: settings, dataFolder: dataFolder, beforeBoot: world => world.Http.Timeout = TimeSpan.FromMilliseconds(timeoutMs), extraAssets: a => a.Write("publisher.json", JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["CrossPromotionUrl"] = serverUrl,
            ["CrossPromotionAppKey"] = "KFL",
        })));

    /// <summary>
    /// Completion covers failure as well as success, so tests without a promotion use this too. The
    /// extra frame after completion lets the game run once with the outcome known before a test
    /// looks at it.
    /// </summary>
    private static TevCrossPromotion Finish(FrameHost game)
    {
        Assert.True(game.StepUntilReal(() => TevCrossPromotion.Inst.IsCompleted), "the promotion never finished");
        game.Host.Step();
        return TevCrossPromotion.Inst;
    }

    /// <summary>
    /// Enters the lobby as a side effect, so call it once per game. Calling it before Finish puts
    /// the banner on screen while the answer may still be on its way.
    /// </summary>
    private static TevCrossPromotionImage LobbyBanner(FrameHost game) =>
        (TevCrossPromotionImage)GameFixture.EnterLobby(game).ObjCrossPromotionIcon;

    /// <summary>
    /// Log lines are collected only while the action runs, and are copied to a list before the
    /// listener is disposed. Boot the game inside the action, or its early lines are missed.
    /// </summary>
    private static List<string> Listen(Action run)
    {
        using var log = new LogLines();
        run();
        return log.Seen.Where(line => line.Contains("[XPM]", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// Three boots share one server, settings store and data folder: version 5 is downloaded,
    /// version 5 again is read from the cache, and version 6 replaces it.
    /// </summary>
    [Fact]
    public void ARunningPromotionDownloadsTheBannerOnceAndTheLobbyShowsIt()
    {
        using var data = new TempAssets();
        using var servers = new PromotionServers();
        servers.Answer = servers.Promotion(1, 5, "banner v1.png");
        var cache = Path.Combine(data.Folder, TevCrossPromotion.CacheFolderName);
        var settings = new MemorySettingsStore();

        var first = Listen(() =>
        {
            using var game = Boot(servers.Server.Url("/xpm"), data.Folder, settings);
            var banner = LobbyBanner(game);
            var promotion = Finish(game);
            game.Host.Step();

            // Single also proves that the client asks for the promotion just once per start.
            var post = servers.Server.Received.Single(r => r.Method == "POST");
            Assert.Equal(("/xpm/tev_xpm/get_xpm_info", "app_key=KFL&device=aos"), (post.Path, post.Body));
            Assert.True(promotion.IsEnable);
            Assert.True(banner.ActiveSelf);
            Assert.Equal(promotion.textureBanner, banner.TargetImage.Sprite);
            // Compares the bytes behind the sprite with those the server sent, since a sprite name
            // alone would not show that the right picture was loaded.
            Assert.True(game.World.Pictures.TryGet(banner.TargetImage.Sprite!, out var shown) && shown.SequenceEqual(Picture));
            // The answer names an icon and a popup picture too, but only the banner is fetched.
            Assert.Null(promotion.textureIcon);

            banner.OnPressDownloadButton();
            Assert.Equal(new[] { "https://games.example/title?id=7&adgroup=KFL&creative=banner" }, game.Host.OpenedAddresses);
        });
        // The space is escaped in the request, while the cached file and the stored name below
        // keep it as it is.
        Assert.Equal(new[] { "/img/banner%20v1.png" }, servers.ImageRequests());
        Assert.Equal(Picture, File.ReadAllBytes(Path.Combine(cache, "banner v1.png")));
        Assert.Equal(("banner v1.png", 5), (settings.GetString("BannerName"), settings.GetInt(TevCrossPromotion.KEY_XPM_VERSION, 0)));
        Assert.Contains("[XPM] completed download file : banner v1.png", first);

        // The same version again: the picture comes from the cache folder.
        var second = Listen(() =>
        {
            using var game = Boot(servers.Server.Url("/xpm"), data.Folder, settings);
            var banner = LobbyBanner(game);
            Finish(game);
            game.Host.Step();
            Assert.True(banner.ActiveSelf);
            Assert.NotNull(banner.TargetImage.Sprite);
        });
        // The list still holds the first run's request, so a single entry means this run
        // downloaded nothing.
        Assert.Single(servers.ImageRequests());
        Assert.Contains("[XPM] banner image completed from local file", second);

        // A new version: downloaded again, the old file gone, the new name kept.
        servers.Answer = servers.Promotion(1, 6, "banner_v2.png");
        // The lobby is not entered here: the download and the clean-up work without a banner
        // object to show the picture.
        using (var game = Boot(servers.Server.Url("/xpm"), data.Folder, settings))
        {
            Finish(game);
        }
        Assert.Equal(new[] { "/img/banner%20v1.png", "/img/banner_v2.png" }, servers.ImageRequests());
        Assert.Equal(new[] { "banner_v2.png" }, Directory.GetFiles(cache).Select(Path.GetFileName));
        Assert.Equal(("banner_v2.png", 6), (settings.GetString("BannerName"), settings.GetInt(TevCrossPromotion.KEY_XPM_VERSION, 0)));
    }

    [Fact]
    public void ABannerThatStartsBeforeTheAnswerIsHiddenThenShownWithThePicture()
    {
        using var data = new TempAssets();
        // The delay leaves time to enter the lobby before the answer comes, and the timeout below
        // is raised far above it so that the request still succeeds.
        using var servers = new PromotionServers { AnswerDelayMs = 1500 };
        servers.Answer = servers.Promotion(1, 1, "banner.png");
        using var game = Boot(servers.Server.Url("/xpm"), data.Folder, timeoutMs: 10_000);
        var banner = LobbyBanner(game);
        game.Host.Step();

        // Guards the next check: had the answer already arrived, a hidden banner would mean
        // something else.
        Assert.False(TevCrossPromotion.Inst.IsCompleted);
        Assert.False(banner.ActiveSelf);
        Finish(game);
        game.Host.Step();
        Assert.True(banner.ActiveSelf);
        Assert.NotNull(banner.TargetImage.Sprite);
    }

    /// <summary>
    /// The first column is more than a label: "no address", "refused" and "never answers" choose
    /// the address or the delay in the body. The other rows differ only in status and answer text.
    /// </summary>
    [Theory]
    [InlineData("no promotion", 200, "{\\\"show_on\\\":0}")]
    [InlineData("no address", 200, "")]
    [InlineData("refused", 200, "")]
    [InlineData("server error", 500, "promotion")]
    [InlineData("malformed", 200, "{\\\"show_on\\\":1,")]
    [InlineData("wrong kinds", 200, "{\\\"show_on\\\":\\\"1\\\"}")]
    [InlineData("never answers", 200, "promotion")]
    public void WithoutARunningPromotionTheBannerStaysHiddenAndNoPictureIsAsked(string why, int status, string answer)
    {
        using var data = new TempAssets();
        using var servers = new PromotionServers { AnswerStatus = status };
        // The word "promotion" stands for a complete, valid answer, so that only the status or the
        // delay can be what stops it. Other rows carry a backslash before each quote, which is
        // removed here: {\"show_on\":0} is sent as {"show_on":0}.
        servers.Answer = answer == "promotion" ? servers.Promotion(1, 1, "banner.png") : answer.Replace("\\\"", "\"", StringComparison.Ordinal);
        servers.AnswerDelayMs = why == "never answers" ? 4000 : 0;
        var url = why switch
        {
            "no address" => "",
            "refused" => "http://127.0.0.1:" + LocalHttpServer.RefusingPort + "/xpm",
            _ => servers.Server.Url("/xpm"),
        };
        using var game = Boot(url, data.Folder);
        var banner = LobbyBanner(game);
        var promotion = Finish(game);
        // A few more frames give a banner that wrongly reacts to the finished request time to
        // appear.
        game.Host.StepFrames(3);

        Assert.False(promotion.IsEnable, why);
        Assert.False(banner.ActiveSelf, why);
        Assert.Empty(servers.ImageRequests());
        Assert.False(Directory.Exists(Path.Combine(data.Folder, TevCrossPromotion.CacheFolderName)), why);
    }

    /// <summary>
    /// The names try parent folders, both kinds of separator, an absolute path, a drive prefix,
    /// blanks and a NUL character. Each has to be turned down before a request is made, not merely
    /// before the file is written.
    /// </summary>
    [Theory]
    [InlineData("../escaped.png")]
    [InlineData("..")]
    [InlineData("sub/banner.png")]
    [InlineData("sub\\banner.png")]
    [InlineData("/tmp/banner.png")]
    [InlineData("C:banner.png")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("ban\u0000ner.png")]
    public void AHostilePictureNameIsRefusedAndNothingIsWritten(string name)
    {
        using var data = new TempAssets();
        using var servers = new PromotionServers();
        servers.Answer = servers.Promotion(1, 2, name);
        using var game = Boot(servers.Server.Url("/xpm"), data.Folder);
        var banner = LobbyBanner(game);
        var promotion = Finish(game);
        game.Host.Step();

        Assert.Empty(servers.ImageRequests());
        Assert.Null(promotion.textureBanner);
        Assert.False(Directory.Exists(Path.Combine(data.Folder, TevCrossPromotion.CacheFolderName)));
        // From the cache folder, "../escaped.png" would land in the data folder, which this search
        // covers. The next check looks one level higher, where the same name would land if it were
        // joined to the data folder itself.
        Assert.Empty(Directory.GetFiles(data.Folder, "*.png", SearchOption.AllDirectories));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(data.Folder)!, "escaped.png")));
        // Shown all the same, with an empty picture, as for a failed download.
        Assert.True(banner.ActiveSelf);
        Assert.Null(banner.TargetImage.Sprite);
    }

    [Theory]
    [InlineData("not a picture")]
    [InlineData("oversized")]
    [InlineData("huge pixels")]
    public void ADownloadThatIsNoPictureOrTooLargeIsNotKept(string body)
    {
        using var data = new TempAssets();
        using var servers = new PromotionServers();
        // The oversized body is a valid picture followed by MaxImageBytes zeros, so it passes the
        // limit by the picture's own length and its beginning gives no reason to refuse it.
        servers.ImageBody = body switch
        {
            "not a picture" => Encoding.UTF8.GetBytes("<html>banner</html>"),
            "oversized" => Picture.Concat(new byte[TevCrossPromotion.MaxImageBytes]).ToArray(),
            _ => HugePng(),
        };
        servers.Answer = servers.Promotion(1, 2, "banner.png");
        var settings = new MemorySettingsStore();
        using var game = Boot(servers.Server.Url("/xpm"), data.Folder, settings);
        var promotion = Finish(game);

        // One request shows that the body was fetched and then rejected, and that the client did
        // not try again.
        Assert.Single(servers.ImageRequests());
        Assert.Null(promotion.textureBanner);
        Assert.False(Directory.Exists(Path.Combine(data.Folder, TevCrossPromotion.CacheFolderName)));
        // The name stays unset, so the settings do not point at a file that was never kept.
        Assert.Equal("", settings.GetString("BannerName"));
    }

    [Fact]
    public void AStoredFileNameOutsideTheCacheIsNeverDeleted()
    {
        using var data = new TempAssets();
        var victim = Path.Combine(data.Folder, "progress.db");
        File.WriteAllText(victim, "keep me");
        var settings = new MemorySettingsStore();
        // Seen from the cache folder this name leads to progress.db in the data folder. A new
        // banner makes the client remove the old file, which is the step that could hit it.
        settings.SetString("BannerName", "../progress.db");
        using var servers = new PromotionServers();
        servers.Answer = servers.Promotion(1, 3, "banner.png");
        using var game = Boot(servers.Server.Url("/xpm"), data.Folder, settings);
        Finish(game);

        Assert.Equal("keep me", File.ReadAllText(victim));
        // The new name proves that the replacement ran to its end, so the file above did not
        // survive merely because the client gave up early.
        Assert.Equal("banner.png", settings.GetString("BannerName"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.org")]
    public void ALinkOutThatIsNoWebAddressOpensNothing(string link)
    {
        using var data = new TempAssets();
        using var servers = new PromotionServers();
        // Everything but the link is valid, so the press below acts on a running promotion and
        // only the link can stop it.
        servers.Answer = servers.Promotion(1, 1, "banner.png", link);
        using var game = Boot(servers.Server.Url("/xpm"), data.Folder);
        var banner = LobbyBanner(game);
        Finish(game);
        game.Host.Step();

        banner.OnPressDownloadButton();
        Assert.Empty(game.Host.OpenedAddresses);
    }

    /// <summary>A PNG header that claims 60000 x 60000 pixels: a few bytes that would unpack to gigabytes.</summary>
    private static byte[] HugePng()
    {
        // Picture is shared by the whole class, so the edit has to go into a copy.
        var file = (byte[])Picture.Clone();
        // In a PNG, 8 bytes of signature, 4 of chunk length and 4 of chunk type come first, which
        // puts the width at 16 and the height at 20, both big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(16), 60000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(20), 60000);
        return file;
    }
}
