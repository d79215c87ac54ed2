namespace Keyfall.Common;

/// <summary>
/// The desktop's share sheet: the text goes to the clipboard. The window sets <see cref="Clipboard"/>;
/// without a window the text is kept in <see cref="LastSharedText"/> only.
/// </summary>
public static class ShareSheet
{
    public static Func<string, bool>? Clipboard { get; set; }

    public static string? LastSharedText { get; private set; }

    /// <summary>Shares a text body; true when it reached the clipboard.</summary>
    public static bool Share(string body, string subject, string chooserTitle)
    {
        var text = subject.Length > 0 ? subject + "\n" + body : body;
        LastSharedText = text;
        return Clipboard?.Invoke(text) ?? false;
    }
}
