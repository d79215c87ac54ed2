using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// The desktop's share sheet: the text goes to the clipboard. The window sets <see cref="Clipboard"/>;
/// without a window the text is kept in <see cref="LastSharedText"/> only.
/// </summary>
public static class ShareSheet
{
    private static readonly WorldLocal<Func<string, bool>?> Clipboards = new(static () => null);
    private static readonly WorldLocal<string?> Shared = new(static () => null);

    /// <summary>Puts a text on the running game's clipboard; true when it got there.</summary>
    public static Func<string, bool>? Clipboard
    {
        get => Clipboards.Value;
        set => Clipboards.Value = value;
    }

    public static string? LastSharedText
    {
        get => Shared.Value;
        private set => Shared.Value = value;
    }

    /// <summary>Shares a text body; true when it reached the clipboard.</summary>
    public static bool Share(string body, string subject, string chooserTitle)
    {
        var text = subject.Length > 0 ? subject + "\n" + body : body;
        LastSharedText = text;
        return Clipboard?.Invoke(text) ?? false;
    }
}
