using System.Numerics;
using Selvane;
using TiltRoom.Platform;
using static RewardUi;

/// <summary>The debug entry of the collection screen and its panel of fields, switches and buttons.</summary>
internal static class CollectionDebugPanel
{
    public static (SceneObject Entry, SceneObject Panel) Build(SceneObject canvas, GameEngine engine)
    {
        var entry = Picture(canvas, engine, "ImgDebug", new Vector2(460, -880), new Vector2(96, 96), RewardArt.DebugEntry);
        entry.GetComponent<UiImage>()!.RaycastTarget = true;
        var debug = entry.AddComponent<CollectionDebugScript>();
        entry.AddComponent<UiPointerEvents>().AddPointerUp(debug.PointerUpImgDebug);

        var bg = Stretch(canvas, "PnlDebugBG");
        bg.AddComponent(new UiImage { Color = new Color(0f, 0f, 0f, 0.5f), RaycastTarget = true });
        var panel = Picture(bg, engine, "PnlDebug", Vector2.Zero, new Vector2(920, 1400), UiSprites.Panel);
        debug.Pnl = bg;

        debug.IptCoin = Field(panel, engine, "Coin", 560);
        debug.IptStar = Field(panel, engine, "Star", 440);
        debug.IptLevel = Field(panel, engine, "Level", 320);
        debug.IptProgress = Field(panel, engine, "Progress", 200);
        debug.IptTutorial = Field(panel, engine, "Tutorial", 80);

        var language = Button(panel, engine, "BtnLanguage", new Vector2(0, -60), new Vector2(420, 110), UiSprites.ButtonBlue, "", 48);
        debug.BtnLanguage = language.AddComponent<UiButton>();
        debug.BtnLanguage.AddClick(debug.OnClickBtnLanguage);

        var toggle = Rect(panel, "TglAdSkip", new Vector2(-150, -190), new Vector2(90, 90));
        Image(toggle, engine, UiSprites.SquareWhite, raycast: true);
        var check = Picture(toggle, engine, "Checkmark", Vector2.Zero, new Vector2(60, 60), UiSprites.SquareBlue);
        debug.TglAdSkip = toggle.AddComponent(new UiToggle { Graphic = check });
        Label(panel, "TxtAdSkip", new Vector2(90, -190), new Vector2(360, 90), "Ad skip", 48, align: TextAlign.Left);

        debug.txtVer = Label(panel, "TxtVer", new Vector2(0, -300), new Vector2(700, 70), "", 44);
        debug.TxtRefused = Label(panel, "TxtRefused", new Vector2(0, -390), new Vector2(860, 70), "", 40, UiSprites.Red);

        ClickButton(panel, engine, "BtnOk", new Vector2(-220, -500), UiSprites.ButtonGreen, "OK", debug.OnClickBtnOk);
        ClickButton(panel, engine, "BtnClose", new Vector2(220, -500), UiSprites.ButtonGrey, "CLOSE", debug.OnClickBtnClose);
        ClickButton(panel, engine, "BtnInitGacha", new Vector2(-220, -620), UiSprites.ButtonRed, "RESET", debug.OnClickBtnInitGacha);
        ClickButton(panel, engine, "BtnOpenGacha", new Vector2(220, -620), UiSprites.ButtonOrange, "COMPLETE", debug.OnClickBtnOpenGacha);
        return (entry, bg);
    }

    private static UiInputField Field(SceneObject panel, GameEngine engine, string name, float y)
    {
        Label(panel, "Txt" + name, new Vector2(-230, y), new Vector2(320, 90), name, 48, align: TextAlign.Right);
        var field = Rect(panel, "Ipt" + name, new Vector2(170, y), new Vector2(420, 96));
        Image(field, engine, RewardArt.Field, raycast: true);
        Label(field, "Text", Vector2.Zero, new Vector2(400, 90), "", 52);
        return field.AddComponent<UiInputField>();
    }

    private static void ClickButton(SceneObject panel, GameEngine engine, string name, Vector2 position, string sprite, string label, Action click)
    {
        var button = Button(panel, engine, name, position, new Vector2(400, 100), sprite, label, 46);
        button.AddComponent<UiButton>().AddClick(click);
    }
}
