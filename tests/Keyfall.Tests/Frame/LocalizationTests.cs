/*
 * Tests how a device language tag selects the text column, the font and the pictures. Each test
 * writes a small language table into temporary assets and calls Boot, which starts a headless host
 * on that folder and adds a LocalizingStringManager for the tag. Some tests ask the manager or
 * GameText directly. Others add localizing components to labels and images and step the host once,
 * since the components do their work when they start.
 */
using Keyfall.Engine;
using Keyfall.Tests.Support;
using Keyfall.Common;
using Keyfall.Engine.Tests;

namespace Keyfall.Tests.Frame;

public class LocalizationTests
{
    /// <summary>
    /// Region is dropped for most languages, but Chinese needs it: Hans or CN selects zhcn, while
    /// Hant, HK or a bare "zh" selects zhtw. Languages without a column, and an empty tag, fall
    /// back to en.
    /// </summary>
    [Theory]
    [InlineData("id-ID", "id")]
    [InlineData("ja-JP", "jp")]
    [InlineData("ko-KR", "kr")]
    [InlineData("pt-BR", "pt")]
    [InlineData("ru", "ru")]
    [InlineData("es-MX", "es")]
    [InlineData("th", "th")]
    [InlineData("tr-TR", "tr")]
    [InlineData("vi-VN", "vn")]
    [InlineData("zh-Hans-CN", "zhcn")]
    [InlineData("zh-CN", "zhcn")]
    [InlineData("zh-Hant-TW", "zhtw")]
    [InlineData("zh-HK", "zhtw")]
    [InlineData("zh", "zhtw")]
    [InlineData("en-GB", "en")]
    [InlineData("it-IT", "en")]
    [InlineData("de", "en")]
    [InlineData("", "en")]
    public void Each_system_language_reads_its_column(string tag, string column)
    {
        using var assets = new TempAssets();
        LangFixture.Write(assets, "HELLO");
        var manager = Boot(assets, tag);
        // The fixture's cells hold the column name and the key, so the returned text tells which
        // column was read.
        Assert.Equal(column + ":HELLO", manager.GetLangValue("HELLO"));
    }

    /// <summary>
    /// Chinese shares the Japanese fonts. A font that already has the Japanese ending keeps its
    /// name and does not get the ending twice.
    /// </summary>
    [Theory]
    [InlineData("ja", "Text", "TextJapanese")]
    [InlineData("zh", "Display", "DisplayJapanese")]
    [InlineData("ja", "DisplayJapanese", "DisplayJapanese")]
    [InlineData("zh-Hans", "Text", "TextJapanese")]
    [InlineData("zh-TW", "Text", "TextJapanese")]
    [InlineData("ko", "Display", "Display")]
    [InlineData("th", "Text", "Text")]
    [InlineData("en", "Display", "Display")]
    public void Only_Chinese_and_Japanese_change_the_font(string tag, string designed, string expected)
    {
        using var assets = new TempAssets();
        LangFixture.Write(assets, "HELLO");
        var manager = Boot(assets, tag);
        var label = new Label("L") { Font = designed };
        manager.SetFont(label);
        Assert.Equal(expected, label.Font);
    }

    [Fact]
    public void Later_row_wins_empty_cells_stay_empty_and_missing_keys_are_logged()
    {
        using var assets = new TempAssets();
        // TWICE appears in two rows to test duplicates, and EMPTY_KR has an English text beside an
        // empty Korean cell.
        LangFixture.WriteRows(assets, new[]
        {
            new Dictionary<string, string> { ["key"] = "TWICE", ["en"] = "first" },
            new Dictionary<string, string> { ["key"] = "EMPTY_KR", ["en"] = "english", ["kr"] = "" },
            new Dictionary<string, string> { ["key"] = "TWICE", ["en"] = "second" },
        });
        var english = Boot(assets, "en");
        Assert.Equal("second", english.GetLangValue("TWICE"));
        using (var log = new LogLines())
        {
            // A missing key gives an empty string and a log line, not an exception.
            Assert.Equal("", english.GetLangValue("NOT_THERE"));
            Assert.Contains("key is null : NOT_THERE", log.Seen);
        }
        var korean = Boot(assets, "ko");
        Assert.True(korean.HasKey("EMPTY_KR"));
        // An empty cell counts as present and is returned as it is; the English text of the row
        // does not replace it.
        Assert.Equal("", korean.GetLangValue("EMPTY_KR"));
    }

