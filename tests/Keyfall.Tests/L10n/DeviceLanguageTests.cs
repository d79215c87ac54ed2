/*
 * Checks the path a player's language override takes: a code becomes a culture tag, the device
 * stores it, and the tag it then reports becomes the game's language. The device starts in en-US,
 * which no expected value matches, so a pass shows that the override took effect.
 */
using System.Globalization;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Tests.L10n;

public class DeviceLanguageTests
{
    [Theory]
    [InlineData("zhtw", SystemLanguage.ChineseTraditional)]
    [InlineData("zhcn", SystemLanguage.ChineseSimplified)]
    [InlineData("jp", SystemLanguage.Japanese)]
    [InlineData("kr", SystemLanguage.Korean)]
    [InlineData("vn", SystemLanguage.Vietnamese)]
    [InlineData("th", SystemLanguage.Thai)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    public void A_language_override_by_table_column_or_culture_name_reaches_the_game(string code, SystemLanguage expected)
    {
        var device = new DeviceInfo(new MemorySettingsStore(), CultureInfo.GetCultureInfo("en-US"));

        Assert.True(device.SetLanguageOverride(DeviceLanguage.CultureTag(code)));
        Assert.Equal(expected, DeviceLanguage.FromTag(device.LanguageTag));
    }

    /// <summary>
    /// Starts from Russian, so falling back to English would fail here; the refused override has to
    /// return false and also leave the earlier tag in place.
    /// </summary>
    [Fact]
    public void An_unknown_code_keeps_the_language_it_had()
    {
        var device = new DeviceInfo(new MemorySettingsStore(), CultureInfo.GetCultureInfo("ru-RU"));

        Assert.False(device.SetLanguageOverride(DeviceLanguage.CultureTag("klingon")));
        Assert.Equal(SystemLanguage.Russian, DeviceLanguage.FromTag(device.LanguageTag));
    }
}
