/*
 * Builds the skin collection screen in code and wires its scripts together by hand. Register
 * stores two builders, one for the scene and one for the grid cell, and Build later loads the cell
 * through its template key. Build lays out the tree first and attaches the scripts afterwards,
 * because they are handed objects that must already exist. One large picture is shared by both
 * gacha scripts and the scroll view script, so a change to it touches all three.
 */
using System.Numerics;
using Selvane;
using TiltRoom.Platform;
using static LabelScript;
using static RewardUi;

/// <summary>The skin collection: the selected skin large, the gacha, a scrolling grid of every skin, the hidden debug panel.</summary>
internal static class ItemCollectionScene
{
    public const string CellTemplate = "Framework/Prefab/ImgItemFrame";
    /// <summary>
    /// Used by both the grid and the cell template, so the two stay equal. Three cells, two gaps
    /// and the side padding fill the 960 wide panel exactly: 3 x 280 + 2 x 40 + 2 x 20 = 960. A
    /// larger cell needs a wider panel or smaller gaps.
    /// </summary>
    private const float CellSize = 280f;

    public static void Register(GameEngine engine)
    {
        // Both keys must be registered before this scene is loaded, since Build asks for the cell
        // template by name.
        engine.Scenes.Register(GlobalDataScript.SCENE_ITEM_COLLECTION, Build);
        engine.Resources.RegisterTemplate(CellTemplate, BuildCell);
    }

