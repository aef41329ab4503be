/*
 * Brings the roulette, progress present, item collection and gacha screens to chosen moments,
 * draws them in a real window and judges the pixels. Game prepares the engine and a headless host
 * that steps it quickly; Shot then opens a window on the same engine and returns the picture as an
 * array. Points on UI elements are converted from canvas to screen coordinates before a pixel is
 * read, which relies on both hosts using the default window size. The tests mix state checks with
 * colour checks, and some shots are taken only to be looked at.
 */
using System.Numerics;
using Raylib_cs;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Desktop.Tests;

/// <summary>The reward screens in a real window, driven headless to the moment of interest and then drawn.</summary>
public sealed class RewardScreensWindowTests : IDisposable
{
    // TILTROOM_TEST_SHOTS keeps the pictures in that folder, to look at them.
    private readonly string? _keep = Environment.GetEnvironmentVariable("TILTROOM_TEST_SHOTS");
    private readonly string _dir;

    public RewardScreensWindowTests()
    {
        // With a folder named in the variable the pictures go there and stay; otherwise they go to
        // a temporary folder, which Dispose deletes. Dispose must test the same condition, or it
        // would delete the folder someone asked to keep.
        _dir = string.IsNullOrEmpty(_keep) ? Directory.CreateTempSubdirectory("tiltroom-rewards-").FullName : Directory.CreateDirectory(_keep).FullName;
    }

