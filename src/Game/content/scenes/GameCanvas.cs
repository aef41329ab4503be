/*
 * Builds the whole canvas of the game scene in code and returns its root. Build calls one method
 * per area, then gives the mode controller the objects it switches, lets GameMainButtons attach
 * the button scripts, and finally hides the result screens. Object names are a contract here: the
 * controller's fields and the button scripts are found by name, so renaming an object means
 * changing its lookups too. Creation order matters as well, since later children are drawn over
 * earlier ones.
 */
using System.Numerics;
using Selvane;
using TiltRoom.Platform;
using static LabelScript;
using static UiBuild;

/// <summary>
/// The user interface of the game scene: the HUD in the top strip, play buttons in the bottom strip (the
/// player stays visible in between), and the clear and failed screens over a dimmed background.
/// </summary>
internal static class GameCanvas
{
    /// <summary>
    /// Height of the bottom buttons, and also the width of the square vibration button.
    /// </summary>
    private const float ButtonH = 150f;
    /// <summary>
    /// Distance from the screen edges. Its sign follows the anchor: positive goes inward from the
    /// left and bottom, negative from the right and top.
    /// </summary>
    private const float Margin = 36f;

    public static SceneObject Build(GameEngine engine)
    {
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Anchors from 0 to 1 with no size difference make the root fill its whole parent area.
        canvas.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });

        // First child, so the HUD stays readable (and the skip button pressable) over it.
        var bg = Stretch(canvas, "PnlBg");
        // With no sprite this is a plain tint. It takes raycasts, so while it is shown presses do
        // not reach what lies behind it.
        Image(bg, engine, null, new Color(0.05f, 0.04f, 0.12f, 0.55f), raycast: true);

        // The order of these calls is the drawing order: HUD and buttons first, then the drag
        // hint, then the result screens on top.
        BuildTop(canvas, engine, out var presentBox);
        var (skins, skip) = BuildBottom(canvas, engine);
        BuildDragHint(canvas, engine);
        var clear = BuildClear(canvas, engine);
        var failed = BuildFailed(canvas, engine);

        // The controller gets direct references. The four buttons of the clear screen are looked
        // up by the names BuildClear gives them, so a changed name would leave the field null
        // without an error here.
        var modes = canvas.AddComponent<GameModeControllerScript>();
        modes.GameClearUI = clear;
        modes.GameFailedUI = failed;
        // The review box is only loaded as a template here; it is not added to the canvas.
        modes.GameReview = engine.Resources.LoadTemplate(MsgboxTemplate.Review);
        modes.ClearBonusBtn = clear.FindChild("BtnClearBonus");
        modes.ClearBonusNoThanks = clear.FindChild("BtnClearBonusNoThanks");
        modes.ClearRetry = clear.FindChild("BtnRetry");
        modes.ClearNext = clear.FindChild("BtnNext");
        modes.PnlBg = bg;
        modes.BtnSkins = skins;
        modes.BtnSkip = skip;
        modes.PresentBox = presentBox;

        // Needs the finished canvas, because it searches for the buttons by name. It must stay
        // after all the Build calls above.
        GameMainButtons.Bind(canvas);

        // Hidden until a level ends, so nothing flashes before the first frame; bound above while shown.
        bg.SetActive(false);
        clear.SetActive(false);
        failed.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// The present box goes out to Build because the mode controller holds it; the other HUD parts
    /// are run by their own scripts.
    /// </summary>
    private static void BuildTop(SceneObject canvas, GameEngine engine, out SceneObject presentBox)
    {
        var ink = UiSprites.Ink;
        // Nearly opaque: the tilting room must not show through the labels.
        var pill = new Color(1f, 1f, 1f, 0.95f);

        var coins = Rect(canvas, "CoinHud", TopLeft, new Vector2(Margin, -Margin), new Vector2(330, 104));
        Image(coins, engine, UiSprites.ButtonGrey, pill);
        Icon(coins, engine, "ImgCoin", new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(88, 88), UiSprites.Coin);
        // Label returns the text component, so the script is added through its SceneObject.
        // GameMainButtons later looks up this UICoinScript and passes it to the coin animations.
        var txtCoin = Label(coins, "TxtCoin", new Vector2(1f, 0.5f), new Vector2(-22, 0), new Vector2(210, 90), "0", 64, ink, TextAlign.Right);
        txtCoin.SceneObject.AddComponent<UICoinScript>();

        var level = Rect(canvas, "LevelHud", Top, new Vector2(0, -Margin), new Vector2(300, 104));
        Image(level, engine, UiSprites.ButtonGrey, pill);
        Label(level, "TxtLevelLabel", new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(170, 90), GetStr(eLABEL_NO.LEVEL), 56, ink, TextAlign.Right);
        var txtLevel = Label(level, "TxtLevel", new Vector2(1f, 0.5f), new Vector2(-6, 0), new Vector2(100, 90), "1", 72, ink, TextAlign.Left);
        txtLevel.SceneObject.AddComponent<UILevelScript>();

        var stars = Rect(canvas, "Stars", TopRight, new Vector2(-Margin, -Margin), new Vector2(330, 104));
        Image(stars, engine, UiSprites.ButtonGrey, pill);
        // Gives "ImgStar1" to "ImgStar3" at x = 16, 118 and 220. A step of 102 for icons 96 wide
        // leaves 6 between them.
        for (var i = 0; i < 3; i++)
        {
            Icon(stars, engine, $"ImgStar{i + 1}", new Vector2(0f, 0.5f), new Vector2(16 + (i * 102), 2), new Vector2(96, 96), GlobalDataScript.RESOURCE_SPRITE_STARFALSE);
        }
        stars.AddComponent<UIStarScript>();

        // The present box fills from the bottom as the progress grows; the text counts up beside it.
        presentBox = Rect(canvas, "PresentBox", Top, new Vector2(0, -140), new Vector2(300, 80));
        Image(presentBox, engine, UiSprites.ButtonGrey, pill);
        Icon(presentBox, engine, "ImgPresentBox", new Vector2(0f, 0.5f), new Vector2(-20, 6), new Vector2(104, 104), UiSprites.PresentGrey);
        // Lies exactly over the grey box with the same position and size, so filling it seems to
        // colour the grey one in. Move or resize both together.
        var color = Icon(presentBox, engine, "ColorPresentBox", new Vector2(0f, 0.5f), new Vector2(-20, 6), new Vector2(104, 104), UiSprites.PresentColor);
        var fill = color.GetComponent<UiImage>()!;
        fill.FillMethod = FillMethod.Vertical;
        // A sliver of colour shows from the start. The fill is a share from 0 to 1, while the text
        // beside it counts in percent.
        fill.FillAmount = 0.05f;
        var txtProgress = Label(presentBox, "TxtProgress", new Vector2(1f, 0.5f), new Vector2(-76, 0), new Vector2(130, 76), "0", 56, ink, TextAlign.Right);
        Label(presentBox, "TxtPercent", new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(52, 76), GetStr(eLABEL_NO.PERCENT), 48, ink, TextAlign.Left);
        var progress = txtProgress.SceneObject.AddComponent<UIProgressScript>();
        // The script sits on the percentage text, so it needs this reference to reach the coloured
        // box.
        progress.ColorPresentBox = color;

        // Under the coins: the squashes the character may still take.
        var squash = Rect(canvas, "SquashHud", TopLeft, new Vector2(Margin, -140), new Vector2(200, 80));
        Image(squash, engine, UiSprites.ButtonGrey, pill);
        var marks = squash.AddComponent<UISquashScript>();
        // Two marks, in order from left to right. They are set 80 apart and are 72 wide.
        marks.ImgMarks =
        [
            Icon(squash, engine, "ImgSquash1", new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(72, 72), UiSprites.HeartFull).GetComponent<UiImage>(),
            Icon(squash, engine, "ImgSquash2", new Vector2(0f, 0.5f), new Vector2(104, 0), new Vector2(72, 72), UiSprites.HeartFull).GetComponent<UiImage>(),
        ];

        // Under the stars: the sound, shown and switched.
        var sound = Rect(canvas, "BtnSound", TopRight, new Vector2(-Margin, -130), new Vector2(120, 96));
        // The pill itself takes the press, so the whole 120 by 96 area works as the switch and not
        // just the icon.
        Image(sound, engine, UiSprites.ButtonGrey, pill, raycast: true);
        var toggle = sound.AddComponent<UISoundScript>();
        toggle.ImgSound = Icon(sound, engine, "ImgSound", Centre, Vector2.Zero, new Vector2(84, 84), UiSprites.SoundOn).GetComponent<UiImage>();
        sound.AddComponent<UiPointerEvents>().AddPointerUp(toggle.PointerUpSound);
    }

    /// <summary>
    /// Returns only the two buttons that the mode controller holds. The reward and vibration
    /// buttons are found by name in GameMainButtons.
    /// </summary>
    private static (SceneObject Skins, SceneObject Skip) BuildBottom(SceneObject canvas, GameEngine engine)
    {
        var white = Color.White;
        var skins = Button(canvas, engine, "BtnSkins", BottomLeft, new Vector2(Margin, Margin), new Vector2(220, ButtonH), UiSprites.SquareBlue, GetStr(eLABEL_NO.SKINS), 40, white);
        Under(skins, engine, UiSprites.IconHanger);

        // Starts at 36 + 240 = 276, which is 20 past the skins button (36 + 220 = 256). The label
        // is named "TxtNum" because GameMainButtons looks for that name to give the script its
        // text.
        var reward = Button(canvas, engine, "BtnRewardCoin", BottomLeft, new Vector2(Margin + 240, Margin), new Vector2(270, ButtonH), UiSprites.SquareOrange, "+100", 52, white, "TxtNum");
        Under(reward, engine, UiSprites.Coin);
        Badge(reward, engine);

        // Has no caption, so the icon sits in the middle instead of going through Under. The name
        // "ImgVibe" is what GameMainButtons looks up to set the script's image.
        var vibe = Button(canvas, engine, "BtnVibe", Bottom, new Vector2(160, Margin), new Vector2(ButtonH, ButtonH), UiSprites.SquareWhite, "", 32, UiSprites.Ink);
        Icon(vibe, engine, "ImgVibe", Centre, new Vector2(0, 4), new Vector2(118, 118), GlobalDataScript.RESOURCE_SPRITE_VIBE_OFF);

        var skip = Button(canvas, engine, "BtnSkip", BottomRight, new Vector2(-Margin, Margin), new Vector2(250, ButtonH), UiSprites.SquareBlue, GetStr(eLABEL_NO.SKIP), 40, white);
        Under(skip, engine, UiSprites.IconSkip);
        Badge(skip, engine);
        return (skins, skip);
    }

    /// <summary>Name of the empty frame above a result panel where the window draws the character.</summary>
    private const string PortraitName = "Portrait";

    // Over the play field, under the result screens; it lets every press through.
    private static void BuildDragHint(SceneObject canvas, GameEngine engine)
    {
        // The script goes on the outer object and the visible parts on the inner panel, so the
        // panel can be hidden while the script keeps running.
        var hint = Stretch(canvas, "DragHint");
        var panel = Stretch(hint, "PnlDragHint");
        var caption = Rect(panel, "DragHintCaption", Centre, new Vector2(0, -150), new Vector2(760, 110));
        Image(caption, engine, UiSprites.ButtonGrey, new Color(1f, 1f, 1f, 0.85f));
        Label(caption, "TxtDragHint", Centre, Vector2.Zero, new Vector2(720, 100), GetStr(eLABEL_NO.DRAG_HINT), 56, UiSprites.Ink);
        var hand = Icon(panel, engine, "ImgHand", Centre, new Vector2(0, -330), new Vector2(170, 170), UiSprites.Hand);
        var script = hint.AddComponent<DragHintScript>();
        script.Panel = panel;
        script.Hand = hand.GetComponent<UiRect>();
    }

    private static SceneObject BuildClear(SceneObject canvas, GameEngine engine)
    {
        // A child of the canvas and 940 by 760 in size; the positions of everything on the clear
        // screen are relative to this panel.
        var panel = Rect(canvas, "GameClearUI", Centre, new Vector2(0, 20), new Vector2(940, 760));
        Image(panel, engine, UiSprites.Panel);
        // An empty frame without an image. The positive y lifts it over the panel's top edge, and
        // DrawTraits marks it as the portrait's place.
        Rect(panel, PortraitName, Top, new Vector2(0, 250), new Vector2(300, 300)).AddComponent(new DrawTraits { PortraitFrame = true });
        Label(panel, "TxtClear", Top, new Vector2(0, -40), new Vector2(880, 150), GetStr(eLABEL_NO.LEVEL_CLEAR), 120, UiSprites.GoldDark);
        BuildEarnings(panel, engine);
        // What the level gave, under the HUD counters it fills (shown with the clear screen only).
        Label(panel, "TxtGetProgress", Centre, new Vector2(0, 688), new Vector2(360, 56), LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.GET_PROGRESS), 42, Color.White);
        // These two captions lie outside the panel: it reaches 380 above its centre, and they sit
        // near 690. Being its children, they still appear and vanish with it, but moving the panel
        // shifts them away from the HUD counters.
        Label(panel, "TxtGetStar", Centre, new Vector2(339, 690), new Vector2(330, 56), LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.GET_STAR), 42, Color.White);

        var bonus = Button(panel, engine, "BtnClearBonus", Centre, new Vector2(0, -50), new Vector2(700, 210), UiSprites.ButtonGreen, "x5", 96, Color.White, "TxtNum");
        var count = bonus.FindChild("TxtNum")!.GetComponent<UiRect>()!;
        // A negative size difference insets a label that is stretched over its button: 700 - 300 =
        // 400 wide and 210 - 70 = 140 high. That leaves the sides for the coin and ad icons, and
        // the shift down by 28 makes room for the caption above.
        count.SizeDelta = new Vector2(-300, -70);
        count.AnchoredPosition = new Vector2(0, -28);
        Label(bonus, "TxtCoinUp", Top, new Vector2(0, -10), new Vector2(440, 60), LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.COIN_UP), 44, Color.White);
        Icon(bonus, engine, "ImgCoin", new Vector2(0f, 0.5f), new Vector2(40, 6), new Vector2(130, 130), UiSprites.Coin);
        Icon(bonus, engine, "ImgAd", new Vector2(1f, 0.5f), new Vector2(-40, 6), new Vector2(110, 110), UiSprites.IconAd);
        // Declining is the Back action of this screen, at the quiet rank.
        WithRole(Button(panel, engine, "BtnClearBonusNoThanks", Bottom, new Vector2(0, 40), new Vector2(440, 120),
            UiSprites.ButtonGrey, LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.NO_THANK_YOU), 50, Color.White), ButtonRole.Back, QuietRank);

        // Retry and Next stand side by side with 40 between them, and share space with the bonus
        // button: they cover y = -210 to -30, the bonus -155 to 55. The two sets must therefore
        // not be shown at once, which is why the controller holds each button separately.
        var retry = Button(panel, engine, "BtnRetry", Centre, new Vector2(-215, -120), new Vector2(390, 180), UiSprites.ButtonBlue, GetStr(eLABEL_NO.RETRY), 62, Color.White);
        // Moves the caption right to clear the retry icon at the left edge.
        retry.FindChild("Txt")!.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(40, 0);
        Icon(retry, engine, "ImgRetry", new Vector2(0f, 0.5f), new Vector2(26, 4), new Vector2(90, 90), UiSprites.IconRetry);
        WithRole(Button(panel, engine, "BtnNext", Centre, new Vector2(215, -120), new Vector2(390, 180), UiSprites.ButtonGreen, GetStr(eLABEL_NO.NEXT), 70, Color.White),
            ButtonRole.Primary, ScreenRank);
        return panel;
    }

    /// <summary>The level's coins and stars under the title, counted up by the script.</summary>
    private static void BuildEarnings(SceneObject panel, GameEngine engine)
    {
        var row = Rect(panel, "Earnings", Top, new Vector2(0, -200), new Vector2(760, 120));
        Image(row, engine, UiSprites.ButtonGrey, new Color(1f, 1f, 1f, 0.55f));
        Icon(row, engine, "ImgCoin", new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(96, 96), UiSprites.Coin);
        var coins = Label(row, "TxtEarnedCoin", new Vector2(0f, 0.5f), new Vector2(140, 0), new Vector2(260, 100), "+0", 72, UiSprites.Ink, TextAlign.Left);
        var earnings = row.AddComponent<ClearEarningsScript>();
        earnings.CoinText = coins;
        // The size must match the loop below, which fills each slot from left to right.
        earnings.Stars = new UiImage?[3];
        for (var i = 0; i < 3; i++)
        {
            // Counted back from the right edge so that the first star is leftmost: x is -250, -140
            // and -30 for i = 0, 1 and 2.
            var star = Icon(row, engine, $"ImgEarnedStar{i + 1}", new Vector2(1f, 0.5f), new Vector2(-30 - (2 - i) * 110, 0), new Vector2(100, 100), GlobalDataScript.RESOURCE_SPRITE_STARFALSE);
            earnings.Stars[i] = star.GetComponent<UiImage>();
        }
    }

    private static SceneObject BuildFailed(SceneObject canvas, GameEngine engine)
    {
        var panel = Rect(canvas, "GameFailedUI", Centre, new Vector2(0, 20), new Vector2(900, 760));
        Image(panel, engine, UiSprites.Panel);
        // The same frame as on the clear screen, with one more trait that marks the portrait as
        // flattened.
        Rect(panel, PortraitName, Top, new Vector2(0, 250), new Vector2(300, 300)).AddComponent(new DrawTraits { PortraitFrame = true, PortraitFlattened = true });
        Label(panel, "TxtFailed", Top, new Vector2(0, -60), new Vector2(840, 150), GetStr(eLABEL_NO.FAILED), 120, UiSprites.Red);
        // Named apart from the clear screen's "BtnRetry", since a search by name over the whole
        // canvas has to tell the two buttons apart. GameMainButtons gives both the same script.
        var retry = WithRole(Button(panel, engine, "BtnFailedRetry", Centre, new Vector2(0, -10), new Vector2(620, 180), UiSprites.ButtonBlue, GetStr(eLABEL_NO.RETRY), 70, Color.White),
            ButtonRole.Primary, QuietRank);
        Icon(retry, engine, "ImgRetry", new Vector2(0f, 0.5f), new Vector2(50, 4), new Vector2(100, 100), UiSprites.IconRetry);
        // Gets the same script as the HUD's "BtnSkip", again under a name of its own.
        var skip = Button(panel, engine, "BtnFailedSkip", Bottom, new Vector2(0, 70), new Vector2(620, 180), UiSprites.ButtonOrange, GetStr(eLABEL_NO.SKIP), 70, Color.White);
        Icon(skip, engine, "ImgAd", new Vector2(0f, 0.5f), new Vector2(50, 4), new Vector2(100, 100), UiSprites.IconAd);
        return panel;
    }

    // An icon in the upper part of a square button, over its label at the bottom.
    private static void Under(SceneObject button, GameEngine engine, string sprite)
    {
        // Buttons name their label either "Txt" or "TxtNum", so both are tried. One of them must
        // exist, or the next line throws.
        var label = button.FindChild("Txt") ?? button.FindChild("TxtNum");
        var r = label!.GetComponent<UiRect>()!;
        // Ties the label to the button's bottom edge at full width. With the pivot at the bottom,
        // it covers the heights 14 to 70, whatever layout Button gave it before.
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = new Vector2(1f, 0f);
        r.Pivot = new Vector2(0.5f, 0f);
        r.AnchoredPosition = new Vector2(0, 14);
        r.SizeDelta = new Vector2(0, 56);
        Icon(button, engine, "ImgIcon", Top, new Vector2(0, -10), new Vector2(76, 76), sprite);
    }

    /// <summary>
    /// The positive offset from the top right corner pushes the ad mark slightly outside the
    /// button.
    /// </summary>
    private static void Badge(SceneObject button, GameEngine engine) =>
        Icon(button, engine, "ImgAd", TopRight, new Vector2(14, 14), new Vector2(64, 64), UiSprites.IconAd);
}
