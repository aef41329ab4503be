/*
 * Checks the skin collection screen and the gacha draw on it, from the saved values through to the
 * cells, pictures, wallet and selection. The helpers of RewardKit open a scene with prepared
 * preferences, mark skins as owned and run frames until a condition holds. Skins live in the
 * static ItemObjList, and SelectItemKeyName holds the key of the current one. A draw flips that
 * key through the skins not yet owned while a filter panel blocks other presses, and only its end
 * charges the coins and hands over the prize.
 */
using Selvane;
using TiltRoom.Platform;
using static Selvane.GlobalDataScript;
using static TiltRoom.Game.Tests.RewardKit;

namespace TiltRoom.Game.Tests;

public sealed class ItemCollectionTests
{
    /// <summary>
    /// The fill action writes saved values and beforeLoad changes static state; both must be done
    /// before the scene builds its cells from them.
    /// </summary>
    private static TestGame OpenCollection(Action<PreferenceStore>? fill = null, Action? beforeLoad = null) =>
        Open(SCENE_ITEM_COLLECTION, fill, beforeLoad);

    private static List<ItemControlScript> Cells(TestGame g) =>
        [.. Script<ItemCollectionScrollViewScript>(g).ItemList.Select(c => c.GetComponent<ItemControlScript>()!)];

    /// <summary>
    /// Null when the image has no sprite.
    /// </summary>
    private static string? LargePicture(TestGame g) => g.Ui("ImgSelectItem").GetComponent<UiImage>()!.Sprite?.Path;

