/*
 * Checks how LanguageScript turns a two-column CSV into a table of texts, with both the shipped
 * asset and small texts made up for a rule. LanguageNo picks the column, 0 for Japanese and 1 for
 * all else, but takes effect only when LoadCsv runs. A text's position among the entries is its
 * eDISPLAY_NO, so a line wrongly skipped or counted would shift all texts after it.
 */
using TiltRoom.Platform;
using static Selvane.LanguageScript;

namespace TiltRoom.Game.Tests;

public sealed class LanguageTableTests
{
    private const string Asset = "Framework/CSV/Language";

    /// <summary>
    /// The text must be registered before LoadCsv, which then replaces the table that Create
    /// loaded.
    /// </summary>
    private static TestGame WithAsset(string text, string language)
    {
        var g = TestGame.Create(language: language);
        g.Engine.Resources.Register(Asset, () => text);
        LoadCsv();
        return g;
    }

    [Theory]
    [InlineData("ja", 0, "SystemLanguage = Japanese")]
    [InlineData("en", 1, "SystemLanguage = No Japanese")]
    [InlineData("zh", 1, "SystemLanguage = No Japanese")]
    [InlineData("ko", 1, "SystemLanguage = No Japanese")]
    public void The_shipped_asset_holds_every_text_in_the_system_language(string lang, int column, string logLine)
    {
        TestGame.Create(language: lang);
        Assert.Equal(column, LanguageNo);
        Assert.True(Log.Contains(logLine));
        Assert.Equal(ENTRY_COUNT, Count);
        Assert.Empty(Log.Errors);
        var review = GetStr(eDISPLAY_NO.REVIEW_MESSAGE);
        Assert.Contains('\n', review);
        // Characters above U+3000 stand for Japanese here, so they must appear in column 0 and be
        // absent from column 1.
        Assert.Equal(column == 0, review.Any(ch => ch > 0x3000));
        foreach (var id in Enum.GetValues<eDISPLAY_NO>())
        {
            Assert.False(string.IsNullOrWhiteSpace(GetStr(id)), id.ToString());
        }
    }

    [Fact]
    public void Blank_lines_and_every_line_end_take_no_position_and_cells_are_kept_as_typed()
    {
        // Five entries among empty lines, ended by \n, \r\n or a lone \r. The doubled backslashes
        // put a typed \n or \r\n into the cell, and both load as one line break. Spaces around a
        // cell stay.
        const string text = "\n\r\nzero,ZERO\r\n\r\none,ONE\rtwo, two \n\n\n A\\nB ,A\\r\\nB\r\n,empty jp\n\n";
        WithAsset(text, "en");
        Assert.Equal(5, Count);
        Assert.Equal("ZERO", GetStr((eDISPLAY_NO)0));
        Assert.Equal("ONE", GetStr((eDISPLAY_NO)1));
        Assert.Equal(" two ", GetStr((eDISPLAY_NO)2));
        Assert.Equal("A\nB", GetStr((eDISPLAY_NO)3));
        Assert.Equal("empty jp", GetStr((eDISPLAY_NO)4));

        LanguageNo = SYSTEM_LANGUAGE_JP;
        LoadCsv();
        Assert.Equal(" A\nB ", GetStr((eDISPLAY_NO)3));
        // An empty first cell is a valid entry and gives an empty text, not the id's name.
        Assert.Equal("", GetStr((eDISPLAY_NO)4));
        Assert.All(Log.Errors, e => Assert.Equal("language csv holds 5 entries, expected 21: Framework/CSV/Language", e));
    }

    [Fact]
    public void A_line_without_the_chosen_cell_is_logged_and_keeps_its_place()
    {
        WithAsset("a,A\nonly japanese\n   \nc,C\n", "en");
        Assert.Equal(4, Count);
        Assert.Equal(["A", ((eDISPLAY_NO)1).ToString(), ((eDISPLAY_NO)2).ToString(), "C"], Enumerable.Range(0, 4).Select(i => GetStr((eDISPLAY_NO)i)));
        Assert.Equal(["language csv no data : only japanese", "language csv no data :    ", "language csv holds 4 entries, expected 21: Framework/CSV/Language"], Log.Errors);

        // Under the Japanese column the same lines are whole entries, spaces included.
        LanguageNo = SYSTEM_LANGUAGE_JP;
        LoadCsv();
        Assert.Equal(["a", "only japanese", "   ", "c"], Enumerable.Range(0, 4).Select(i => GetStr((eDISPLAY_NO)i)));
    }

    /// <summary>
    /// Quotes count only when they open the cell: a doubled quote inside gives one quote, while a"b
    /// stays as typed.
    /// </summary>
    [Theory]
    [InlineData("\"Hello, world\",Hi", 0, "Hello, world")]
    [InlineData("\"Hello, world\",Hi", 1, "Hi")]
    [InlineData("x,\"say \"\"hi\"\", please\"", 1, "say \"hi\", please")]
    [InlineData("x,\"\"", 1, "")]
    [InlineData("x,a\"b", 1, "a\"b")]
    public void A_quoted_cell_keeps_its_commas(string line, int column, string text)
    {
        WithAsset(line + "\n", column == 0 ? "ja" : "en");
        Assert.Equal(text, GetStr((eDISPLAY_NO)0));
    }

    [Fact]
    public void Loading_again_replaces_the_table_and_a_language_switch_waits_for_the_load()
    {
        TestGame.Create(language: "en");
        var english = GetStr(eDISPLAY_NO.ADS_FAILED);
        LoadCsv();
        Assert.Equal(ENTRY_COUNT, Count);

        LanguageNo = SYSTEM_LANGUAGE_JP;
        Assert.Equal(english, GetStr(eDISPLAY_NO.ADS_FAILED));
        LoadCsv();
        // The same count after each load shows that entries are replaced and not added to the old
        // ones.
        Assert.Equal(ENTRY_COUNT, Count);
        Assert.NotEqual(english, GetStr(eDISPLAY_NO.ADS_FAILED));
    }

    [Fact]
    public void A_missing_or_unreadable_asset_logs_one_line_and_answers_with_the_id_names()
    {
        var g = TestGame.Create();
        ScreensContent.RegisterTextFile(g.Engine, Asset, "/nonexistent/Language.csv");
        Log.ClearCaptured();
        // Loaded twice on purpose: a failure that repeats is logged once.
        LoadCsv();
        LoadCsv();
        var error = Assert.Single(Log.Errors);
        Assert.Contains("/nonexistent/Language.csv", error);
        Assert.Equal("REVIEW_MESSAGE", GetStr(eDISPLAY_NO.REVIEW_MESSAGE));

        // The game still starts and runs frames without its texts.
        g.Engine.LoadSceneNow("GameMain");
        g.Frames(3);
    }
}
