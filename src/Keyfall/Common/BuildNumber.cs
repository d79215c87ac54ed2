using System.Globalization;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>The source revision and its date, read once from the "revision" asset for display.</summary>
public static class BuildNumber
{
    public const string ResourceName = "revision";
    private const string RevisionLabel = "Last Changed Rev: ";
    private const string DateLabel = "Last Changed Date: ";

    private static string svnVersion = "";
    private static string svnBuildDate = "";

    /// <summary>Where the resource is read from; the world's assets unless a test points elsewhere.</summary>
    internal static string? AssetsFolder { get; set; }

    public static string GetSVNRevision()
    {
        if (svnVersion.Length == 0)
        {
            var text = ReadResource();
            if (text != null)
            {
                var start = text.IndexOf(RevisionLabel, StringComparison.Ordinal);
                if (start >= 0)
                {
                    start += RevisionLabel.Length;
                    var end = text.IndexOfAny(new[] { '\r', '\n' }, start);
                    svnVersion = (end < 0 ? text[start..] : text[start..end]).Trim();
                }
            }
        }
        return svnVersion;
    }

    public static string GetSVNRevisionDate()
    {
        if (svnBuildDate.Length == 0)
        {
            var text = ReadResource();
            if (text != null)
            {
                var start = text.IndexOf(DateLabel, StringComparison.Ordinal);
                if (start >= 0)
                {
                    start += DateLabel.Length;
                    var end = text.IndexOf(" +", start, StringComparison.Ordinal);
                    if (end < 0)
                    {
                        // No time-zone offset: the date runs to the end of its line.
                        end = text.IndexOfAny(new[] { '\r', '\n' }, start);
                    }
                    var dateText = end < 0 ? text[start..] : text[start..end];
                    var date = DateTime.TryParse(dateText.Trim(), CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed) ? parsed : DateTime.MinValue;
                    svnBuildDate = date.ToString(CultureInfo.CurrentCulture);
                }
            }
        }
        return svnBuildDate;
    }

    internal static void ClearCache()
    {
        svnVersion = "";
        svnBuildDate = "";
    }

    private static string? ReadResource()
    {
        var path = Path.Combine(AssetsFolder ?? World.Current?.AssetsFolder ?? AssetPaths.FindAssetsFolder(), ResourceName);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }
}