    [Fact]
    public void Cells_follow_the_list_greyed_until_owned_and_only_owned_skins_take_a_touch()
    {
        // Only skin 3 is marked here, yet skin 1 counts as owned too: cells 1 and 3 are white and
        // the other three grey.
        var g = OpenCollection(p => Owned(p, 3));
        var cells = Cells(g);
        Assert.Equal(["ItemObj1", "ItemObj2", "ItemObj3", "ItemObj4", "ItemObj5"], cells.Select(c => c.ItemObj!.KeyName));
        Assert.All(cells, c => Assert.Same(g.Ui("Content").Transform, c.Transform.Parent));
        var grey = Rgba(ItemControlScript.NotOwnedColor);
        Assert.Equal([Rgba(Color.White), grey, Rgba(Color.White), grey, grey], cells.Select(c => Rgba(c.ImgItem!.Color)));
        Assert.Equal([true, false, false, false, false], cells.Select(c => c.ImgSelect!.ActiveSelf));
        Assert.Equal("Icon/Player_1", LargePicture(g));

        var sound = cells[1].GetComponent<AudioSource>()!;
        // A tap on a skin that is not owned changes nothing: same selection, same large picture,
        // no sound.
        g.Tap(cells[1].SceneObject);
        g.Frames(1);
        Assert.Equal("ItemObj1", SelectItemKeyName);
        Assert.Equal(0, sound.PlayCount);
        Assert.Equal("Icon/Player_1", LargePicture(g));

        g.Tap(cells[2].SceneObject);
        g.Frames(1);
        // Read from the preferences, so the tap must have stored the choice as well as shown it.
        Assert.Equal("ItemObj3", g.Prefs.GetString("SelectObj"));
        Assert.Equal(1, cells[2].GetComponent<AudioSource>()!.PlayCount);
        Assert.Equal([false, false, true, false, false], cells.Select(c => c.ImgSelect!.ActiveSelf));
        Assert.Equal("Icon/Player_3", LargePicture(g));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_skin_without_its_picture_gets_an_empty_cell_and_one_error_line()
    {
        // Points the second skin at an unregistered icon and keeps its prefab. The other cells
        // must still be built and get their pictures.
        var g = OpenCollection(beforeLoad: () => ItemObjList[1].Init("Icon/Missing", ItemObjList[1].ObjPrefab));
        var cells = Cells(g);
        Assert.Equal(5, cells.Count);
        Assert.Null(cells[1].ImgItem!.Sprite);
        Assert.NotNull(cells[2].ImgItem!.Sprite);
        Assert.Equal(["Sprite \"Icon/Missing\" is not registered; the picture stays empty."], Log.Errors);
    }

    [Fact]
    public void The_coin_gacha_is_offered_the_debug_entry_hidden_and_with_every_skin_owned_no_gacha_at_all()
    {
        var g = OpenCollection();
        Assert.True(g.Ui("ImgGacha").ActiveSelf);
        Assert.False(g.Ui("ImgGachaRe").ActiveSelf);
        Assert.False(g.Ui("ImgDebug").ActiveSelf);
        Assert.False(g.Ui("PnlDebugBG").ActiveSelf);

        // With all five skins owned there is nothing left to draw, so both gacha buttons are
        // hidden.
        var all = OpenCollection(p => Owned(p, 1, 2, 3, 4, 5));
        Assert.False(all.Ui("ImgGacha").ActiveSelf);
        Assert.False(all.Ui("ImgGachaRe").ActiveSelf);
    }

    [Fact]
    public void The_grid_scrolls_by_wheel_and_by_drag_and_a_drag_selects_nothing()
    {
        var g = OpenCollection(p => Owned(p, 3));
        // Every skin fits the panel as built; a shorter panel leaves some below, to scroll to.
        g.Ui("ScrollView").GetComponent<UiRect>()!.SizeDelta = new System.Numerics.Vector2(960, 420);
        // The new size takes effect in the layout once a frame has run.
        g.Frames(1);
        var view = g.Ui("ScrollView").GetComponent<UiScrollView>()!;
        Assert.True(view.MaxScroll > 0f);
        var ui = UiSystem.Of(g.Engine);
        // Pointer input is given in screen coordinates, while the layout's rectangles are in
        // canvas units.
        var at = ui.CanvasToScreen(view.ViewportRect.Center);
        g.Host.Move(at.X, at.Y);
        g.Engine.Input.AddScroll(-1f);
        g.Frames(1);
        Assert.True(view.ScrollOffset > 0f);

        // A drag that starts on an owned skin scrolls the grid and leaves the selection alone.
        view.ScrollToTop();
        // Measured after the scroll is back at the top, so that the press lands where the cell now
        // lies.
        var cell = Cells(g)[2].SceneObject.GetComponent<UiRect>()!.GetCanvasRect().Center;
        var from = ui.CanvasToScreen(cell);
        var to = ui.CanvasToScreen(cell + new System.Numerics.Vector2(0, 200));
        // A frame runs between press, move and release, so the input system sees a drag and not a
        // single jump.
        g.Host.Press(from.X, from.Y);
        g.Frames(1);
        g.Host.Move(to.X, to.Y);
        g.Frames(1);
        g.Host.Release();
        g.Frames(2);
        // The pointer travels 200 canvas units; more than half of that must reach the scroll
        // offset.
        Assert.True(view.ScrollOffset > 100f);
        Assert.Equal("ItemObj1", SelectItemKeyName);
        Assert.Equal(0, Cells(g)[2].GetComponent<AudioSource>()!.PlayCount);
    }

    [Fact]
    public void Every_skin_s_frame_lies_whole_inside_the_panel()
    {
        var g = OpenCollection();
        var viewport = g.Ui("ScrollView").GetComponent<UiScrollView>()!.ViewportRect;
        var cells = Cells(g);
        // Makes sure the loop below covers all skins and does not pass on an empty list.
        Assert.Equal(ItemObjList.Count, cells.Count);
        foreach (var cell in cells)
        {
            var r = cell.SceneObject.GetComponent<UiRect>()!.GetCanvasRect();
            // The rectangles are upright, so one that has both its lowest and its highest corner
            // inside lies inside as a whole.
            Assert.True(viewport.Contains(r.Min) && viewport.Contains(r.Max), $"{cell.SceneObject.Name} at {r} is cut by the panel {viewport}");
        }
    }

    [Fact]
    public void The_skin_selected_here_is_the_one_the_next_level_loads()
    {
        var g = OpenCollection(p => Owned(p, 4));
        // Index 3 is ItemObj4, whose level prefab is Player4.
        g.Tap(Cells(g)[3].SceneObject);
        g.Tap("BtnBack");
        Assert.Equal("GameMain", g.Engine.SceneName);
        g.Frames(1);
        var player = g.Engine.Find("Player")!;
        // A fresh copy of the template gives the colour to compare with. The last check shows that
        // Player1 has a different colour, as a match with Player4 would otherwise say nothing.
        var expected = g.Engine.Instantiate(g.Engine.Resources.LoadTemplate("Prefab/Player/Player4")!);
        Assert.Equal(expected.Transform.FindDeep("Body")!.SceneObject.GetComponent<MeshShape>()!.Color,
            player.Transform.FindDeep("Body")!.SceneObject.GetComponent<MeshShape>()!.Color);
        Assert.NotEqual(g.Engine.Instantiate(g.Engine.Resources.LoadTemplate("Prefab/Player/Player1")!).Transform.FindDeep("Body")!.SceneObject.GetComponent<MeshShape>()!.Color,
            player.Transform.FindDeep("Body")!.SceneObject.GetComponent<MeshShape>()!.Color);
    }
}

public sealed class ItemGachaTests
{
    /// <summary>Presses the gacha and runs the draw to its end; the keys selected on the way, in order.</summary>
    private static List<string> Draw(TestGame g, string button = "ImgGacha", Action? whileDrawing = null)
    {
        var gacha = g.Ui(button).GetComponent<ItemGachaScript>()!;
        var seen = new List<string>();
        g.Tap(button);
        Assert.Equal(ItemGachaScript.ANIME_START, gacha.AnimMode);
        Assert.True(g.Ui("PnlFilter").ActiveSelf);
        // The condition is also the probe: each time it is checked it notes the selected key. The
        // draw must be idle again within 8 seconds.
        Assert.True(RunUntil(g, () =>
        {
            // Skipped once the draw is idle, so a callback can check things that hold only before
            // the end, such as a wallet not yet charged.
            if (gacha.AnimMode != ItemGachaScript.ANIME_IDLE)
            {
                whileDrawing?.Invoke();
            }
            // Repeats in a row are folded into one entry. The key is noted before the idle test,
            // so the last entry is the prize.
            if (seen.Count == 0 || seen[^1] != SelectItemKeyName)
            {
                seen.Add(SelectItemKeyName);
            }
            return gacha.AnimMode == ItemGachaScript.ANIME_IDLE;
        }, 8f));
        return seen;
    }

