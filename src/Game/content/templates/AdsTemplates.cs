/*
 * Supplies the object templates, the sprite and the sounds used for ads and for awarding coins.
 * Register binds paths to builders and factories, and AddCoinAnim puts a coin award on an object
 * by loading the coin template and end sound from those paths, so Register must have run on that
 * engine first. The ad controller's template takes its error policy from the engine's ads settings
 * through ErrorTypeFor. The panel builder connects its two buttons to the script on the same
 * panel.
 */
using System.Numerics;
using Selvane;
using TiltRoom.Platform;
using TiltRoom.Platform.Ads;

/// <summary>Templates of the ads and of the coin award: the ad controller, its boxes, the ads-failed panel, the flying coin.</summary>
internal static class AdsTemplates
{
    public const string AD_MOB = "Framework/Prefab/AdMob";
    public const string COIN_IMAGE = "Framework/Prefab/ImgGetCoin";
    public const string SOUND_COIN = "Framework/Sounds/coin_get";
    public const string SOUND_COIN_END = "Framework/Sounds/coin_end";
    private const string SPRITE_COIN = "Framework/Graphics/coin_fly";

    /// <summary>
    /// The policy set on the controller's template: network trouble is shown to the player, while a reward
    /// the player asked for is never withheld because an ad could not be shown.
    /// </summary>
    public const AdMobControllerScript.ADMOB_ERROR_TYPE TEMPLATE_ERROR_TYPE = AdMobControllerScript.ADMOB_ERROR_TYPE.IGNORE_AND_INTERNET_ERROR;

    public static void Register(GameEngine engine)
    {
        var r = engine.Resources;
        // Builders load other resources by path: the controller needs MsgboxTemplate.Plain, and
        // the coin needs the sprite and sound registered below. These must be known to the engine
        // when a builder runs.
        r.RegisterTemplate(AD_MOB, BuildAdMob);
        r.RegisterTemplate(GlobalDataScript.RESOURCE_PREFAB_ADS_FAILED, BuildAdsFailedPanel);
        r.RegisterTemplate(COIN_IMAGE, BuildCoinImage);
        r.Register(SPRITE_COIN, () => CoinSprite(SPRITE_COIN));
        r.Register(SOUND_COIN, () => Tone(SOUND_COIN, 1320f, 0.08f));
        r.Register(SOUND_COIN_END, () => Tone(SOUND_COIN_END, 880f, 0.35f));
    }

    /// <summary>A coin award on <paramref name="owner"/> whose coins fly to the counter <paramref name="coins"/>.</summary>
    public static CoinGetAnimScript AddCoinAnim(GameEngine engine, SceneObject owner, UICoinScript? coins) =>
        owner.AddComponent(new CoinGetAnimScript
        {
            ImgCoinPrefab = engine.Resources.LoadTemplate(COIN_IMAGE),
            GoalObj = coins?.GetComponent<UiRect>(),
            CoinScript = coins,
            audioEnd = engine.Resources.Load<AudioClip>(SOUND_COIN_END),
        });

    /// <summary>The template's policy, or the one named by the ads settings ("ignore", "network", "all").</summary>
    public static AdMobControllerScript.ADMOB_ERROR_TYPE ErrorTypeFor(AdsSettings settings) => settings.ErrorPolicy switch
    {
        "ignore" => AdMobControllerScript.ADMOB_ERROR_TYPE.IGNORE,
        "network" => AdMobControllerScript.ADMOB_ERROR_TYPE.IGNORE_AND_INTERNET_ERROR,
        "all" => AdMobControllerScript.ADMOB_ERROR_TYPE.ALL_ERROR,
        _ => TEMPLATE_ERROR_TYPE,
    };

    private static SceneObject BuildAdMob(GameEngine engine)
    {
        var o = engine.CreateObject(AdMobControllerScript.OBJECT_NAME);
        o.AddComponent(new AdMobControllerScript
        {
            ErrorType = ErrorTypeFor(AdsSdk.Of(engine).Settings),
            // The plain message box serves as both the loading box and the error box.
            Loading = engine.Resources.LoadTemplate(MsgboxTemplate.Plain),
        });
        return o;
    }

