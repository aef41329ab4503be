/*
 * Checks the label table behind the game's own texts: complete in English and Japanese, reloaded
 * after a language switch, and usable without its file. Labels are looked up by eLABEL_NO, and the
 * table is filled on a look-up, so a test changes the language or the file first and asks for a
 * label afterwards.
 */
using Selvane;
using TiltRoom.Platform;
using static LabelScript;

namespace TiltRoom.Game.Tests;

public sealed class LabelTableTests
{
    [Fact]
    public void The_shipped_labels_hold_every_label_in_both_languages_and_follow_a_language_switch()
    {
        TestGame.Create(language: "en");
        Assert.Equal(ENTRY_COUNT, Count);
        Assert.Equal("LEVEL", GetStr(eLABEL_NO.LEVEL));
        Assert.Equal("Drag anywhere to run", GetStr(eLABEL_NO.DRAG_HINT));
        Assert.Equal("Reward in 4 s (closing now gives none)", Format(eLABEL_NO.AD_REWARD_IN, 4));
        // Copied before the switch, since GetStr answers in the language that is loaded at the
        // time.
        var english = Enum.GetValues<eLABEL_NO>().Select(GetStr).ToList();

        // The debug panel's switch: the framework table is loaded again, the labels follow on their next look-up.
        LanguageScript.LanguageNo = LanguageScript.SYSTEM_LANGUAGE_JP;
        LanguageScript.LoadCsv();
        Assert.Equal(ENTRY_COUNT, Count);
        Assert.Equal("レベル", GetStr(eLABEL_NO.LEVEL));
        var japanese = Enum.GetValues<eLABEL_NO>().Select(GetStr).ToList();
        Assert.Empty(Log.Errors);

        foreach (var (label, i) in Enum.GetValues<eLABEL_NO>().Select((l, i) => (l, i)))
        {
            Assert.False(string.IsNullOrWhiteSpace(english[i]), label.ToString());
            Assert.False(string.IsNullOrWhiteSpace(japanese[i]), label.ToString());
            // Every English label with words has its own Japanese wording; a language names itself in its own words.
            if (english[i].Any(char.IsAsciiLetterLower) && label is not (eLABEL_NO.DEBUG_JAPANESE or eLABEL_NO.LANGUAGE_ENGLISH))
            {
                // Kana and kanji lie above U+3000; レ, for example, is U+30EC.
                Assert.True(japanese[i].Any(ch => ch > 0x3000), label.ToString());
            }
            // A placeholder in one language alone would make Format drop its number in the other.
            Assert.Equal(english[i].Contains("{0}"), japanese[i].Contains("{0}"));
        }
    }

    [Fact]
    public void A_missing_label_file_logs_one_line_and_shows_the_label_names()
    {
        var g = TestGame.Create();
        ScreensContent.RegisterTextFile(g.Engine, ScreensContent.LabelAsset, "/nonexistent/Labels.csv");
        // Drops the labels already loaded, so the next look-up has to read the missing file. The
        // second look-up must not log again.
        ResetState();
        Log.ClearCaptured();
        Assert.Equal("RETRY", GetStr(eLABEL_NO.RETRY));
        Assert.Equal("LEVEL_CLEAR", GetStr(eLABEL_NO.LEVEL_CLEAR));
        Assert.Contains("/nonexistent/Labels.csv", Assert.Single(Log.Errors));

        g.Engine.LoadSceneNow("GameMain");
        g.Frames(3);
    }
}