    private static string Price(TestGame g) => g.Ui("TxtGachaPrice").GetComponent<UiText>()!.Text;

    /// <summary>
    /// The price is 100 × (index + 1) up to 1000, and an index of -1 counts as 0. Index 1 costs 200
    /// and moves the label to 300; index 8 costs 900 and moves it to 1000, where 9 and 14 stay.
    /// </summary>
    [Theory]
    [InlineData(-1, 100, 100, "200")]
    [InlineData(0, 100, 100, "200")]
    [InlineData(1, 250, 200, "300")]
    [InlineData(8, 900, 900, "1000")]
    [InlineData(9, 1000, 1000, "1000")]
    [InlineData(14, 1500, 1000, "1000")]
    public void A_coin_draw_charges_the_price_at_its_end_and_the_price_steps_up_to_1000(int priceIndex, int wallet, int charged, string nextLabel)
    {
        var g = Open(SCENE_ITEM_COLLECTION, p =>
        {
            p.SetInt("GachaPriceIndex", priceIndex);
            p.SetInt("CoinCount", wallet);
        });
        Assert.Equal(charged.ToString(System.Globalization.CultureInfo.InvariantCulture), Price(g));
        Draw(g);
        Assert.Equal(wallet - charged, CoinCount);
        // The default of -1 tells a stored 0 from a missing value, as several rows end with an
        // empty wallet.
        Assert.Equal(wallet - charged, g.Prefs.GetInt("CoinCount", -1));
        Assert.Equal(nextLabel, Price(g));
        // The skin owned from the start plus the prize.
        Assert.Equal(2, ItemObjList.Count(i => i.GetFlg == ItemObjScript.GET_FLG_TRUE));
    }

    [Fact]
    public void Leaving_the_screen_during_a_draw_gives_no_prize_and_keeps_the_skin_selected_before()
    {
        var g = Open(SCENE_ITEM_COLLECTION, p => p.SetInt("CoinCount", 500));
        var gacha = g.Ui("ImgGacha").GetComponent<ItemGachaScript>()!;
        g.Tap("ImgGacha");
        g.Seconds(1f);
        // The draw must be under way and have flipped the selection already, or the restore below
        // would have nothing to undo.
        Assert.NotEqual(ItemGachaScript.ANIME_IDLE, gacha.AnimMode);
        Assert.NotEqual("ItemObj1", SelectItemKeyName);

        // The debug panel stays pressable over a draw, and its close button leaves the screen.
        g.Engine.LoadSceneNow(SCENE_PROGRESS_RESULT);
        g.Frames(2);

        // Leaving puts the earlier key back, takes no coins and leaves one owned skin.
        Assert.Equal("ItemObj1", SelectItemKeyName);
        Assert.Equal(ItemObjScript.GET_FLG_TRUE, GetSelectItemObj()!.GetFlg);
        Assert.Equal(500, CoinCount);
        Assert.Single(ItemObjList, i => i.GetFlg == ItemObjScript.GET_FLG_TRUE);
    }

