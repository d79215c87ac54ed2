/*
 * Runs TextWrap.Lines with a measure of one unit per character, so each expected line can be
 * checked by counting. The cases cover spaces, hyphens, joining and zero-width spaces, and scripts
 * with break rules of their own.
 */
namespace Keyfall.Engine.Tests;

public class TextWrapTests
{
    /// <summary>Every character one unit wide, so widths are character counts.</summary>
    private static float Width(string line) => line.Length;

    [Theory]
    [InlineData("Watch a video for one more bonus!", 12f, new[] { "Watch a", "video for", "one more", "bonus!" })]
    [InlineData("short", 12f, new[] { "short" })]
    [InlineData("two\nlines", 12f, new[] { "two", "lines" })]
    [InlineData("an unbreakablewordhere", 8f, new[] { "an", "unbreakablewordhere" })]
    [InlineData("free-to-play games", 9f, new[] { "free-", "to-play", "games" })]
    [InlineData("Cần 1\u00A0sao để mở", 7f, new[] { "Cần", "1\u00A0sao", "để mở" })]
    [InlineData("แตะ\u200Bแผ่น\u200Bโน้ต\u200Bจาก\u200Bล่าง", 10f, new[] { "แตะแผ่น", "โน้ตจาก", "ล่าง" })]
    [InlineData("  spaced   out  ", 6f, new[] { "spaced", "out" })]
    [InlineData("", 6f, new[] { "" })]
    public void Words_break_at_spaces_and_hyphens_and_never_exceed_the_width_when_they_can(string text, float width, string[] expected)
    {
        // A word wider than the limit gets a line to itself and overflows, and empty text still
        // yields one empty line. The hyphen row keeps "to-play" whole although "free-to-" would
        // fit.
        Assert.Equal(expected, TextWrap.Lines(text, width, Width));
    }

    [Theory]
    [InlineData("招待メッセージをコピーできませんでした。", 6f, new[] { "招待メッセー", "ジをコピーで", "きませんでし", "た。" })]
    [InlineData("もう一度！お試し", 4f, new[] { "もう一", "度！お", "試し" })]
    [InlineData("Keyfallで今すぐ", 8f, new[] { "Keyfall", "で今すぐ" })]
    [InlineData("'ロンドン橋落ちた' スター1個で解放", 12f, new[] { "'ロンドン橋落ちた'", "スター1個で解放" })]
    [InlineData("宝石不足", 2f, new[] { "宝石", "不足" })]
    public void Chinese_and_Japanese_break_between_characters_but_not_before_closing_marks(string text, float width, string[] expected)
    {
        // The full-width exclamation mark may not start a line, so 度 moves down with it. A line
        // may also end early: "Keyfallで" would fit in 8, but the break falls before で.
        Assert.Equal(expected, TextWrap.Lines(text, width, Width));
    }

    [Fact]
    public void Korean_and_Thai_break_only_at_their_spaces()
    {
        Assert.Equal(new[] { "보석이", "모자라요" }, TextWrap.Lines("보석이 모자라요", 4f, Width));
        Assert.Equal(new[] { "เพชรไม่พอ" }, TextWrap.Lines("เพชรไม่พอ", 4f, Width));
    }
}
