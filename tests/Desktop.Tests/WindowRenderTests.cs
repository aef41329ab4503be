/*
 * Draws small scenes through DesktopHost in a real window and checks the outcome by pixels, by
 * recorded input or by the font's glyph table. SceneWith builds an engine whose one scene comes
 * from a callback, CameraAndLight gives it a black background and a light, and Render runs a few
 * frames and returns the saved picture as an array. Window pixels count y from the top, while game
 * input and the ad rectangles count it from the bottom, so several checks convert between the two.
 * The canvas is laid out in reference pixels, two to a window pixel at 540 x 960.
 */
using System.Numerics;
using Raylib_cs;
using TiltRoom.Platform;
using TiltRoom.Platform.Ads;
using PColor = TiltRoom.Platform.Color;

namespace TiltRoom.Desktop.Tests;

/// <summary>Real frames in a real window: a small scene drawn, saved as a PNG and read back pixel by pixel.</summary>
public sealed class WindowRenderTests : IDisposable
{
    // TILTROOM_TEST_SHOTS keeps the pictures in that folder, to look at them.
    private readonly string? _keep = Environment.GetEnvironmentVariable("TILTROOM_TEST_SHOTS");
    private readonly string _dir;

    public WindowRenderTests()
    {
        // An empty variable counts as unset. Dispose makes the same test, so a folder the caller
        // chose to keep is not deleted.
        _dir = string.IsNullOrEmpty(_keep) ? Directory.CreateTempSubdirectory("tiltroom-window-").FullName : Directory.CreateDirectory(_keep).FullName;
    }

    public void Dispose()
    {
        if (string.IsNullOrEmpty(_keep))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// The scene is loaded before this returns, so variables that the build callback assigns, such
    /// as a label or a script, are set for the caller.
    /// </summary>
    private static GameEngine SceneWith(Action<GameEngine> build, IEnumerable<Func<GameEngine, IEngineModule>>? modules = null)
    {
        var engine = new GameEngine(modules: modules);
        engine.Scenes.Register("Test", build);
        engine.LoadSceneNow("Test");
        return engine;
    }

    private static void CameraAndLight(GameEngine e)
    {
        var cam = e.CreateObject("Main Camera");
        // Black background: any other colour in a picture comes from something the test put there.
        cam.AddComponent(new Platform.Camera { FieldOfView = 60f, Background = new PColor(0f, 0f, 0f) });
        cam.Transform.Position = new Vector3(0, 0, -10);
        var light = e.CreateObject("Light");
        light.AddComponent<DirectionalLight>();
        light.Transform.Rotation = MathUtil.FromEuler(new Vector3(50f, -30f, 0f));
    }

    /// <summary>
    /// Runs the engine in a window for some frames and reads back the screenshot. The result is
    /// indexed [x, y] with row 0 at the top. Pixels are copied into a managed array because the
    /// image lives in native memory and is released in the finally block.
    /// </summary>
    private static Raylib_cs.Color[,] Render(GameEngine engine, string png, int frames = 3)
    {
        var code = new DesktopHost(engine, new DesktopOptions { Frames = frames, Screenshot = png, Mute = true }).Run();
        Assert.Equal(0, code);
        Assert.True(File.Exists(png), "no screenshot was written");
        var image = Raylib.LoadImage(png);
        try
        {
            var pixels = new Raylib_cs.Color[image.Width, image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    pixels[x, y] = Raylib.GetImageColor(image, x, y);
                }
            }
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void Scene_and_canvas_land_where_their_components_say()
    {
        var engine = SceneWith(e =>
        {
            CameraAndLight(e);
            // Red on the camera's right (+x), blue on its left: the picture must not come out mirrored.
            var red = e.CreateObject("Red");
            red.AddComponent(new MeshShape { Kind = PrimitiveKind.Box, Color = new PColor(1, 0, 0) });
            red.Transform.Position = new Vector3(3, 2, 0);
            var blue = e.CreateObject("Blue");
            blue.AddComponent(new MeshShape { Kind = PrimitiveKind.Sphere, Size = new Vector3(2), Color = new PColor(0, 0, 1) });
            blue.Transform.Position = new Vector3(-3, 2, 0);
            // A box rotated and scaled by its parent still draws around the parent's placement.
            var parent = e.CreateObject("Parent");
            parent.Transform.Position = new Vector3(0, -3, 0);
            parent.Transform.LocalScale = new Vector3(2, 1, 1);
            var child = parent.CreateChild("Yellow");
            child.AddComponent(new MeshShape { Kind = PrimitiveKind.Capsule, Size = new Vector3(1, 2, 1), Color = new PColor(1, 1, 0) });

            // A looping sparkle is drawn as small cubes around its object.
            var sparkle = e.CreateObject("Sparkle");
            sparkle.Transform.Position = new Vector3(0, 3, 0);
            sparkle.AddComponent(new ParticleEffect { Color = new PColor(0, 1, 1), Looping = true, Count = 24, Size = 0.3f, Speed = 1f, Gravity = 0f });

            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // Bottom strip, half filled from the left: green on the left half only.
            var bar = canvas.CreateChild("Bar");
            // Anchors at both bottom corners stretch the bar over the full width, so SizeDelta
            // adds nothing to x and sets the height of 200.
            bar.AddComponent(new UiRect { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, 200) });
            bar.AddComponent(new UiImage { Color = new PColor(0, 1, 0), FillMethod = FillMethod.Horizontal, FillAmount = 0.5f });
            // A sprite image in the top-left corner, drawn from its pixels (magenta).
            var icon = canvas.CreateChild("Icon");
            icon.AddComponent(new UiRect { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 1), SizeDelta = new Vector2(200, 200) });
            var pixels = Enumerable.Repeat(0xFFFF00FFu, 4 * 4).ToArray();
            icon.AddComponent(new UiImage { Sprite = new Sprite("Test/Magenta", 4, 4, () => pixels) });
            // Hidden objects draw nothing, with their children.
            var hidden = canvas.CreateChild("Hidden");
            // Stretched over the whole canvas in white and added after the bar and the icon: if it
            // were drawn, the green and magenta checks below would fail.
            hidden.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
            hidden.AddComponent(new UiImage { Color = PColor.White });
            hidden.SetActive(false);
            var label = canvas.CreateChild("Label");
            label.AddComponent(new UiRect { AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), SizeDelta = new Vector2(600, 150) });
            label.AddComponent(new UiText { Text = "日本語 ★5", FontSize = 100, Color = PColor.White });
        });