    [Fact]
    public void A_wallet_emptied_from_the_debug_panel_during_a_draw_voids_it_and_never_goes_below_nought()
    {
        // The debug entry is hidden by default, so the flag has to be set before the scene loads.
        var g = Open(SCENE_ITEM_COLLECTION, p => p.SetInt("CoinCount", 100), beforeLoad: () => DebugFlg = true);
        var emptied = false;
        Draw(g, whileDrawing: () =>
        {
            // The callback runs again and again during the draw; the flag lets the wallet be
            // emptied once.
            if (!emptied)
            {
                emptied = true;
                g.Tap("ImgDebug");
                g.Ui("IptCoin").GetComponent<UiInputField>()!.Text = "0";
                g.Tap("BtnOk");
                Assert.Equal(0, CoinCount);
            }
        });
        // A charge of 100 on the empty wallet would give -100. The draw is dropped instead, in
        // memory and in the preferences alike.
        Assert.Equal((0, 0), (CoinCount, g.Prefs.GetInt("CoinCount", -1)));
        Assert.Equal("ItemObj1", SelectItemKeyName);
        Assert.Single(ItemObjList, i => i.GetFlg == ItemObjScript.GET_FLG_TRUE);
        // A void draw does not move the price on, and the filter panel is closed as after a normal
        // end.
        Assert.Equal("100", Price(g));
        Assert.False(g.Ui("PnlFilter").ActiveSelf);
    }

    [Fact]
    public void Too_few_coins_start_nothing_look_switched_off_and_say_why_on_a_press()
    {
        // One coin short of the first price of 100, so the notice names 1 more.
        var g = Open(SCENE_ITEM_COLLECTION, p => p.SetInt("CoinCount", 99));
        g.Frames(1);
        var face = g.Ui("ImgGacha").GetComponent<UiImage>()!;
        Assert.Equal(UiSprites.ButtonGrey, face.Sprite?.Path);
        // The grey face shows at once, but the reason appears only after a press.
        Assert.False(g.Ui("TxtGachaShort").ActiveSelf);
        g.Tap("ImgGacha");
        g.Frames(2);
        Assert.Equal(ItemGachaScript.ANIME_IDLE, g.Ui("ImgGacha").GetComponent<ItemGachaScript>()!.AnimMode);
        Assert.False(g.Ui("PnlFilter").ActiveSelf);
        Assert.Equal(99, CoinCount);
        Assert.True(g.Ui("TxtGachaShort").ActiveSelf);
        Assert.Equal($"Not enough coins: {GetNowGachaPrice() - 99} more", g.Ui("TxtGachaShort").GetComponent<UiText>()!.Text);
        // The reason goes after its moment; coins enough, the draw looks live again.
        g.Host.RunSeconds(ItemGachaScript.SHORT_NOTICE_TIME + 0.1f);
        Assert.False(g.Ui("TxtGachaShort").ActiveSelf);
        CoinCount = 5000;
        g.Frames(1);
        Assert.NotEqual(UiSprites.ButtonGrey, face.Sprite?.Path);
    }

