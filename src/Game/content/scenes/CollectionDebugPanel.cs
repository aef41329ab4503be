/*
 * Builds a debug button and the panel of inputs behind it, and wires both to a single
 * CollectionDebugScript. Build creates the controls from top to bottom and stores in the script
 * those it needs to read or change, while the plain buttons are only bound to its methods. Field
 * and ClickButton hold the parts that repeat.
 */
using System.Numerics;
using Selvane;
using TiltRoom.Platform;
using static LabelScript;
using static RewardUi;

/// <summary>The debug entry of the collection screen and its panel of fields, switches and buttons.</summary>
internal static class CollectionDebugPanel
{
    public static (SceneObject Entry, SceneObject Panel) Build(SceneObject canvas, GameEngine engine)
    {
        var entry = Picture(canvas, engine, "ImgDebug", new Vector2(460, -880), new Vector2(96, 96), RewardArt.DebugEntry);
        // Picture is given no raycast setting here, so it is switched on by hand; the entry has to
        // be hit for its release to reach the script.
        entry.GetComponent<UiImage>()!.RaycastTarget = true;
        // The script sits on the entry, outside the panel it controls, so hiding the panel does
        // not switch the script off with it.
        var debug = entry.AddComponent<CollectionDebugScript>();
        entry.AddComponent<UiPointerEvents>().AddPointerUp(debug.PointerUpImgDebug);

        // Covers the whole canvas and takes raycasts, so presses beside the panel do not reach the
        // screen underneath.
        var bg = Stretch(canvas, "PnlDebugBG");
        bg.AddComponent(new UiImage { Color = new Color(0f, 0f, 0f, 0.5f), RaycastTarget = true });
        var panel = Picture(bg, engine, "PnlDebug", Vector2.Zero, new Vector2(920, 1400), UiSprites.Panel);
        // Pnl is the dimmed background and not the inner panel, which is its child: showing or
        // hiding this one object handles both.
        debug.Pnl = bg;

        // The five rows are 120 apart, from y = 560 down to 80.
        debug.IptCoin = Field(panel, engine, "Coin", eLABEL_NO.DEBUG_COIN, 560);
        debug.IptStar = Field(panel, engine, "Star", eLABEL_NO.DEBUG_STAR, 440);
        debug.IptLevel = Field(panel, engine, "Level", eLABEL_NO.DEBUG_LEVEL, 320);
        debug.IptProgress = Field(panel, engine, "Progress", eLABEL_NO.DEBUG_PROGRESS, 200);
        debug.IptTutorial = Field(panel, engine, "Tutorial", eLABEL_NO.DEBUG_TUTORIAL, 80);

        // Built without ClickButton because the script keeps the UiButton itself and the size
        // differs. The label starts empty.
        var language = Button(panel, engine, "BtnLanguage", new Vector2(0, -60), new Vector2(420, 110), UiSprites.ButtonBlue, "", 48);
        debug.BtnLanguage = language.AddComponent<UiButton>();
        debug.BtnLanguage.AddClick(debug.OnClickBtnLanguage);

        var toggle = Rect(panel, "TglAdSkip", new Vector2(-150, -190), new Vector2(90, 90));
        Image(toggle, engine, UiSprites.SquareWhite, raycast: true);
        var check = Picture(toggle, engine, "Checkmark", Vector2.Zero, new Vector2(60, 60), UiSprites.SquareBlue);
        // The box takes the press, and the checkmark is handed over as the graphic that shows the
        // state.
        debug.TglAdSkip = toggle.AddComponent(new UiToggle { Graphic = check });
        Label(panel, "TxtAdSkip", new Vector2(90, -190), new Vector2(360, 90), GetStr(eLABEL_NO.DEBUG_AD_SKIP), 48, align: TextAlign.Left);

        debug.txtVer = Label(panel, "TxtVer", new Vector2(0, -300), new Vector2(700, 70), "", 44);
        debug.TxtRefused = Label(panel, "TxtRefused", new Vector2(0, -390), new Vector2(860, 70), "", 40, UiSprites.Red);

        ClickButton(panel, engine, "BtnOk", new Vector2(-220, -500), UiSprites.ButtonGreen, GetStr(eLABEL_NO.OK), debug.OnClickBtnOk);
        // ClickButton returns the button object so that a role can be put on it here; Close is the
        // panel's Back button.
        UiBuild.WithRole(ClickButton(panel, engine, "BtnClose", new Vector2(220, -500), UiSprites.ButtonGrey, GetStr(eLABEL_NO.CLOSE), debug.OnClickBtnClose),
            ButtonRole.Back, UiBuild.PanelRank);
        ClickButton(panel, engine, "BtnInitGacha", new Vector2(-220, -620), UiSprites.ButtonRed, GetStr(eLABEL_NO.DEBUG_RESET), debug.OnClickBtnInitGacha);
        ClickButton(panel, engine, "BtnOpenGacha", new Vector2(220, -620), UiSprites.ButtonOrange, GetStr(eLABEL_NO.DEBUG_COMPLETE), debug.OnClickBtnOpenGacha);
        return (entry, bg);
    }

    /// <summary>
    /// Makes a caption and an input box on the same row. For "Coin" the objects are "TxtCoin" and
    /// "IptCoin". The image and the "Text" child are made before the input component is added.
    /// </summary>
    private static UiInputField Field(SceneObject panel, GameEngine engine, string name, eLABEL_NO label, float y)
    {
        Label(panel, "Txt" + name, new Vector2(-230, y), new Vector2(320, 90), GetStr(label), 48, align: TextAlign.Right);
        var field = Rect(panel, "Ipt" + name, new Vector2(170, y), new Vector2(420, 96));
        Image(field, engine, RewardArt.Field, raycast: true);
        Label(field, "Text", Vector2.Zero, new Vector2(400, 90), "", 52);
        return field.AddComponent<UiInputField>();
    }

    private static SceneObject ClickButton(SceneObject panel, GameEngine engine, string name, Vector2 position, string sprite, string label, Action click)
    {
        var button = Button(panel, engine, name, position, new Vector2(400, 100), sprite, label, 46);
        button.AddComponent<UiButton>().AddClick(click);
        return button;
    }
}
