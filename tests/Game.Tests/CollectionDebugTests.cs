/*
 * Drives the debug panel of the item collection screen: opening it, editing the saved values,
 * resetting or completing the skins and switching the language. OpenPanel loads the scene with an
 * optional filled store and opens the panel, and the tests then type into fields and tap buttons
 * by name. Field text counts only once BtnOk is tapped, so results are read after that, both from
 * the global data and from the preference store.
 */
using Selvane;
using TiltRoom.Platform;
using static Selvane.GlobalDataScript;
using static TiltRoom.Game.Tests.RewardKit;

namespace TiltRoom.Game.Tests;

public sealed class CollectionDebugTests
{
    private static TestGame OpenPanel(Action<PreferenceStore>? fill = null)
    {
        // The debug flag is raised before the scene loads, and the entry button is then expected
        // to be active.
        var g = Open(SCENE_ITEM_COLLECTION, fill, beforeLoad: () => DebugFlg = true);
        Assert.True(g.Ui("ImgDebug").ActiveSelf);
        Assert.False(g.Ui("PnlDebugBG").ActiveSelf);
        g.Tap("ImgDebug");
        Assert.True(g.Ui("PnlDebugBG").ActiveSelf);
        return g;
    }

    /// <summary>
    /// Takes the field's name without its prefix, so "Coin" finds "IptCoin".
    /// </summary>
    private static UiInputField Field(TestGame g, string name) => g.Ui("Ipt" + name).GetComponent<UiInputField>()!;

    private static string Text(TestGame g, string name) => g.Ui(name).GetComponent<UiText>()!.Text;

    [Fact]
    public void The_panel_shows_the_saved_values_the_version_and_the_ad_skip()
    {
        var g = OpenPanel(p =>
        {
            p.SetInt("CoinCount", 1234);
            p.SetInt("StarCount", 2);
            p.SetInt("NowLevel", 7);
            p.SetInt("GameProgress", 30);
        });
        Assert.Equal(["1234", "2", "7", "30", "1"], new[] { "Coin", "Star", "Level", "Progress", "Tutorial" }.Select(n => Field(g, n).Text));
        Assert.Equal("FW : 1.1.5", Text(g, "TxtVer"));
        Assert.True(g.Ui("TglAdSkip").GetComponent<UiToggle>()!.IsOn);
        // The label names the language in use, so the expected text depends on the number the run
        // started with.
        Assert.Equal(LanguageScript.LanguageNo == 0 ? "日本語" : "英語", g.Ui("BtnLanguage").GetComponentInChildren<UiText>()!.Text);
    }

    [Fact]
    public void Ok_stores_every_field_through_its_limit_and_the_ad_skip_from_the_toggle()
    {
        var g = OpenPanel();
        // The typed values straddle the limits: 100000 coins become 99999, 5 stars become 3 and
        // progress 150 becomes 100, while level 12 and tutorial 0 pass unchanged.
        Field(g, "Coin").Text = "100000";
        Field(g, "Star").Text = "5";
        Field(g, "Level").Text = "12";
        Field(g, "Progress").Text = "150";
        Field(g, "Tutorial").Text = "0";
        g.Tap("TglAdSkip");
        // The toggle alone changes nothing in the ad controller. Its new state is carried over by
        // OK.
        Assert.True(g.Engine.Find("AdMob")!.GetComponent<AdMobControllerScript>()!.DebugSkip);
        g.Tap("BtnOk");
        Assert.Equal((99999, 3, 12, 100, 0), (CoinCount, StarCount, NowLevel, GameProgress, TutorialFlg));
        Assert.Equal((99999, 3, 12, 100), (g.Prefs.GetInt("CoinCount", 0), g.Prefs.GetInt("StarCount", 0), g.Prefs.GetInt("NowLevel", 0), g.Prefs.GetInt("GameProgress", 0)));
        Assert.False(g.Engine.Find("AdMob")!.GetComponent<AdMobControllerScript>()!.DebugSkip);
        Assert.Equal("", Text(g, "TxtRefused"));
    }