    [Fact]
    public void The_selection_follows_the_flips_and_ends_on_the_prize_which_is_owned_and_white()
    {
        var g = Open(SCENE_ITEM_COLLECTION, p => p.SetInt("CoinCount", 100));
        // The wallet stays at 100 for as long as the draw runs; the charge comes with the end.
        var seen = Draw(g, whileDrawing: () => Assert.Equal(100, CoinCount));
        // Skin 1 was owned from the start, so the other owned skin is the prize. Single fails if
        // the draw gave none or more than one.
        var prize = ItemObjList.Single(i => i.KeyName != "ItemObj1" && i.GetFlg == ItemObjScript.GET_FLG_TRUE);
        Assert.Equal(prize.KeyName, SelectItemKeyName);
        Assert.Equal(prize.KeyName, seen[^1]);
        // Fast flips then slow ones, each over the skins not owned in list order.
        Assert.True(seen.Count > 20);
        Assert.All(seen, k => Assert.NotEqual("ItemObj1", k));
        Assert.Equal(prize.IconFile, g.Ui("ImgSelectItem").GetComponent<UiImage>()!.Sprite?.Path);
        Assert.Equal(Rgba(Color.White), Rgba(g.Ui("ImgSelectItem").GetComponent<UiImage>()!.Color));
        // The cell in the grid must follow the prize too: no longer grey, and marked as selected.
        var cell = Script<ItemCollectionScrollViewScript>(g).ItemList.Select(c => c.GetComponent<ItemControlScript>()!).Single(c => c.ItemObj == prize);
        Assert.Equal(Rgba(Color.White), Rgba(cell.ImgItem!.Color));
        Assert.True(cell.ImgSelect!.ActiveSelf);
        Assert.True(g.Ui("EffectRay").ActiveSelf);
        Assert.False(g.Ui("PnlFilter").ActiveSelf);
        // The ray effect outlasts the draw and is gone a little over two seconds later.
        g.Seconds(2.1f);
        Assert.False(g.Ui("EffectRay").ActiveSelf);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void While_a_draw_runs_the_screen_takes_no_other_press()
    {
        var g = Open(SCENE_ITEM_COLLECTION, p =>
        {
            // Owning skin 2 means its cell would take a tap at any other time, so it is the
            // running draw that stops it.
            Owned(p, 2);
            p.SetInt("CoinCount", 100);
        });
        g.Tap("ImgGacha");
        var drawing = SelectItemKeyName;
        g.Tap("BtnBack");
        g.Tap(Script<ItemCollectionScrollViewScript>(g).ItemList[1]);
        Assert.Equal(SCENE_ITEM_COLLECTION, g.Engine.SceneName);
        Assert.NotEqual("ItemObj2", SelectItemKeyName);
        // The key had left ItemObj1 right after the press, which shows that the draw had begun.
        Assert.NotEqual("ItemObj1", drawing);
    }

    [Fact]
    public void With_one_skin_left_every_flip_shows_it_it_is_the_prize_and_the_gacha_goes()
    {
        var g = Open(SCENE_ITEM_COLLECTION, p =>
        {
            // Leaves skin 4 alone to draw, so the key changes once and then stays the same through
            // all flips.
            Owned(p, 1, 2, 3, 5);
            p.SetInt("CoinCount", 100);
        });
        var seen = Draw(g);
        Assert.All(seen, k => Assert.Equal("ItemObj4", k));
        // Null means that no skin is left to win, which also takes the button away.
        Assert.Null(GetNotHaveItem());
        Assert.False(g.Ui("ImgGacha").ActiveSelf);
        Assert.Equal(0, CoinCount);
    }

    [Fact]
    public void The_rewarded_gacha_draws_for_free_and_leaves_the_price()
    {
        // The flag is set before the load because it decides which of the two gacha buttons the
        // screen shows.
        var g = Open(SCENE_ITEM_COLLECTION, p => p.SetInt("CoinCount", 500), beforeLoad: () => RewardGachaFlg = true);
        Assert.True(g.Ui("ImgGachaRe").ActiveSelf);
        Assert.False(g.Ui("ImgGacha").ActiveSelf);
        var gacha = g.Ui("ImgGachaRe").GetComponent<ItemGachaScript>()!;
        g.Tap("ImgGachaRe");
        // Draw is not used here, as it expects the animation to have started right after the tap;
        // this button is given up to a second to start it.
        Assert.True(RunUntil(g, () => gacha.AnimMode == ItemGachaScript.ANIME_START, 1f));
        Assert.True(RunUntil(g, () => gacha.AnimMode == ItemGachaScript.ANIME_IDLE, 8f));
        Assert.Equal(2, ItemObjList.Count(i => i.GetFlg == ItemObjScript.GET_FLG_TRUE));
        // The 500 coins and the price index are as they were before the draw.
        Assert.Equal(500, CoinCount);
        Assert.Equal(0, GachaPriceIndex);
    }
}