        var px = Render(engine, Path.Combine(_dir, "scene.png"));
        Assert.Equal(DesktopHost.DefaultWidth, px.GetLength(0));
        Assert.Equal(DesktopHost.DefaultHeight, px.GetLength(1));

        // Counts matching pixels in a rectangle whose right and bottom bounds are excluded. Most
        // shape checks ask for a minimum count, so they do not hang on exact outlines.
        int Count(int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
        {
            var n = 0;
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    if (match(px[x, y]))
                    {
                        n++;
                    }
                }
            }
            return n;
        }
        // Lighting darkens the shapes, so these test which channels dominate and not an exact
        // colour.
        static bool Reddish(Raylib_cs.Color c) => c.R > 80 && c.G < 40 && c.B < 40;
        static bool Bluish(Raylib_cs.Color c) => c.B > 80 && c.R < 40 && c.G < 40;
        static bool Yellowish(Raylib_cs.Color c) => c.R > 80 && c.G > 80 && c.B < 40;
        const int w = DesktopHost.DefaultWidth, h = DesktopHost.DefaultHeight;

        Assert.True(Count(w / 2, 0, w, h / 2, Reddish) > 200, "the red box is not on the right");
        // Covers the left half over its full height; a mirrored picture would put the red box
        // here.
        Assert.Equal(0, Count(0, 0, w / 2, h, Reddish));
        Assert.True(Count(0, 0, w / 2, h / 2, Bluish) > 200, "the blue sphere is not on the left");
        // Stops 110 px above the bottom edge, clear of the green bar, which is 100 px high.
        Assert.True(Count(0, h / 2, w, h - 110, Yellowish) > 200, "the capsule under its parent is missing");
        Assert.True(Count(120, 0, 420, 400, c => c.G > 80 && c.B > 80 && c.R < 40) > 20, "no particles");
        // Shading: the lit box shows more than one tone of red.
        var tones = new HashSet<byte>();
        // Collects the distinct red values on the box; a single one would mean that its faces are
        // drawn flat.
        for (var y = 0; y < h / 2; y++)
        {
            for (var x = w / 2; x < w; x++)
            {
                if (Reddish(px[x, y]))
                {
                    tones.Add(px[x, y].R);
                }
            }
        }
        Assert.True(tones.Count >= 2, "every face of the box has the same shade");

        // The bar is 200 reference px = 100 window px high at 540 x 960; half filled from the left.
        Assert.Equal(0, px[w / 4, h - 50].R);
        // The canvas is not shaded, so exact values hold. x 135 lies in the filled half and x 405
        // in the empty one, both at the bar's mid height.
        Assert.Equal(255, px[w / 4, h - 50].G);
        Assert.NotEqual(255, px[3 * w / 4, h - 50].G);
        // The icon's 200 reference px cover 100 window px, so (50, 50) is its centre.
        Assert.Equal(new Raylib_cs.Color(255, 0, 255, 255), px[50, 50]);
        Assert.True(Count(w / 2 - 150, h / 2 - 40, w / 2 + 150, h / 2 + 40, c => c.R > 200 && c.G > 200 && c.B > 200) > 100, "the label was not drawn");
    }

    [DisplayFact]
    public void Simulated_ads_cover_the_game_while_they_show()
    {
        // No load time, and an interstitial of 30 s, far longer than the few frames drawn, so it
        // is still up when the picture is taken.
        var engine = SceneWith(CameraAndLight, [EngineModules.Ads(new AdsSettings { LoadLatency = 0f, InterstitialSeconds = 30f }), .. EngineModules.Standard]);
        var sdk = AdsSdk.Of(engine);
        var banner = new BannerView(sdk, "banner", AdSize.FullWidth, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        var interstitial = new InterstitialAd(sdk, "inter");
        interstitial.LoadAd(new AdRequest());
        // The requested ads become ready while frames run. Doing that without a window means the
        // first picture already has the banner.
        new HeadlessHost(engine).RunFrames(3);
        Assert.True(sdk.Banner.Visible && interstitial.IsLoaded());
        const int w = DesktopHost.DefaultWidth, h = DesktopHost.DefaultHeight;

        var px = Render(engine, Path.Combine(_dir, "banner.png"));
        var strip = AdsSdk.BannerHeightPx(w, h);
        // Near the right edge at the strip's mid height. The next check, 10 px above the strip,
        // must still be the camera's black, so the banner is no taller than BannerHeightPx says.
        Assert.Equal(new Raylib_cs.Color(40, 44, 52, 255), px[w - 30, h - strip / 2]);
        Assert.Equal(new Raylib_cs.Color(0, 0, 0, 255), px[w - 30, h - strip - 10]);

        // The same engine goes into a second window and keeps its ad state from the first run.
        interstitial.Show();
        px = Render(engine, Path.Combine(_dir, "interstitial.png"));
        Assert.NotNull(sdk.ShowingAd);
        // One point near the top and one near the bottom left corner, both in the ad's background
        // colour, show that it fills the window.
        Assert.Equal(new Raylib_cs.Color(22, 46, 92, 255), px[w / 2, 40]);
        Assert.Equal(new Raylib_cs.Color(22, 46, 92, 255), px[10, h - 10]);
        var close = AdsSdk.CloseButtonRect(w, h);
        // The rectangle's y counts from the bottom. With y 900 and height 40 in a window 960 high,
        // its top edge is picture row 20; the added 2 px step inside the button.
        Assert.Equal(new Raylib_cs.Color(235, 235, 240, 255), px[(int)close.X + 2, h - (int)(close.Y + close.Height) + 2]);
    }

    /// <summary>
    /// Records what the game's input reports, frame by frame. Typed text and scroll are added up
    /// over the frames, and each press or release is stored with its position and the screen size
    /// at that moment.
    /// </summary>
    private sealed class PointerLog : SceneScript
    {
        public readonly List<(string Edge, Vector2 At, int Width, int Height)> Edges = [];
        public string Typed = "";
        public float Scrolled;

        protected override void FrameTick()
        {
            Typed += Input.TypedText;
            Scrolled += Input.Scroll;
            if (Input.Pressed)
            {
                Edges.Add(("press", Input.Position, Input.ScreenWidth, Input.ScreenHeight));
            }
            if (Input.Released)
            {
                Edges.Add(("release", Input.Position, Input.ScreenWidth, Input.ScreenHeight));
            }
        }
    }

    [DisplayFact]
    public void Mouse_wheel_and_keys_reach_the_game_as_the_touch_with_y_up_scroll_and_typed_text()
    {
        Assert.True(Xdotool.Available, "xdotool is needed for this test (.ci/run installs it)");
        PointerLog log = null!;
        var engine = SceneWith(e =>
        {
            CameraAndLight(e);
            log = e.CreateObject("Log").AddComponent(new PointerLog());
        });
        // Works beside the host, since Run holds the test thread. The pauses put press, move and
        // release into different frames; within one frame the steps could merge and an edge or its
        // position be lost.
        var driver = Task.Run(() =>
        {
            var window = Xdotool.WaitForWindow("TiltRoom");
            Thread.Sleep(300);
            Xdotool.Run("mousemove", "--window", window, "100", "200", "mousedown", "1");
            Thread.Sleep(150);
            Xdotool.Run("mousemove", "--window", window, "300", "900");
            Thread.Sleep(150);
            Xdotool.Run("mouseup", "1");
            Xdotool.Run("key", "--delay", "40", "minus", "4", "2", "BackSpace", "m");
            // Button 4 is the X server's wheel up, so two clicks should add up to a scroll of 2.
            Xdotool.Run("click", "--repeat", "2", "--delay", "40", "4");
        });
        Log.ClearCaptured();
        // Mute is not set here, unlike in the other runs: the M key must have sound to switch off.
        var code = new DesktopHost(engine, new DesktopOptions { Frames = 150 }).Run();
        // Also rethrows anything that failed in the driver, such as a window that was not found.
        driver.Wait();
        Assert.Equal(0, code);
        Assert.Equal(2, log.Edges.Count);
        // Input turns y round: 200 from the top becomes 960 - 200 = 760, and the release at 900
        // becomes 60.
        Assert.Equal(("press", new Vector2(100, 760), 540, 960), log.Edges[0]);
        Assert.Equal(("release", new Vector2(300, 60), 540, 960), log.Edges[1]);
        // Backspace arrives as a character of its own and removes nothing, and m is typed as well
        // as muting.
        Assert.Equal("-42\bm", log.Typed);
        Assert.True(Log.Contains("Sound muted."), "the M key did not mute");
        Assert.Equal(2f, log.Scrolled);
    }

    [DisplayFact]
    public void A_character_new_to_the_font_at_run_time_gets_its_glyph()
    {
        UiText label = null!;
        var engine = SceneWith(e =>
        {
            CameraAndLight(e);
            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var o = canvas.CreateChild("Label");
            o.AddComponent(new UiRect { SizeDelta = new Vector2(800, 200) });
            label = o.AddComponent(new UiText { Text = "LEVEL 1", FontSize = 80 });
        });
        const int rare = 0x9B31; // not in any shipped text
        int before = -1, after = -1, question = -1, frame = 0;
        // Declared before it is created because the callback reads the host itself; it is assigned
        // by the time Run calls back.
        DesktopHost host = null!;
        host = new DesktopHost(engine, new DesktopOptions { Frames = 4, Mute = true })
        {
            AfterFrame = () =>
            {
                frame++;
                // Fetched again after each frame, so the lookups use the font the host holds now
                // and not one kept from an earlier frame.
                var font = host.Ui.Font;
                Assert.True(font is not null, "the CJK font was not loaded (install fonts-vlgothic)");
                // raylib returns the question mark's index for a character the font lacks, so an
                // index equal to this one means the glyph is missing.
                question = Raylib_cs.Raylib.GetGlyphIndex(font.Value, '?');
                if (frame == 1)
                {
                    before = Raylib_cs.Raylib.GetGlyphIndex(font.Value, rare);
                    label.Text = "LEVEL " + char.ConvertFromUtf32(rare);
                }
                // Replaced after each frame; the value checked at the end is from the last one,
                // which leaves the frames after the text change for loading the glyph.
                after = Raylib_cs.Raylib.GetGlyphIndex(font.Value, rare);
            },
        };
        Assert.Equal(0, host.Run());
        Assert.Equal(question, before);
        Assert.NotEqual(question, after);
    }

    [DisplayFact]
    public void A_resized_window_keeps_the_canvas_whole_and_centred()
    {
        var engine = SceneWith(e =>
        {
            CameraAndLight(e);
            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var full = canvas.CreateChild("Full");
            full.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
            full.AddComponent(new UiImage { Color = new PColor(0, 1, 0) });
        });
        var png = Path.Combine(_dir, "wide.png");
        var frame = 0;
        var code = new DesktopHost(engine, new DesktopOptions { Frames = 20, Screenshot = png, Mute = true })
        {
            AfterFrame = () =>
            {
                // Resized early in the 20 frames, so the window system has time to apply the new
                // size before the screenshot.
                if (++frame == 2)
                {
                    Raylib_cs.Raylib.SetWindowSize(1080, 960);
                }
            },
        }.Run();
        Assert.Equal(0, code);
        var image = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            Assert.Equal((1080, 960), (image.Width, image.Height));
            Assert.Equal((1080, 960), (engine.Input.ScreenWidth, engine.Input.ScreenHeight));
            // The canvas is 540 wide at half scale, centred: bars of 3D scene left and right.
            Assert.Equal(new Raylib_cs.Color(0, 0, 0, 255), Raylib_cs.Raylib.GetImageColor(image, 260, 480));
            // The canvas starts at (1080 - 540) / 2 = 270 and ends at 810. The samples lie 10 px
            // to either side of both edges, and those at rows 5 and 955 test the right edge near
            // the top and the bottom.
            Assert.Equal(new Raylib_cs.Color(0, 255, 0, 255), Raylib_cs.Raylib.GetImageColor(image, 280, 480));
            Assert.Equal(new Raylib_cs.Color(0, 255, 0, 255), Raylib_cs.Raylib.GetImageColor(image, 800, 5));
            Assert.Equal(new Raylib_cs.Color(0, 0, 0, 255), Raylib_cs.Raylib.GetImageColor(image, 820, 955));
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
