using System.Diagnostics;
using System.Text;
using FontStashSharp;
using Keyfall.Engine;

namespace Keyfall.Desktop;

/// <summary>
/// Makes the glyphs texts need at the start of a frame, before anything is drawn, within a time budget.
/// A glyph written into a font's texture once the frame has drawn waits for the picture being drawn
/// (milliseconds a glyph on a software renderer); written together before the frame's first draw, a
/// screen's worth costs about as much as one. So a text drawn with glyphs still to make is left out
/// for a frame (under a screen's cover that is never seen) and its glyphs are made at the next frame's
/// start, first; then texts named ahead (a label's later text, the digits of a size that shows
/// numbers), within their share of the budget. What the budget leaves waits for the next frames.
/// </summary>
internal sealed class GlyphMaker
{
    /// <summary>What numbers are written with: digits, signs and separators.</summary>
    public const string Digits = "0123456789+-.,:/%";

    /// <summary>A text missing no more glyphs than this (a letter just typed) has them made as it is drawn, within the budget, rather than vanish for a frame.</summary>
    public const int MadeAtOnce = 2;

    private readonly GlyphLedger _ledger = new();
    private readonly HashSet<SpriteFontBase> _digitsAsked = new();
    private readonly List<(SpriteFontBase Font, string Text)> _needed = new();
    private readonly HashSet<(SpriteFontBase Font, string Text)> _neededSet = new();
    private readonly Queue<(string Font, float Size, string Text)> _wanted = new();
    private readonly Action<SpriteFontBase, StringBuilder> _make;
    private readonly Func<long> _now;
    private readonly long _frameBudget;
    private readonly long _aheadBudget;
    private readonly StringBuilder _one = new(2);
    private long _frameStart;

    /// <param name="make">Rasterises the glyphs of a short text with a font (drawing it where no one sees it).</param>
    /// <param name="now">A steady clock in <see cref="Stopwatch"/> ticks; the stopwatch unless a test steps its own.</param>
    public GlyphMaker(Action<SpriteFontBase, StringBuilder> make, TimeSpan frameBudget, TimeSpan aheadBudget, Func<long>? now = null)
    {
        _make = make;
        _now = now ?? Stopwatch.GetTimestamp;
        _frameBudget = (long)(frameBudget.TotalSeconds * Stopwatch.Frequency);
        _aheadBudget = (long)(aheadBudget.TotalSeconds * Stopwatch.Frequency);
    }

    /// <summary>Glyphs made since start.</summary>
    public long Made { get; private set; }

    /// <summary>Texts left out until their glyphs are made.</summary>
    public int Waiting => _needed.Count;

    /// <summary>Names a text to make ahead, at a font family and size in canvas units.</summary>
    public void Want(string font, float size, string text) => _wanted.Enqueue((font, size, text));

    /// <summary>
    /// At the start of a frame, before anything is drawn: makes the glyphs of texts left out last frame,
    /// then of texts named ahead, oldest first, within the budget.
    /// </summary>
    /// <param name="fontFor">The font of a family and a size in canvas units, as the window draws it now; null when there is none.</param>
    public void MakeForFrame(Func<string, float, SpriteFontBase?> fontFor)
    {
        _frameStart = _now();
        var done = 0;
        while (done < _needed.Count && MakeWithin(_needed[done].Font, _needed[done].Text, _frameBudget))
        {
            _neededSet.Remove(_needed[done]);
            done++;
        }
        _needed.RemoveRange(0, done);
        while (_wanted.TryPeek(out var wanted) && Spent() < _aheadBudget)
        {
            if (fontFor(wanted.Font, wanted.Size) is not { } font || MakeWithin(font, wanted.Text, _aheadBudget))
            {
                _wanted.Dequeue();
            }
        }
    }

    /// <summary>
    /// Whether every glyph of the text is made; one that is not is made at the next frame's start (one
    /// missing only a glyph or two is made now, while the frame's budget lasts). A text
    /// drawn with a digit also asks for the rest of the digits of its font, so a number that changes
    /// while its screen is up finds them made.
    /// </summary>
    /// <param name="family">The font's family and <paramref name="size"/> its size in canvas units, for the digits.</param>
    public bool Ready(SpriteFontBase font, string text, string family, float size)
    {
        if (Label.HasDigit(text) && _digitsAsked.Add(font))
        {
            Want(family, size, Digits);
        }
        var missing = _ledger.CountMissing(font, text, MadeAtOnce + 1);
        if (missing == 0 || (missing <= MadeAtOnce && Spent() < _frameBudget && MakeWithin(font, text, _frameBudget)))
        {
            return true;
        }
        if (_neededSet.Add((font, text)))
        {
            _needed.Add((font, text));
        }
        return false;
    }

    private long Spent() => _now() - _frameStart;

    /// <summary>Makes the text's missing glyphs one by one until they are all made (true) or the frame has spent the budget.</summary>
    private bool MakeWithin(SpriteFontBase font, string text, long budget)
    {
        for (var i = 0; i < text.Length; i++)
        {
            // A pair of surrogates is one character.
            var length = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            if (!_ledger.AllMade(font, text, i, length))
            {
                if (Spent() >= budget)
                {
                    return false;
                }
                _one.Clear().Append(text, i, length);
                _make(font, _one);
                _ledger.MarkMade(font, text, i, length);
                Made++;
            }
            i += length - 1;
        }
        return true;
    }
}
