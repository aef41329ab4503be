using System.Numerics;
using Selvane;
using TiltRoom.Platform;
using static LabelScript;
using static RewardUi;

/// <summary>The star roulette: a wheel of six slots, the arrow, stop, one more, and the prize with its effect.</summary>
internal static class StarRouletteScene
{
    private const float SlotRadius = 300f;
    private static readonly Vector2 WheelCentre = new(0, 180);
    private static readonly Vector2 PrizeCentre = new(0, -340);

    public static void Register(GameEngine engine) => engine.Scenes.Register(GlobalDataScript.SCENE_STAR_ROULETTE, Build);

    private static void Build(GameEngine engine)
    {
        var canvas = Screen(engine, Color.FromBytes(214, 232, 255));
        var coinCounter = ProgressResultScene.CoinCounter(canvas, engine);
        Label(canvas, "TxtTitle", new Vector2(0, 720), new Vector2(900, 120), GetStr(eLABEL_NO.STAR_ROULETTE), 84);
        Label(canvas, "TxtStarGet", new Vector2(0, 636), new Vector2(900, 70), LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.STAR_GET_TITLE), 52);

        var wheel = Picture(canvas, engine, "Roulette", WheelCentre, new Vector2(900, 900), RewardArt.RouletteBoard);
        var slots = new RouletteItemScript?[GlobalDataScript.ROULETTE_NUM];
        for (var k = 0; k < slots.Length; k++)
        {
            // Slot k is centred 60 x k degrees anticlockwise from the arrow's zero angle (straight up).
            var a = 60f * k * MathF.PI / 180f;
            slots[k] = Slot(wheel, engine, k, new Vector2(-SlotRadius * MathF.Sin(a), SlotRadius * MathF.Cos(a)));
        }
        var arrow = Picture(canvas, engine, "ImgArrow", WheelCentre, new Vector2(150, 600), RewardArt.RouletteArrow);
        // Under the wheel, clear of the arrow and the slots' labels.
        var start = Label(canvas, "TxtRouletteStart", new Vector2(0, -350), new Vector2(700, 130), GetStr(eLABEL_NO.START), 100, UiSprites.PresentRed).SceneObject;

        // The prize shows in the band under the wheel, on a card of its own with its rays behind, so the wheel
        // stays readable with the arrow on the prize's slot and the lower half of the screen holds the result and
        // the buttons that follow it.
        var effect = Rect(canvas, "Effect", PrizeCentre, new Vector2(680, 130));
        Picture(effect, engine, "Card", Vector2.Zero, new Vector2(680, 130), UiSprites.Panel, new Color(1f, 1f, 1f, 0.9f));
        Picture(effect, engine, "Rays", new Vector2(-150, 0), new Vector2(300, 300), RewardArt.EffectRay);
        var prize = Rect(canvas, "ImgSelectItem", PrizeCentre + new Vector2(-150, 0), new Vector2(120, 120));
        Image(prize, engine, null);
        Sound(prize, RewardSounds.Load(engine, RewardSounds.Result));
        var prizeNum = Label(prize, "TxtSelectNum", new Vector2(260, 0), new Vector2(360, 110), "", 84, UiSprites.PresentRed);

        var stop = Button(canvas, engine, "ImgStopBtn", new Vector2(0, -548), new Vector2(560, 170), UiSprites.ButtonRed, GetStr(eLABEL_NO.STOP), 80);
        // Shown with the stop button while the wheel turns, and with the way back once it has stopped.
        Label(stop, "TxtFirstPrize", new Vector2(0, 132), new Vector2(900, 70), LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.STAR_GET_FIRST_PRIZE), 48);
        var oneMore = Button(canvas, engine, "ImgOnemoreBtn", new Vector2(0, -548), new Vector2(560, 170), UiSprites.ButtonGreen, GetStr(eLABEL_NO.ONE_MORE), 64);
        Picture(oneMore, engine, "ImgAd", new Vector2(-215, 0), new Vector2(90, 90), UiSprites.IconAd);
        // BACK is a full button; "No thanks" a quiet underlined line below it, so the two never read as one.
        var back = UiBuild.WithRole(Button(canvas, engine, "ImgBackBtn", new Vector2(0, -742), new Vector2(460, 140), UiSprites.ButtonBlue, GetStr(eLABEL_NO.BACK), 60),
            ButtonRole.Back, UiBuild.ScreenRank);
        Label(back, "TxtThreeMore", new Vector2(0, 315), new Vector2(900, 70), LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.STAR_GET_THREE_MORE), 48);
        var noThanks = UiBuild.WithRole(TextButton(canvas, "TxtNoThanks", new Vector2(0, -878), new Vector2(480, 100), LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.NO_THANK_YOU), 44),
            ButtonRole.Back, UiBuild.QuietRank);
        noThanks.GetComponent<UiText>()!.Color = Ink with { A = 0.7f };
        Picture(noThanks, engine, "Underline", new Vector2(0, -28), new Vector2(210, 4), null, Ink with { A = 0.5f });
        foreach (var leave in new[] { back, noThanks })
        {
            Sound(leave, RewardSounds.Load(engine, RewardSounds.Button));
            leave.GetComponent<UiPointerEvents>()!.AddPointerUp(leave.AddComponent<BtnGameBackScript>().PointerUpUI);
        }

        // The coins of a coin prize fly from the prize to the counter.
        var controlObject = Rect(canvas, "RouletteControl", PrizeCentre + new Vector2(-150, 0), new Vector2(100, 100));
        AdsTemplates.AddCoinAnim(engine, controlObject, coinCounter);
        var control = controlObject.AddComponent<RouletteControlScript>();
        control.ImgArrow = arrow;
        control.RItems = slots;
        control.Effect = effect;
        control.ImgSelectItem = prize;
        control.ImgStopBtn = stop;
        control.ImgOnemoreBtn = oneMore;
        control.TxtSelectNum = prizeNum;
        control.TxtNoThanks = noThanks;
        control.ImgBackBtn = back;
        control.TxtRouletteStart = start;
        stop.GetComponent<UiPointerEvents>()!.AddPointerUp(control.PointerUpStop);
        oneMore.GetComponent<UiPointerEvents>()!.AddPointerUp(control.PointerUpOnemore);
        effect.SetActive(false);
        prize.SetActive(false);
    }

    private static RouletteItemScript Slot(SceneObject wheel, GameEngine engine, int index, Vector2 position)
    {
        var slot = Rect(wheel, "Item" + index, position, new Vector2(220, 220));
        var frame = Picture(slot, engine, "ImgFrame", Vector2.Zero, new Vector2(240, 240), RewardArt.RouletteFrame);
        var item = Rect(slot, "ImgItem", new Vector2(0, 22), new Vector2(140, 140));
        var image = Image(item, engine, null);
        var num = Label(slot, "TxtNum", new Vector2(0, -72), new Vector2(220, 70), "", 56);
        Sound(slot, RewardSounds.Load(engine, RewardSounds.Tick));
        var script = slot.AddComponent<RouletteItemScript>();
        script.ImgFrame = frame;
        script.ImgItem = image;
        script.TxtNum = num;
        return script;
    }
}
