using System.Text;

namespace TiltRoom.Desktop.Tests;

/// <summary>Lines of a UI text inside its rectangle; every character measures 10 px here.</summary>
public sealed class TextWrapTests
{
    /// <summary>
    /// Counts runes and not bytes, so a Japanese character is as wide as a Latin one. Wrap returns
    /// UTF-8 buffers with one closing byte, which is cut off before decoding.
    /// </summary>
    private static string[] Wrap(string text, float width) =>
        [.. UiFont.Wrap(text, width, static t => t.EnumerateRunes().Count() * 10f).Select(static b => Encoding.UTF8.GetString(b, 0, b.Length - 1))];

    [Theory]
    [InlineData("LEVEL 1", 200f, new[] { "LEVEL 1" })]
    [InlineData("No fill.", 0f, new[] { "No fill." })]
    [InlineData("The ad server answered late", 120f, new[] { "The ad", "server", "answered", "late" })]
    [InlineData("one\r\ntwo\nthree", 200f, new[] { "one", "two", "three" })]
    [InlineData("abcdefghijkl", 50f, new[] { "abcde", "fghij", "kl" })]
    [InlineData("いいえ結構です", 40f, new[] { "いいえ結", "構です" })]
    [InlineData("★5 を押す", 40f, new[] { "★5 を", "押す" })]
    public void Texts_break_at_spaces_between_east_asian_characters_or_where_a_word_must(string text, float width, string[] expected)
    {
        var lines = Wrap(text, width);
        Assert.Equal(expected, lines);
        // Width 0 turns wrapping off, and a single character may stick out because it cannot be
        // split further.
        Assert.All(lines, l => Assert.True(width <= 0f || l.Length * 10f <= width || l.Length == 1, l));
    }
}
