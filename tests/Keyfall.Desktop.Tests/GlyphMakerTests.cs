using System.Diagnostics;
using System.Text;
using FontStashSharp;

namespace Keyfall.Desktop.Tests;

/// <summary>
/// Glyphs are made at a frame's start within its budget, one glyph at a time: a text that needs more
/// waits frames rather than holding one. The glyph maker here counts what it is asked to make, each
/// glyph costing a millisecond on a stepped clock.
/// </summary>
public sealed class GlyphMakerTests
{
    private static readonly long Millisecond = Stopwatch.Frequency / 1000;
    private readonly FontSystem _fonts = new();
    private readonly List<string> _made = new();
    private readonly GlyphMaker _maker;
    private long _clock;

    public GlyphMakerTests()
    {
        _fonts.AddFont(File.ReadAllBytes(Path.Combine(Keyfall.Engine.AssetPaths.FindAssetsFolder(), "fonts", "NotoSans-Regular.ttf")));
        _maker = new GlyphMaker(Make, TimeSpan.FromMilliseconds(6), TimeSpan.FromMilliseconds(2), () => _clock);
    }

    private void Make(SpriteFontBase font, StringBuilder text)
    {
        _made.Add(font.FontSize + ":" + text);
        _clock += Millisecond;
    }

    private SpriteFontBase? FontFor(string family, float size) => _fonts.GetFont(size);

    /// <summary>Frames until the text is ready, drawing it each frame as a screen would; the glyphs each frame made.</summary>
    private List<int> FramesUntilReady(SpriteFontBase font, string text, int most = 50)
    {
        var perFrame = new List<int>();
        while (!_maker.Ready(font, text, "Text", font.FontSize) && perFrame.Count < most)
        {
            var before = _made.Count;
            _maker.MakeForFrame(FontFor);
            perFrame.Add(_made.Count - before);
        }
        return perFrame;
    }

    [Fact]
    public void A_long_text_is_made_over_frames_within_the_budget_and_each_glyph_once()
    {
        var font = _fonts.GetFont(30);
        var text = "Welcome back! Your daily bonus waits";
        var perFrame = FramesUntilReady(font, text);
        var distinct = text.Distinct().Count();
        Assert.Equal(distinct, _made.Count);
        Assert.All(perFrame, made => Assert.InRange(made, 1, 6));
        Assert.Equal((distinct + 5) / 6, perFrame.Count);
        // Drawn again, or another text of the same characters: nothing to make, ready at once.
        Assert.True(_maker.Ready(font, "back waits", "Text", 30));
        Assert.True(_maker.Ready(font, text, "Text", 30));
        // Another size is another font: its glyphs are its own.
        Assert.False(_maker.Ready(_fonts.GetFont(31), "back", "Text", 31));
    }

    [Fact]
    public void Texts_left_out_are_made_before_texts_named_ahead_which_get_only_their_share()
    {
        var font = _fonts.GetFont(24);
        _maker.Want("Text", 40, "ABCDEFGHIJ");
        Assert.False(_maker.Ready(font, "xyz", "Text", 24));
        _maker.MakeForFrame(FontFor);
        Assert.Equal(new[] { "24:x", "24:y", "24:z" }, _made.Take(3));
        // The rest of the frame's budget is spent, but texts named ahead stop at their share.
        Assert.Equal(3, _made.Count);
        _made.Clear();
        _maker.MakeForFrame(FontFor);
        Assert.Equal(new[] { "40:A", "40:B" }, _made);
        Assert.True(_maker.Ready(font, "xyz", "Text", 24));
    }

    [Fact]
    public void A_letter_just_typed_is_made_as_it_is_drawn_unless_the_frame_spent_its_budget()
    {
        var font = _fonts.GetFont(30);
        FramesUntilReady(font, "Name");
        _maker.MakeForFrame(FontFor);
        Assert.True(_maker.Ready(font, "NameQ", "Text", 30));
        Assert.Equal("30:Q", _made[^1]);
        _clock += 6 * Millisecond;
        Assert.False(_maker.Ready(font, "NameQZ", "Text", 30));
        _maker.MakeForFrame(FontFor);
        Assert.Equal("30:Z", _made[^1]);
        Assert.True(_maker.Ready(font, "NameQZ", "Text", 30));
    }

    [Fact]
    public void A_text_with_a_number_has_the_other_digits_of_its_font_made_ahead()
    {
        var font = _fonts.GetFont(36);
        FramesUntilReady(font, "Score 12");
        for (var frame = 0; frame < 20; frame++)
        {
            _maker.MakeForFrame(FontFor);
        }
        _made.Clear();
        Assert.True(_maker.Ready(font, "Score 9,870", "Text", 36));
        Assert.True(_maker.Ready(font, "-45%", "Text", 36));
        Assert.Empty(_made);
    }

    [Fact]
    public void A_pair_of_surrogates_is_made_as_one_character()
    {
        var font = _fonts.GetFont(20);
        FramesUntilReady(font, "a\U0001F3B5b");
        Assert.Equal(new[] { "20:a", "20:\U0001F3B5", "20:b" }, _made);
    }
}
