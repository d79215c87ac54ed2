/*
 * Pulls two labelled values out of a plain text file in the assets folder and returns them as
 * display strings. Each getter checks the shared cache first; on a miss it reads the file, cuts
 * out the text after its label and stores it. Neither getter depends on the other, so call order
 * is free.
 */
using System.Globalization;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>The source revision and its date, read once per running game from its "revision" asset for display.</summary>
public static class BuildNumber
{
    public const string ResourceName = "revision";
    private const string RevisionLabel = "Last Changed Rev: ";
    private const string DateLabel = "Last Changed Date: ";

    private static readonly WorldLocal<Revision> Read = new(static () => new Revision());

    public static string GetSVNRevision()
    {
        var read = Read.Value;
        // Empty also means not read yet, so while the file or label is missing, each call returns
        // empty and reads the file again.
        if (read.svnVersion.Length == 0)
        {
            var text = ReadResource();
            if (text != null)
            {
                var start = text.IndexOf(RevisionLabel, StringComparison.Ordinal);
                if (start >= 0)
                {
                    start += RevisionLabel.Length;
                    var end = text.IndexOfAny(new[] { '\r', '\n' }, start);
                    read.svnVersion = (end < 0 ? text[start..] : text[start..end]).Trim();
                }
            }
        }
        return read.svnVersion;
    }

    public static string GetSVNRevisionDate()
    {
        var read = Read.Value;
        if (read.svnBuildDate.Length == 0)
        {
            var text = ReadResource();
            if (text != null)
            {
                var start = text.IndexOf(DateLabel, StringComparison.Ordinal);
                if (start >= 0)
                {
                    start += DateLabel.Length;
                    // Cutting before the offset keeps the time as written; parsed with its offset,
                    // it would be converted to local time.
                    var end = text.IndexOf(" +", start, StringComparison.Ordinal);
                    if (end < 0)
                    {
                        // No time-zone offset: the date runs to the end of its line.
                        end = text.IndexOfAny(new[] { '\r', '\n' }, start);
                    }
                    var dateText = end < 0 ? text[start..] : text[start..end];
                    // Text that does not parse becomes DateTime.MinValue, whose formatted text is
                    // not empty and is therefore cached like a real date.
                    var date = DateTime.TryParse(dateText.Trim(), CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed) ? parsed : DateTime.MinValue;
                    read.svnBuildDate = date.ToString(CultureInfo.CurrentCulture);
                }
            }
        }
        return read.svnBuildDate;
    }

    /// <summary>
    /// Null means the file does not exist; a failed read throws through to the getter's caller.
    /// </summary>
    private static string? ReadResource()
    {
        var path = Path.Combine(World.Current?.AssetsFolder ?? AssetPaths.FindAssetsFolder(), ResourceName);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    private sealed class Revision
    {
        public string svnVersion = "";
        public string svnBuildDate = "";
    }
}