    public void Dispose()
    {
        if (string.IsNullOrEmpty(_keep))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>The game over an in-memory store filled by <paramref name="fill"/>, after its first frames in the game scene.</summary>
    private static (GameEngine, HeadlessHost) Game(Action<PreferenceStore> fill)
    {
        var engine = TiltRoomApp.Create(new GameOptions { Seed = 3, Language = "en" });
        // The store is filled before the state and the scene start, because the tests count on the
        // stored values deciding which screen comes up: a GameProgress of 100 has led to the
        // progress result by the end of the two frames.
        fill(engine.Prefs);
        AppState.StartFresh(engine);
        engine.LoadSceneNow("GameMain");
        var host = new HeadlessHost(engine, screenWidth: DesktopHost.DefaultWidth, screenHeight: DesktopHost.DefaultHeight);
        host.RunFrames(2);
        return (engine, host);
    }

    private Raylib_cs.Color[,] Shot(GameEngine engine, string name)
    {
        // The window runs for two frames and writes the PNG, which is then loaded back and copied
        // into an array indexed [x, y] with the origin at the top left. The copy lets the native
        // image be freed here, even when reading it throws.
        var png = Path.Combine(_dir, name);
        Assert.Equal(0, new DesktopHost(engine, new DesktopOptions { Frames = 2, Screenshot = png, Mute = true }).Run());
        var image = Raylib.LoadImage(png);
        try
        {
            var px = new Raylib_cs.Color[image.Width, image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    px[x, y] = Raylib.GetImageColor(image, x, y);
                }
            }
            return px;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Vector2 OnWheel(HeadlessHost host, float degrees, float radius)
    {
        // Angles run counter-clockwise from the top, the same sense as the arrow's Z rotation.
        // With a radius of 150, 0 degrees gives the offset (0, 150) and 90 degrees gives (-150,
        // 0), in canvas units from the wheel's centre.
        var ui = UiSystem.Of(host.Engine);
        var centre = host.FindUi("Roulette")!.GetComponent<UiRect>()!.GetCanvasRect().Center;
        var a = degrees * MathF.PI / 180f;
        return UiLayoutReader.ToScreen(ui, centre + (radius * new Vector2(-MathF.Sin(a), MathF.Cos(a))), DesktopHost.DefaultHeight);
    }

    /// <summary>
    /// Coordinates are cut to whole pixels, and a point beyond the picture throws, which fails the
    /// test.
    /// </summary>
    private static Raylib_cs.Color At(Raylib_cs.Color[,] px, Vector2 p) => px[(int)p.X, (int)p.Y];

    /// <summary>
    /// The limits leave room for shading and smoothed edges: (220, 40, 50) counts as red, while
    /// white fails on its green and blue.
    /// </summary>
    private static bool ArrowRed(Raylib_cs.Color c) => c.R > 150 && c.G < 90 && c.B < 100;

    [DisplayFact]
    public void The_roulette_wheel_agrees_with_its_slots_and_the_arrow_rests_on_the_prize()
    {
        var (engine, host) = Game(p =>
        {
            p.SetInt("StarCount", 3);
            p.SetInt("RouletteStatus", 0);
            for (var i = 0; i < 6; i++)
            {
                p.SetInt("RoulettePosition" + i, 100 + (i * 100));
            }
        });
        var control = engine.FindComponent<RouletteControlScript>()!;
        // The stop is pressed only once the wheel has reached full speed, and the wait fails the
        // test if that takes too long.
        host.RunUntilOrFail(() => control.RouletteMode == RouletteControlScript.ROULETTE_MODE.SPEED_MAX, 400);
        host.RunFrames(30);
        Shot(engine, "roulette-spinning.png");

        control.PointerUpStop();
        host.RunUntilOrFail(() => control.RouletteMode == RouletteControlScript.ROULETTE_MODE.STOP, 400);
        // Hide the prize picture and effect for a look at the wheel itself, then show them for the result shot.
        var prize = host.FindUi("ImgSelectItem")!;
        var effect = host.FindUi("Effect")!;
        prize.SetActive(false);
        effect.SetActive(false);
        var px = Shot(engine, "roulette-wheel.png");
        // Read after the stop, so it is the resting angle, and the drawn arrow can be compared
        // with it.
        var z = control.ImgArrow!.Transform.LocalEulerAngles.Z;
        Assert.True(ArrowRed(At(px, OnWheel(host, z, 150f))), "the arrow is not drawn where its angle points");
        // The opposite point must not be red, or a red patch on both sides of the centre would
        // pass the check above.
        Assert.False(ArrowRed(At(px, OnWheel(host, z + 180f, 150f))), "the arrow is drawn turned the other way");
        // Each slot sits on its own sector: the sector colours just beside slots k and k + 1 differ.
        for (var k = 0; k < 6; k++)
        {
            // Slots are 60 degrees apart, so a sector reaches 30 degrees to each side of its slot
            // and 22 lies 8 degrees inside the edge. For k = 0 the samples are at 22, 82 and -22:
            // the first and last share a sector, the middle one is in the next. A wheel picture
            // turned by 10 degrees would push one of the pair over an edge. For k = 5 the next
            // sample is at 382, which wraps round to slot 0.
            var beside = At(px, OnWheel(host, (60f * k) + 22f, 390f));
            var next = At(px, OnWheel(host, (60f * (k + 1)) + 22f, 390f));
            Assert.NotEqual(beside, next);
            var across = At(px, OnWheel(host, (60f * k) - 22f, 390f));
            Assert.Equal(beside, across);
        }
        prize.SetActive(true);
        effect.SetActive(true);
        host.RunFrames(24);
        Shot(engine, "roulette-coins.png");
        host.RunUntilOrFail(() => engine.Find("ImgBackBtn") is not null, 600);
        Shot(engine, "roulette-result.png");
    }

    [DisplayFact]
    public void The_present_the_collection_and_a_gacha_draw_are_drawn()
    {
        var (engine, host) = Game(p =>
        {
            p.SetInt("GameProgress", 100);
            p.SetInt("CoinCount", 300);
            p.SetInt("ItemObj3", 1);
        });
        // Nobody loaded this scene by name: the stored progress of 100 took the game there from
        // GameMain.
        Assert.Equal(GlobalDataScript.SCENE_PROGRESS_RESULT, engine.SceneName);
        Shot(engine, "progress-present.png");

        engine.LoadSceneNow(GlobalDataScript.SCENE_ITEM_COLLECTION);
        host.RunFrames(2);
        var px = Shot(engine, "collection.png");
        var cells = engine.FindComponent<ItemCollectionScrollViewScript>()!.ItemList;
        var ui = UiSystem.Of(engine);
        // An owned skin shows its colours; a greyed one is nearly grey.
        static int Saturation(Raylib_cs.Color c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B));
        // The list counts from 0, so cells[2] is the item stored as owned under ItemObj3, and
        // cells[1] is one the store was not told about.
        var owned = UiLayoutReader.ToScreen(ui, cells[2].Transform.FindDeep("ImgItem")!.SceneObject.GetComponent<UiRect>()!.GetCanvasRect().Center, DesktopHost.DefaultHeight);
        var greyed = UiLayoutReader.ToScreen(ui, cells[1].Transform.FindDeep("ImgItem")!.SceneObject.GetComponent<UiRect>()!.GetCanvasRect().Center, DesktopHost.DefaultHeight);
        // Saturation is the gap between the strongest and weakest channel. A greyed pixel of (120,
        // 120, 125) has 5, so the owned one would need more than 65.
        Assert.True(Saturation(At(px, owned)) > Saturation(At(px, greyed)) + 60, "an unowned skin is not greyed");

        var gacha = engine.Find("ImgGacha")!.GetComponent<ItemGachaScript>()!;
        gacha.PointerUpGacha();
        // Ninety frames on, the draw must still be in its opening animation, so the shot catches
        // it under way; the wait below then runs it to the end.
        host.RunFrames(90);
        Assert.Equal(ItemGachaScript.ANIME_START, gacha.AnimMode);
        Shot(engine, "gacha-draw.png");
        host.RunUntilOrFail(() => gacha.AnimMode == ItemGachaScript.ANIME_IDLE, 600);
        Shot(engine, "gacha-won.png");

        // Short of coins: the button looks switched off, and a press says why under it.
        var face = UiLayoutReader.ToScreen(ui, engine.Find("ImgGacha")!.GetComponent<UiRect>()!.GetCanvasRect().Center + new Vector2(-240, 40), DesktopHost.DefaultHeight);
        // Taken from the collection picture made before the draw, while the coins still sufficed,
        // so it is the button's switched-on colour.
        var live = At(px, face);
        GlobalDataScript.CoinCount = 10;
        // One frame passes between the change of coins and the press, so the screen can take in
        // the new count first.
        host.RunFrames(1);
        gacha.PointerUpGacha();
        host.RunFrames(10);
        var shortPx = Shot(engine, "gacha-short.png");
        Assert.True(Saturation(At(shortPx, face)) + 40 < Saturation(live), "the gacha short of coins does not look switched off");
        var reason = UiLayoutReader.ToScreen(ui, engine.Find("TxtGachaShort")!.GetComponent<UiRect>()!.GetCanvasRect().Center, DesktopHost.DefaultHeight);
        Assert.True(engine.Find("TxtGachaShort")!.ActiveInHierarchy, "no reason shown");
        // Being active does not put the text in view, so its centre must also lie within the
        // window's height.
        Assert.InRange(reason.Y, 0, DesktopHost.DefaultHeight);

        // Set before the scene is loaded again, so that the flag is already on when the new
        // scene's objects start.
        GlobalDataScript.DebugFlg = true;
        engine.LoadSceneNow(GlobalDataScript.SCENE_ITEM_COLLECTION);
        host.RunFrames(1);
        engine.FindComponent<CollectionDebugScript>()!.PointerUpImgDebug();
        px = Shot(engine, "debug-panel.png");
        var field = host.FindUi("IptCoin")!.GetComponent<UiRect>()!.GetCanvasRect().Center;
        Assert.Equal(new Raylib_cs.Color(255, 255, 255, 255), At(px, UiLayoutReader.ToScreen(ui, field + new Vector2(150, 0), DesktopHost.DefaultHeight)));
    }
}