    private static void Build(GameEngine engine)
    {
        var canvas = Screen(engine, Color.FromBytes(250, 236, 214));
        ProgressResultScene.CoinCounter(canvas, engine);
        BackButton(canvas, engine);

        var scroll = Rect(canvas, "ScrollView", new Vector2(0, -470), new Vector2(960, 780));
        scroll.AddComponent(new UiImage { Color = new Color(1f, 1f, 1f, 0.45f), RaycastTarget = true });
        scroll.AddComponent<UiScrollView>();
        var content = scroll.CreateChild("Content");
        // Anchored along the panel's top edge with its pivot there, so the content takes the
        // panel's full width and extends downwards. It starts with no height of its own.
        var rContent = content.AddComponent(new UiRect { AnchorMin = new Vector2(0f, 1f), AnchorMax = new Vector2(1f, 1f), Pivot = new Vector2(0.5f, 1f), SizeDelta = Vector2.Zero });
        content.AddComponent(new UiGridLayout
        {
            // Three across: every skin fits in two whole rows inside the panel.
            Columns = 3,
            CellSize = new Vector2(CellSize, CellSize),
            Spacing = new Vector2(40f, 40f),
            Padding = new UiPadding(20f, 20f, 90f, 40f),
        });

        var gacha = GachaButton(canvas, engine, "ImgGacha", UiSprites.ButtonOrange, LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.LOTTERY), withPrice: true);
        // Shares the centre (0, 130) with the paid button and the "complete" text. Build leaves
        // all three active and hands them to the control script below, so anything that shows one
        // has to deal with the other two.
        var gachaRe = GachaButton(canvas, engine, "ImgGachaRe", UiSprites.ButtonBlue, GetStr(eLABEL_NO.FREE_GACHA), withPrice: false);
        // In the gacha's place once every skin is owned.
        var complete = Label(canvas, "TxtComplete", new Vector2(0, 130), new Vector2(700, 120), LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.COMPLETE), 80, UiSprites.PresentRed).SceneObject;

        var filter = Stretch(canvas, "PnlFilter");
        filter.AddComponent(new UiImage { Color = new Color(0f, 0f, 0f, 0.35f), RaycastTarget = true });
        // Centred on the same point as the large picture and 120 wider and taller, so 60 pixels of
        // rays show past each edge of the skin.
        var ray = Picture(canvas, engine, "EffectRay", new Vector2(0, 480), new Vector2(560, 560), RewardArt.EffectRay);
        // The ray marks a win: the caption goes with it.
        Label(ray, "TxtItemGet", new Vector2(0, 250), new Vector2(700, 70), LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.ITEM_GET), 56, UiSprites.PresentRed);
        var large = Rect(canvas, "ImgSelectItem", new Vector2(0, 480), new Vector2(440, 440));
        // No sprite yet: the scripts that receive this image below are the ones that can set the
        // skin.
        var largeImage = Image(large, engine, null);
        var flash = Stretch(large, "RevealFlash");
        var reveal = large.AddComponent<GachaRevealScript>();
        // Starts at zero alpha on an object switched off a few lines down, so the skin shows
        // uncovered until the reveal script uses the flash.
        reveal.Flash = Image(flash, engine, UiSprites.Panel, new Color(1f, 1f, 0.95f, 0f));
        reveal.Gachas = [gacha.GetComponent<ItemGachaScript>(), gachaRe.GetComponent<ItemGachaScript>()];
        flash.SetActive(false);

        // Both buttons drive the same ray, filter and large picture; giving one of them its own
        // copy would split the reveal between two sets of objects.
        foreach (var g in new[] { gacha, gachaRe })
        {
            var script = g.GetComponent<ItemGachaScript>()!;
            script.EffectRay = ray;
            script.PnlFilter = filter;
            script.ImgGachaItemSelect = largeImage;
        }

        var view = canvas.AddComponent<ItemCollectionScrollViewScript>();
        view.RContent = rContent;
        // Uses the key that Register bound to BuildCell, so the grid's cells come from the code
        // below and not from an asset.
        view.ImgItemFramePrefab = engine.Resources.LoadTemplate(CellTemplate);
        view.ImgSelectItem = largeImage;

        var (debugEntry, debugPanel) = CollectionDebugPanel.Build(canvas, engine);

        // Added last because it takes the finished buttons, the debug objects and the "complete"
        // text.
        var control = canvas.AddComponent<ItemCollectionControlScript>();
        control.ImgGacha = gacha;
        control.ImgGachaRe = gachaRe;
        control.ImgDebug = debugEntry;
        control.PnlDebugBG = debugPanel;
        control.TxtComplete = complete;
    }

    internal static SceneObject BackButton(SceneObject canvas, GameEngine engine)
    {
        // The back role lets Escape press the button. ScreenRank places it behind a message box or
        // panel that shows a back button of its own at the same time.
        var back = UiBuild.WithRole(Button(canvas, engine, "BtnBack", new Vector2(370, 860), new Vector2(260, 110), UiSprites.ButtonGrey, GetStr(eLABEL_NO.BACK), 52),
            ButtonRole.Back, UiBuild.ScreenRank);
        Sound(back, RewardSounds.Load(engine, RewardSounds.Button));
        var script = back.AddComponent<BtnGameBackScript>();
        // The events component is there because UiBuild.Button adds one to each button it makes.
        back.GetComponent<UiPointerEvents>()!.AddPointerUp(script.PointerUpUI);
        return back;
    }

    /// <summary>
    /// Makes either gacha button from one layout. The priced one gets the coin row, the "short"
    /// line and the paid handler; the free one gets the ad icon and its own handler. TxtGachaPrice,
    /// TxtGachaShort and ShortFace are not set here for the free button, so shared code in the
    /// script must allow for that.
    /// </summary>
    private static SceneObject GachaButton(SceneObject canvas, GameEngine engine, string name, string sprite, string label, bool withPrice)
    {
        var button = Button(canvas, engine, name, new Vector2(0, 130), new Vector2(560, 160), sprite, label, 56);
        // "Txt" is the default label name in UiBuild.Button; a different name there would make
        // this lookup fail.
        var caption = button.FindChild("Txt")!.GetComponent<UiRect>()!;
        // Raised by 26 to clear the price row, which is centred 38 below the middle of the 160
        // high button.
        caption.AnchoredPosition = new Vector2(0, withPrice ? 26 : 0);
        var gacha = button.AddComponent<ItemGachaScript>();
        gacha.GachaParent = button;
        gacha.AcpGachaSelect = RewardSounds.Load(engine, RewardSounds.Flip);
        gacha.AcpGachaGet = RewardSounds.Load(engine, RewardSounds.Win);
        // The source gets no clip because the button has two sounds, both held by the gacha
        // script.
        Sound(button, null);
        var events = button.GetComponent<UiPointerEvents>()!;
        if (withPrice)
        {
            Picture(button, engine, "ImgCoin", new Vector2(-60, -38), new Vector2(56, 56), UiSprites.Coin);
            gacha.TxtGachaPrice = Label(button, "TxtGachaPrice", new Vector2(60, -38), new Vector2(140, 60), "", 46, Color.White, TextAlign.Left);
            // Under the button: why a press did nothing when the wallet is short.
            gacha.TxtGachaShort = Label(button, "TxtGachaShort", new Vector2(0, -120), new Vector2(760, 64), "", 42, UiSprites.PresentRed);
            // Hidden at first. When shown it is centred at y = 130 - 120 = 10, in the gap between
            // the button's lower edge at 50 and the scroll panel's upper edge at -80.
            gacha.TxtGachaShort.SceneObject.SetActive(false);
            gacha.ShortFace = engine.Resources.Load<Sprite>(UiSprites.ButtonGrey);
            events.AddPointerUp(gacha.PointerUpGacha);
        }
        else
        {
            Picture(button, engine, "ImgAd", new Vector2(-220, 0), new Vector2(80, 80), UiSprites.IconAd);
            events.AddPointerUp(gacha.PointerUpGachaRe);
        }
        return button;
    }

    private static SceneObject BuildCell(GameEngine engine)
    {
        var cell = engine.CreateObject("ImgItemFrame");
        cell.AddComponent(new UiRect { SizeDelta = new Vector2(CellSize, CellSize) });
        // The cell's background is the press target. The skin and the selection frame are made
        // without raycasts, so a press on them still reaches the cell.
        cell.AddComponent(new UiImage { Sprite = engine.Resources.Load<Sprite>(RewardArt.ItemCell), RaycastTarget = true });
        Sound(cell, RewardSounds.Load(engine, RewardSounds.Select));
        var item = Stretch(cell, "ImgItem");
        // With stretched anchors a negative size is an inset: 280 - 60 leaves a 220 square with a
        // 30 margin on each side.
        item.GetComponent<UiRect>()!.SizeDelta = new Vector2(-60, -60);
        var itemImage = Image(item, engine, null);
        var frame = Stretch(cell, "ImgSelect");
        Image(frame, engine, RewardArt.ItemSelect);
        var control = cell.AddComponent<ItemControlScript>();
        control.ImgItem = itemImage;
        control.ImgSelect = frame;
        cell.AddComponent<UiPointerEvents>().AddPointerUp(control.PointerUpSelectItem);
        return cell;
    }
}
