using System.Runtime.InteropServices;
using System.Text;

namespace Keyfall.Tools.L10n;

/// <summary>
/// Thai is written without spaces between words, so a line can only break where the text says it may.
/// This puts a zero-width space (U+200B) between the words of every Thai run, found with the word list of
/// the system's ICU (the library .NET itself uses on Linux). The game's wrapping breaks there and draws nothing.
/// </summary>
public static class ThaiWordBreaks
{
    public const char BreakOpportunity = '\u200B';
    private const int WordBreaks = 1;
    private const int Done = -1;
    private static readonly Lazy<Icu?> Library = new(Icu.Load);

    /// <summary>Whether the word list could be loaded; without it texts are left as they are.</summary>
    public static bool Available => Library.Value != null;

    /// <summary>The text with a break opportunity between each two Thai words that touch; every other character is kept as it was.</summary>
    public static string Insert(string text)
    {
        var icu = Library.Value;
        if (icu == null || !text.Any(IsThai))
        {
            return text;
        }
        var clean = text.Replace(BreakOpportunity.ToString(), "", StringComparison.Ordinal);
        var breaks = icu.WordBoundaries(clean);
        var result = new StringBuilder(clean.Length + breaks.Count);
        for (var i = 0; i < clean.Length; i++)
        {
            if (i > 0 && breaks.Contains(i) && IsThai(clean[i - 1]) && IsThai(clean[i]) && !IsCombining(clean[i]))
            {
                result.Append(BreakOpportunity);
            }
            result.Append(clean[i]);
        }
        return result.ToString();
    }

    private static bool IsThai(char c) => c is >= '\u0E00' and <= '\u0E7F';

    /// <summary>Vowel and tone marks above and below belong to the letter before them.</summary>
    private static bool IsCombining(char c) => char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.NonSpacingMark;

    private sealed class Icu
    {
        private readonly Open _open;
        private readonly Step _first;
        private readonly Step _next;
        private readonly Close _close;

        private Icu(nint library, string suffix)
        {
            _open = Marshal.GetDelegateForFunctionPointer<Open>(NativeLibrary.GetExport(library, "ubrk_open" + suffix));
            _first = Marshal.GetDelegateForFunctionPointer<Step>(NativeLibrary.GetExport(library, "ubrk_first" + suffix));
            _next = Marshal.GetDelegateForFunctionPointer<Step>(NativeLibrary.GetExport(library, "ubrk_next" + suffix));
            _close = Marshal.GetDelegateForFunctionPointer<Close>(NativeLibrary.GetExport(library, "ubrk_close" + suffix));
        }

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        private delegate nint Open(int type, [MarshalAs(UnmanagedType.LPStr)] string locale, [MarshalAs(UnmanagedType.LPWStr)] string text, int length, ref int status);

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        private delegate int Step(nint iterator);

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        private delegate void Close(nint iterator);

        /// <summary>The ICU common library of the system, its functions named with or without its version.</summary>
        public static Icu? Load()
        {
            foreach (var (file, version) in Candidates())
            {
                if (!NativeLibrary.TryLoad(file, out var library))
                {
                    continue;
                }
                foreach (var suffix in new[] { "_" + version, "" })
                {
                    if (NativeLibrary.TryGetExport(library, "ubrk_open" + suffix, out _))
                    {
                        return new Icu(library, suffix);
                    }
                }
            }
            Console.Error.WriteLine("langsheet: no ICU library found; Thai texts get no break opportunities");
            return null;
        }

        private static IEnumerable<(string File, string Version)> Candidates()
        {
            foreach (var folder in new[] { "/usr/lib/x86_64-linux-gnu", "/usr/lib/aarch64-linux-gnu", "/usr/lib64", "/usr/lib", "/usr/local/lib" })
            {
                if (!Directory.Exists(folder))
                {
                    continue;
                }
                foreach (var file in Directory.GetFiles(folder, "libicuuc.so.*").OrderByDescending(f => f, StringComparer.Ordinal))
                {
                    var version = Path.GetFileName(file)["libicuuc.so.".Length..].Split('.')[0];
                    if (version.All(char.IsDigit))
                    {
                        yield return (file, version);
                    }
                }
            }
        }

        public HashSet<int> WordBoundaries(string text)
        {
            var status = 0;
            var iterator = _open(WordBreaks, "th", text, text.Length, ref status);
            var boundaries = new HashSet<int>();
            if (iterator == 0 || status > 0)
            {
                return boundaries;
            }
            try
            {
                for (var at = _first(iterator); at != Done; at = _next(iterator))
                {
                    boundaries.Add(at);
                }
            }
            finally
            {
                _close(iterator);
            }
            return boundaries;
        }
    }
}