    [Fact]
    public void Ok_stores_negative_fields_at_their_floor()
    {
        var g = OpenPanel(p => p.SetInt("GameProgress", 40));
        // Coins, stars and progress stop at 0 and the level at 1. The panel has to do this itself
        // for coins and stars, as their setters accept negative numbers.
        foreach (var name in new[] { "Coin", "Star", "Level", "Progress" })
        {
            Field(g, name).Text = "-32";
        }
        g.Tap("BtnOk");
        Assert.Equal((0, 0, 1, 0), (CoinCount, StarCount, NowLevel, GameProgress));
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal((0, 0, 1, 0), (g.Prefs.GetInt("CoinCount", -1), g.Prefs.GetInt("StarCount", -1), g.Prefs.GetInt("NowLevel", -1), g.Prefs.GetInt("GameProgress", -1)));
    }

    [Fact]
    public void A_field_that_is_not_a_whole_number_is_refused_and_keeps_its_value_while_the_rest_are_stored()
    {
        var g = OpenPanel(p =>
        {
            p.SetInt("CoinCount", 500);
            p.SetInt("StarCount", 1);
            p.SetInt("NowLevel", 4);
        });
        // Three ways to fail: nothing typed, a word, and a number of digits only that exceeds the
        // int maximum of 2147483647. The valid progress beside them must still be stored.
        Field(g, "Coin").Text = "";
        Field(g, "Star").Text = "two";
        Field(g, "Level").Text = "99999999999";
        Field(g, "Progress").Text = "40";
        g.Tap("BtnOk");
        Assert.Equal((500, 1, 4, 40), (CoinCount, StarCount, NowLevel, GameProgress));
        Assert.Equal("Not a number: Coin, Star, Level", Text(g, "TxtRefused"));
        // Refusing must not end in an exception: the script stays enabled and no "failed in" error
        // is logged.
        Assert.True(g.Ui("ImgDebug").GetComponent<CollectionDebugScript>()!.Enabled);
        Assert.DoesNotContain(Log.Errors, e => e.Contains("failed in", StringComparison.Ordinal));

        // Corrected, the same OK takes it and clears the line.
        Field(g, "Coin").Text = "600";
        Field(g, "Star").Text = "2";
        Field(g, "Level").Text = "4";
        g.Tap("BtnOk");
        Assert.Equal((600, 2), (CoinCount, StarCount));
        Assert.Equal("", Text(g, "TxtRefused"));
    }

    [Fact]
    public void Reset_then_close_rebuilds_the_collection_with_one_owned_selected_skin_and_complete_owns_all()
    {
        var g = OpenPanel(p =>
        {
            // Starts with skins 2 and 3 owned and 3 selected, so the reset has both ownership and
            // selection to undo.
            Owned(p, 2, 3);
            p.SetString("SelectObj", "ItemObj3");
        });
        g.Tap("BtnInitGacha");
        g.Tap("BtnClose");
        Assert.Equal(SCENE_ITEM_COLLECTION, g.Engine.SceneName);
        g.Frames(1);
        var cells = Script<ItemCollectionScrollViewScript>(g).ItemList.Select(c => c.GetComponent<ItemControlScript>()!).ToList();
        // Only cells drawn at full alpha pass the filter, so the comparison demands exactly one of
        // them, in white.
        Assert.Equal([Rgba(Color.White)], cells.Where(c => c.ImgItem!.Color.A == 1f).Select(c => Rgba(c.ImgItem!.Color)));
        Assert.Equal([true, false, false, false, false], cells.Select(c => c.ImgSelect!.ActiveSelf));
        Assert.Equal("ItemObj1", g.Prefs.GetString("SelectObj"));
        // The reset writes 0 for the skin instead of removing its key, which would give -1 here.
        Assert.Equal(0, g.Prefs.GetInt("ItemObj3", -1));
        Assert.True(g.Ui("ImgGacha").ActiveSelf);

        g.Tap("ImgDebug");
        g.Tap("BtnOpenGacha");
        // Null means that no unowned skin is left.
        Assert.Null(GetNotHaveItem());
    }

    [Fact]
    public void The_language_switch_relabels_at_once_and_reloads_the_table()
    {
        var g = OpenPanel();
        var label = g.Ui("BtnLanguage").GetComponentInChildren<UiText>()!;
        var before = LanguageScript.LanguageNo;
        g.Tap("BtnLanguage");
        // The language number is 0 or 1, so 1 - before is the other one.
        Assert.Equal(1 - before, LanguageScript.LanguageNo);
        Assert.Equal(before == 0 ? "英語" : "日本語", label.Text);
        // The number is static and outlives this game, so the second press also puts it back as it
        // was found.
        g.Tap("BtnLanguage");
        Assert.Equal(before, LanguageScript.LanguageNo);
    }
}
