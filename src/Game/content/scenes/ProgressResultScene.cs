/*
 * Builds the screen that hands over a progress present, and supplies the coin counter that the
 * other reward screens share. Build creates the objects first, then puts ProgressResultScript on
 * the present, passes it the objects it works with, and connects the two buttons to its handlers
 * last. The present's picture and count start empty, so the screen is complete only once they have
 * been filled in.
 */
using System.Numerics;
using Selvane;
using TiltRoom.Platform;
using static RewardUi;

/// <summary>The present for a full progress bar: congratulation, the present and its count, get and "no thanks".</summary>
internal static class ProgressResultScene
{
    public static void Register(GameEngine engine) => engine.Scenes.Register(GlobalDataScript.SCENE_PROGRESS_RESULT, Build);

    private static void Build(GameEngine engine)
    {
        var canvas = Screen(engine, Color.FromBytes(255, 226, 200));
        CoinCounter(canvas, engine);
        Picture(canvas, engine, "EffectRay", new Vector2(0, 150), new Vector2(900, 900), RewardArt.EffectRay);
        var congra = Picture(canvas, engine, "ImgCongra", new Vector2(0, 640), new Vector2(768, 192), RewardArt.Congratulation);
        // A child of the congratulation banner, so it is shown and hidden with it.
        Label(congra, "TxtPresent", new Vector2(0, -136), new Vector2(900, 76), LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.PROGRESS_COMPLETE), 56);
        // Takes the same centre as the banner, (0, 640), so the two would overlap if both were
        // visible; the script receives both.
        var skinGet = Rect(canvas, "TxtSkinGet", new Vector2(0, 640), new Vector2(900, 150));
        skinGet.AddComponent(new UiText { Text = LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.ITEM_GET), FontSize = 96, Color = UiSprites.PresentRed });
        Sound(skinGet, RewardSounds.Load(engine, RewardSounds.Present));

        var present = Rect(canvas, "ImgPresent", new Vector2(0, 150), new Vector2(460, 460));
        Image(present, engine, null);
        // Hangs below the picture: its centre is 300 down, while the picture's lower edge is 230
        // down.
        var txtNum = Label(present, "TxtNum", new Vector2(0, -300), new Vector2(400, 110), "", 88);

        var getBtn = Button(canvas, engine, "ImgGetBtn", new Vector2(0, -460), new Vector2(560, 170), UiSprites.ButtonGreen, LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.OPEN), 72);
        Picture(getBtn, engine, "ImgAd", new Vector2(-210, 0), new Vector2(90, 90), UiSprites.IconAd);
        // The one button here with a role, so Escape declines the present. The get button has none
        // and is not bound to Enter.
        var noThanks = UiBuild.WithRole(TextButton(canvas, "TxtNoThanks", new Vector2(0, -660), new Vector2(480, 110), LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.NO_THANK_YOU), 56),
            ButtonRole.Back, UiBuild.QuietRank);

        var script = present.AddComponent<ProgressResultScript>();
        script.TxtNum = txtNum;
        script.ImgCongra = congra;
        script.TxtSkinGet = skinGet;
        script.ImgGetBtn = getBtn;
        script.TxtNoThanks = noThanks;
        // Connected here and not through the helpers' pointerUp argument, because the script did
        // not exist when the buttons were made.
        getBtn.GetComponent<UiPointerEvents>()!.AddPointerUp(script.PointerUpGet);
        noThanks.GetComponent<UiPointerEvents>()!.AddPointerUp(script.PointerUpNoThanks);
    }

    /// <summary>
    /// Returns the script so that a caller can aim at the counter, as the roulette does for its
    /// flying coins; other callers ignore it.
    /// </summary>
    internal static UICoinScript CoinCounter(SceneObject canvas, GameEngine engine)
    {
        var coins = Rect(canvas, "CoinHud", new Vector2(-330, 860), new Vector2(330, 104));
        Image(coins, engine, UiSprites.ButtonGrey, new Color(1f, 1f, 1f, 0.8f));
        Picture(coins, engine, "ImgCoin", new Vector2(-110, 0), new Vector2(88, 88), UiSprites.Coin);
        var txt = Label(coins, "TxtCoin", new Vector2(40, 0), new Vector2(210, 90), "0", 64, align: TextAlign.Right);
        // The script sits on the text's own object, not on the "CoinHud" box around it.
        return txt.SceneObject.AddComponent<UICoinScript>();
    }
}
