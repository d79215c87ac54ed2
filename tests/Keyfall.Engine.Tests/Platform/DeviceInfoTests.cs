/*
 * Checks the device facts a world offers: a stored identifier, the language, and the model and
 * system names. The identifier tests build several DeviceInfo objects, over one store or a
 * reopened one, to tell what is stored from what an object merely holds. The language tests pass
 * in a culture, so they do not depend on the machine's own.
 */
using System.Globalization;

namespace Keyfall.Engine.Tests;

public sealed class DeviceInfoTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder name; the folder
    /// itself exists only if a store was opened in it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "keyfall-device-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after the store is disposed,
        // and on Windows an open file blocks the delete.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void TheIdentifierIsMadeOnceAndKeptAcrossRunsOfTheSameInstallation()
    {
        string first;
        using (var store = SqliteSettingsStore.OpenInFolder(_folder))
        {
            first = new DeviceInfo(store).UniqueIdentifier;
            Assert.Equal(first, new DeviceInfo(store).UniqueIdentifier);
        }
        // Opened only after the first store is disposed, so the identifier must come from disk.
        using var reopened = SqliteSettingsStore.OpenInFolder(_folder);

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, new DeviceInfo(reopened).UniqueIdentifier);
        Assert.NotEqual(first, new DeviceInfo(new MemorySettingsStore()).UniqueIdentifier);
    }

    /// <summary>
    /// Upper-case hex counts as damaged too: the identifier is 32 lower-case digits.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-an-id")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    public void AMissingOrDamagedStoredIdentifierIsReplacedAndStored(string stored)
    {
        var store = new MemorySettingsStore();
        store.SetString(DeviceInfo.IdentifierKey, stored);

        var id = new DeviceInfo(store).UniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, store.GetString(DeviceInfo.IdentifierKey));
    }

    /// <summary>
    /// A null or empty override is accepted and leaves the system's language; the invariant
    /// culture, whose name is empty, gives en.
    /// </summary>
    [Theory]
    [InlineData("ko-KR", null, "ko-KR")]
    [InlineData("zh-Hant-TW", null, "zh-Hant-TW")]
    [InlineData("", null, "en")]
    [InlineData("en-US", "th", "th")]
    [InlineData("en-US", "zh-Hans", "zh-Hans")]
    [InlineData("en-US", "pt-BR", "pt-BR")]
    [InlineData("ja-JP", "", "ja-JP")]
    public void TheLanguageIsTheSystemsUnlessOverridden(string system, string? languageOption, string expected)
    {
        var device = new DeviceInfo(new MemorySettingsStore(), CultureInfo.GetCultureInfo(system));

        Assert.True(device.SetLanguageOverride(languageOption));

        Assert.Equal(expected, device.LanguageTag);
        Assert.Equal(expected, device.Language.Name);
    }

    [Theory]
    [InlineData("xx-not-a-language")]
    [InlineData("ko;rm -rf")]
    public void AnUnknownLanguageOptionIsRefusedAndTheLanguageStays(string languageOption)
    {
        var device = new DeviceInfo(new MemorySettingsStore(), CultureInfo.GetCultureInfo("ru-RU"));
        // Set first to show that a refused option keeps this override and does not fall back to
        // ru-RU.
        device.SetLanguageOverride("tr");

        Assert.False(device.SetLanguageOverride(languageOption));

        Assert.Equal("tr", device.LanguageTag);
    }

    [Fact]
    public void ModelAndSystemNamesAreSingleNonEmptyLines()
    {
        var device = new HeadlessHost().World.Device;

        foreach (var name in new[] { device.ModelName, device.OperatingSystemName })
        {
            Assert.False(string.IsNullOrWhiteSpace(name));
            Assert.DoesNotContain('\n', name);
            Assert.Equal(name.Trim(), name);
        }
    }
}