    private static SceneObject BuildAdsFailedPanel(GameEngine engine)
    {
        var panel = engine.CreateObject("PnlAdsFailed");
        // Anchors at opposite corners with a zero size difference stretch the panel over its whole
        // parent.
        panel.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        panel.AddComponent(new UiImage { Color = new Color(0f, 0f, 0f, 0.8f) });
        // Added before the buttons because their handlers below refer to it.
        var script = panel.AddComponent<OnAdFailedScript>();

        // The message comes first: the controller writes the first text of the panel.
        var msg = panel.CreateChild("TxtMessage");
        msg.AddComponent(new UiRect { AnchoredPosition = new Vector2(0f, 200f), SizeDelta = new Vector2(900f, 400f) });
        msg.AddComponent(new UiText { FontSize = 56f, Color = Color.White });

        // With a width of 400 and centres at -230 and 230, the buttons leave a gap of 60 between
        // them. Labels are looked up while the panel is being built.
        Button(panel, "BtnQuit", LabelScript.GetStr(LabelScript.eLABEL_NO.QUIT), new Vector2(-230f, -250f)).AddPointerUp(script.AppQuitEvent);
        var reload = Button(panel, "BtnReload", LabelScript.GetStr(LabelScript.eLABEL_NO.RELOAD), new Vector2(230f, -250f));
        var reloadButton = reload.SceneObject.GetComponent<UiButton>();
        // The handler takes the button itself as an argument, so the lambda captures the one that
        // Button has just added.
        reload.AddPointerUp(() => script.AdsReloadEvent(reloadButton));
        return panel;
    }

    /// <summary>
    /// Returns the pointer events rather than the object so that the caller can attach a handler at
    /// once; the object is still reachable through SceneObject.
    /// </summary>
    private static UiPointerEvents Button(SceneObject parent, string name, string label, Vector2 at)
    {
        var b = parent.CreateChild(name);
        b.AddComponent(new UiRect { AnchoredPosition = at, SizeDelta = new Vector2(400f, 150f) });
        b.AddComponent(new UiImage { Color = new Color(0.95f, 0.75f, 0.2f) });
        b.AddComponent<UiButton>();
        var events = b.AddComponent<UiPointerEvents>();
        var text = b.CreateChild("Text");
        text.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        text.AddComponent(new UiText { Text = label, FontSize = 56f });
        return events;
    }

    private static SceneObject BuildCoinImage(GameEngine engine)
    {
        var coin = engine.CreateObject("ImgGetCoin");
        coin.AddComponent(new UiRect { SizeDelta = new Vector2(90f, 90f) });
        // Not a raycast target, so a coin in flight does not catch touches meant for the controls
        // beneath it.
        coin.AddComponent(new UiImage { Sprite = engine.Resources.Load<Sprite>(SPRITE_COIN), RaycastTarget = false });
        coin.AddComponent(new AudioSource { Clip = engine.Resources.Load<AudioClip>(SOUND_COIN) });
        return coin;
    }

    private static Sprite CoinSprite(string path) => new(path, 64, 64, () =>
    {
        var px = new uint[64 * 64];
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                // The centre of pixels 0 to 63 is 31.5, between two pixels, which keeps the disc
                // symmetrical.
                var dx = x - 31.5f;
                var dy = y - 31.5f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Beyond 31 pixels from the centre is empty, from there in to 25 is the rim, and
                // the rest is the face. Pixel (0, 0) is about 44.5 away and stays empty; (3, 32)
                // is about 28.5 away and falls in the rim.
                px[y * 64 + x] = d > 31f ? 0u : d > 25f ? 0xFF1A8CD9u : 0xFF33C8FFu;
            }
        }
        return px;
    });

    private static AudioClip Tone(string name, float hz, float seconds)
    {
        const int rate = 22050;
        var n = (int)(rate * seconds);
        var samples = new short[n];
        for (var i = 0; i < n; i++)
        {
            // The gain falls in a straight line from 1 towards 0 at the last sample. No attack is
            // needed, since a sine starts at zero.
            var env = 1f - i / (float)n;
            // Sine and gain stay within 1, so the peak is at most 9000, well inside a short, and
            // no clamp is needed.
            samples[i] = (short)(MathF.Sin(2f * MathF.PI * hz * i / rate) * env * 9000f);
        }
        return new AudioClip(name, samples, rate);
    }
}