    [Fact]
    public void The_games_own_english_stands_in_for_a_key_the_running_games_table_lacks()
    {
        using var assets = new TempAssets();
        LangFixture.WriteRows(assets, new[]
        {
            new Dictionary<string, string> { ["key"] = "GAME_BUTTON_RESUME", ["en"] = "Resume", ["kr"] = "resume in Korean" },
        });
        // The manager is not kept: GameText finds the running one by itself, so booting it is
        // enough.
        Boot(assets, "ko");
        Assert.Equal("resume in Korean", GameText.Get("GAME_BUTTON_RESUME"));
        // The table has no such key, so the built-in English is used even though the language is
        // Korean. A key that neither source knows gives an empty string.
        Assert.Equal("Paused", GameText.Get("GAME_TEXT_PAUSED"));
        Assert.Equal("", GameText.Get("NOT_THERE"));
    }

    [Fact]
    public void Components_fill_text_font_and_picture_when_they_start()
    {
        using var assets = new TempAssets();
        LangFixture.Write(assets, "TITLE");
        Boot(assets, "ja", out var host);
        var screen = host.World.SceneLayer.Add(new Node("Screen"));
        var known = screen.Add(new Label("Known", "designed"));
        // The component acts on the node it is added to, here replacing the designed text and
        // switching the font.
        known.Add(new LocalizingText("TITLE"));
        var unknown = screen.Add(new Label("Unknown", "designed") { Font = "Display" });
        unknown.Add(new LocalizingText("NO_SUCH_KEY"));
        var fontOnly = screen.Add(new Label("FontOnly", "42") { Font = "Display" });
        fontOnly.Add(new LocalizingFont());
        var picture = screen.Add(new Image("Banner", "ui/banner"));
        picture.Add(new LocalizingImageSelector { SpriteJapanese = "ui/banner_ja", SpriteKorean = "ui/banner_ko" });
        host.Step();
        Assert.Equal("jp:TITLE", known.Text);
        Assert.Equal("TextJapanese", known.Font);
        // With an unknown key the label keeps its designed text, although asking the manager
        // directly would give an empty string.
        Assert.Equal("designed", unknown.Text);
        Assert.Equal("DisplayJapanese", fontOnly.Font);
        Assert.Equal("ui/banner_ja", picture.Sprite);
    }

    [Fact]
    public void Korean_swaps_pictures_but_keeps_fonts()
    {
        using var assets = new TempAssets();
        LangFixture.Write(assets, "TITLE");
        Boot(assets, "ko", out var host);
        var label = host.World.SceneLayer.Add(new Label("Known", "x") { Font = "Display" });
        label.Add(new LocalizingText("TITLE"));
        var picture = host.World.SceneLayer.Add(new Image("Banner", "ui/banner"));
        // Has no Korean picture, so under Korean the image must keep the sprite it was designed
        // with.
        picture.Add(new LocalizingImageSelector { SpriteJapanese = "ui/banner_ja" });
        var swapped = host.World.SceneLayer.Add(new Image("Other", "ui/other"));
        swapped.Add(new LocalizingImageSelector { SpriteKorean = "ui/other_ko" });
        host.Step();
        Assert.Equal("kr:TITLE", label.Text);
        // The text is translated while the font stays, as Korean has no font of its own here.
        Assert.Equal("Display", label.Font);
        Assert.Equal("ui/banner", picture.Sprite);
        Assert.Equal("ui/other_ko", swapped.Sprite);
    }

    private static LocalizingStringManager Boot(TempAssets assets, string tag) => Boot(assets, tag, out _);

    private static LocalizingStringManager Boot(TempAssets assets, string tag, out HeadlessHost host)
    {
        // The host must be given the assets folder before the manager joins its world, because the
        // manager reads its table from there. The caller keeps the assets alive for as long as the
        // host is used.
        host = new HeadlessHost(assetsFolder: assets.Folder);
        return host.World.Root.Add(new LocalizingStringManager { Language = DeviceLanguage.FromTag(tag) });
    }
}
