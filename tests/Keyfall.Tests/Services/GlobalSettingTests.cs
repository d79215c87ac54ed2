/*
 * Checks how the version settings and the build revision are read from an assets folder, and what
 * remains when the files are missing or broken. Each test writes its file first, then creates a
 * HeadlessHost on that folder, then reads. GlobalSetting keeps its data in static state, so the
 * tests that load it call Reset at the end.
 */
using Keyfall.Engine;
using Keyfall.Tests.Support;
using Keyfall.Common;

namespace Keyfall.Tests.Services;

public class GlobalSettingTests
{
    /// <summary>
    /// With 2.10.3 the number is 2 * 100000 + 10 * 100 + 3 = 201003, the code is 2 * 100000, and
    /// the content version drops the last part. The first row's conflicting values show that the
    /// file cannot override these.
    /// </summary>
    [Theory]
    [InlineData("{\"AppVersion\":\"2.10.3\",\"AppContentVersion\":\"9.9\",\"AppVersionNumber\":1,\"AppVersionCode\":7}", "2.10.3", "2.10", 201003, 200000)]
    [InlineData("{\"AppVersion\":\"1.2.7\"}", "1.2.7", "1.2", 100207, 100000)]
    public void Derived_versions_replace_what_the_file_says(string json, string version, string content, int number, int code)
    {
        using var assets = new TempAssets();
        assets.Write(GlobalSetting.ConfigFileName, json);
        _ = new HeadlessHost(assetsFolder: assets.Folder);
        GlobalSetting.LoadConfigData(assets.Folder);
        Assert.Equal(version, GlobalSetting.ConfigData.AppVersion);
        Assert.Equal(content, GlobalSetting.ConfigData.AppContentVersion);
        Assert.Equal(number, GlobalSetting.ConfigData.AppVersionNumber);
        Assert.Equal(code, GlobalSetting.ConfigData.AppVersionCode);
        GlobalSetting.Reset();
    }

    /// <summary>
    /// Null means no file at all. The last row has a good version, but 1e300 fits no int, and that
    /// one value discards the whole file. The content version stays "1.0.0", not a derived "1.0".
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"AppVersion\":\"1.2\"}")]
    [InlineData("{\"AppVersion\":\"1.x.3\"}")]
    [InlineData("not json")]
    [InlineData("{\"AppVersion\":null}")]
    [InlineData("{\"AppVersion\":\"1.2.3\",\"AppVersionCode\":1e300}")]
    public void Missing_or_broken_file_keeps_the_defaults(string? json)
    {
        using var assets = new TempAssets();
        if (json != null)
        {
            assets.Write(GlobalSetting.ConfigFileName, json);
        }
        _ = new HeadlessHost(assetsFolder: assets.Folder);
        GlobalSetting.LoadConfigData(assets.Folder);
        Assert.Equal("1.0.0", GlobalSetting.ConfigData.AppVersion);
        Assert.Equal("1.0.0", GlobalSetting.ConfigData.AppContentVersion);
        Assert.Equal(100000, GlobalSetting.ConfigData.AppVersionNumber);
        GlobalSetting.Reset();
    }

    [Fact]
    public void Revision_is_read_once_and_cached()
    {
        using var assets = new TempAssets();
        var path = assets.Write(BuildNumber.ResourceName, "Last Changed Rev: 1234\nLast Changed Date: 2026-12-01 10:20:30 +0000 (Tue, 01 Dec 2026)\n");
        _ = new HeadlessHost(assetsFolder: assets.Folder);
        Assert.Equal("1234", BuildNumber.GetSVNRevision());
        Assert.Contains("2026", BuildNumber.GetSVNRevisionDate());
        // Changes the file under the running host; the old number below can only come from the
        // cache.
        File.WriteAllText(path, "Last Changed Rev: 99\n");
        Assert.Equal("1234", BuildNumber.GetSVNRevision());
        // The next running game reads it again.
        _ = new HeadlessHost(assetsFolder: assets.Folder);
        Assert.Equal("99", BuildNumber.GetSVNRevision());
    }

    [Fact]
    public void No_revision_resource_gives_empty_texts()
    {
        using var assets = new TempAssets();
        _ = new HeadlessHost(assetsFolder: assets.Folder);
        Assert.Equal("", BuildNumber.GetSVNRevision());
        Assert.Equal("", BuildNumber.GetSVNRevisionDate());
    }
}
