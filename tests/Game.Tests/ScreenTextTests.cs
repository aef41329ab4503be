/*
 * Checks that the texts drawn on the walked screens come from the language tables, and that the
 * framework's texts are in turn shown somewhere. Table entries become whole-text patterns, and
 * ScreenWalk calls back on each screen, where the drawn texts are collected and matched. The game
 * must be created before the tables are built, because they are read in the current language.
 */
using System.Text.RegularExpressions;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests;

public sealed partial class ScreenTextTests
{
    // Numbers and counts ("12", "x5", "+100", "-3") are drawn as they are.
    [GeneratedRegex(@"^[x+\-]?\d+$")]
    private static partial Regex Count();

    /// <summary>Every entry of both tables in the current language; a "{0}" in a label stands for any text.</summary>
    private static List<Regex> Tables()
    {
        var entries = Enumerable.Range(0, LanguageScript.Count).Select(i => LanguageScript.GetStr((LanguageScript.eDISPLAY_NO)i))
            .Concat(LabelScript.All);
        // Regex.Escape turns "{0}" into "\{0}", so that is the form replaced. "Level {0}" then
        // matches "Level 12" but not "Level ". Singleline lets ".+" run across line breaks.
        return [.. entries.Select(e => new Regex("^" + Regex.Escape(e).Replace(@"\{0}", ".+", StringComparison.Ordinal) + "$", RegexOptions.Singleline))];
    }

    internal static List<string> DrawnTexts(GameEngine engine)
    {
        var items = new List<UiDrawItem>();
        UiSystem.Of(engine).FillDrawList(items);
        return [.. items.Select(i => i.Text?.Text ?? "").Where(t => t.Length > 0)];
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    public void Every_text_on_every_screen_comes_from_a_table_in_the_players_language(string language)
    {
        var g = TestGame.Create(language: language);
        var tables = Tables();
        var strays = new List<string>();
        var seen = new HashSet<string>();
        var screens = 0;
        ScreenWalk.Run(g.Engine, g.Host, screen =>
        {
            screens++;
            var texts = DrawnTexts(g.Engine);
            Assert.NotEmpty(texts);
            seen.UnionWith(texts);
            strays.AddRange(texts.Where(t => !Count().IsMatch(t) && !tables.Any(r => r.IsMatch(t))).Select(t => $"{screen}: \"{t}\""));
        });
        // The number of visit calls in ScreenWalk, which has to change along with them.
        Assert.Equal(18, screens);
        Assert.Empty(strays);
        // The framework's texts are shown where their meaning is (the reminders' ones go to the notifications).
        var onScreen = Enum.GetValues<LanguageScript.eDISPLAY_NO>().Where(id => id is < LanguageScript.eDISPLAY_NO.LOCALPUSH_ONEDAY or > LanguageScript.eDISPLAY_NO.ANDROID_LOCALPUSH_DESCRIPTION);
        Assert.All(onScreen, id => Assert.Contains(LanguageScript.GetStr(id), seen));
        // The walk provokes ad failures on purpose, so just those errors are allowed.
        Assert.DoesNotContain(Log.Errors, e => !e.Contains("OnAdFailedToLoadEvent", StringComparison.Ordinal) && !e.Contains("not loaded", StringComparison.Ordinal));
    }
}
