/*
 * Plays the game in a real window and reads the trace file the way an outside driver would, as
 * text lines such as key=value, "ui name ..." and "banner ...". DesktopHost.Run blocks for a fixed
 * number of frames; the AfterFrame callback samples the engine or acts on it in between, and the
 * trace left at the end is checked afterwards. One test covers the level, the bot hint and the
 * screenshot request, the other the layout with a banner and then under a full-screen ad. Both
 * keep their files in a temporary folder that Dispose removes.
 */
using System.Globalization;
using System.Numerics;

namespace TiltRoom.Desktop.Tests;

/// <summary>The state trace and the screenshot request that an outside driver plays the game window by.</summary>
public sealed class StateTraceWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-trace-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DisplayFact]
    public void The_trace_shows_the_level_and_its_buttons_and_its_bot_hint_never_moves_the_player()
    {
        var trace = Path.Combine(_dir, "trace");
        var request = Path.Combine(_dir, "shot");
        var png = Path.Combine(_dir, "asked.png");
        var engine = TiltRoomApp.Create(new GameOptions { Seed = 7, Language = "en" });
        engine.LoadSceneNow(TiltRoomApp.FirstScene);
        // Runs beside the host because Run holds the test thread. Waiting for the trace file means
        // the request arrives once frames are being drawn; the request's content is the path the
        // picture should go to.
        var asker = Task.Run(() =>
        {
            while (!File.Exists(trace))
            {
                Thread.Sleep(20);
            }
            File.WriteAllText(request, png);
        });
        var options = new DesktopOptions { Frames = 150, Mute = true, TraceState = trace, ShotRequest = request };
        // Overwritten after each frame, so it ends as the player's offset from the respawn point
        // at the last frame where both objects exist.
        var moved = Vector3.Zero;
        var host = new DesktopHost(engine, options)
        {
            AfterFrame = () =>
            {
                if (engine.Find("Player") is { } p && engine.FindWithTag("Respawn") is { } r)
                {
                    moved = p.Transform.Position - r.Transform.Position;
                }
            },
        };
        Assert.Equal(0, host.Run());
        asker.Wait();

        var lines = File.ReadAllLines(trace);
        // Returns the text after the equals sign on the first line with that key, and throws when
        // the key is absent.
        string Field(string key) => lines.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];
        Assert.Equal(("GameMain", "PLAY", "1"), (Field("scene"), Field("mode"), Field("level")));
        Assert.Equal("540 960", Field("screen"));
        // The skins button in the bottom-left corner, reachable by a press at its middle.
        var skins = lines.Single(l => l.StartsWith("ui BtnSkins ", StringComparison.Ordinal)).Split(' ')[2..].Select(int.Parse).ToArray();
        // After the name come x, y, width, height and a flag that is 1 when the button can be
        // reached. y counts down from the top, so the bottom corner has a y near 960.
        Assert.True(skins[0] < 100 && skins[1] > 800 && skins[2] > 50 && skins[3] > 40 && skins[4] == 1, string.Join(' ', skins));
        // The bot wants to drag away from the middle of the screen, where it pressed.
        var bot = Field("bot").Split(' ');
        Assert.Equal("move", bot[0]);
        // The middle of the 540 x 960 window, where a drag target would mean no drag at all.
        Assert.NotEqual((270, 480), (int.Parse(bot[1]), int.Parse(bot[2])));
        var player = Field("player").Split(' ').Select(int.Parse).ToArray();
        Assert.InRange(player[0], 0, 540);
        Assert.InRange(player[1], 0, 960);
        // The tilt, where the character stands in the world, and the goal marker's square, for outside measures.
        var tilt = Field("tilt").Split(' ');
        // Three angles in degrees, a phase word and one more number, checked in that order below.
        Assert.Equal(5, tilt.Length);
        Assert.All(tilt[..3], a => Assert.InRange(float.Parse(a, CultureInfo.InvariantCulture), -180f, 180f));
        Assert.Contains(tilt[3], new[] { "rest", "cue", "step" });
        Assert.InRange(float.Parse(tilt[4], CultureInfo.InvariantCulture), 0f, 10f);
        var world = Field("player_world").Split(' ');
        Assert.Equal("inside=1", world[3]);
        var at = world[..3].Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        // The position went through text, so it is compared with the live object within 0.01 and
        // not for equality.
        Assert.True(Vector3.Distance(new Vector3(at[0], at[1], at[2]), engine.Find("Player")!.Transform.Position) < 0.01f, Field("player_world"));
        var marker = Field("marker");
        Assert.True(marker == "none" || marker.Split(' ').Select(int.Parse).Count(v => v > 0) == 4, marker);

        // Nobody touched the mouse: the hint stayed a hint.
        Assert.False(engine.Input.Held);
        // Height is left out: settling on the floor does not count as being moved.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.5f, $"the player moved by {moved}");

        Assert.False(File.Exists(request), "the request was not taken");
        Assert.True(new FileInfo(png).Length > 1000, "the asked-for screenshot is missing");
    }

    [DisplayFact]
    public void The_trace_names_the_banner_and_reports_nothing_reachable_under_a_full_screen_ad()
    {
        var trace = Path.Combine(_dir, "trace");
        // Live ads with a load time of 0.1 s, so that the banner is up well before frame 60, when
        // the callback reads the trace.
        var engine = TiltRoomApp.Create(new GameOptions { Seed = 7, Language = "en", Ads = new TiltRoom.Platform.Ads.AdsSettings { Live = true, LoadLatency = 0.1f } });
        engine.LoadSceneNow(TiltRoomApp.FirstScene);
        var frames = 0;
        string[]? before = null;
        var host = new DesktopHost(engine, new DesktopOptions { Frames = 90, Mute = true, TraceState = trace })
        {
            AfterFrame = () =>
            {
                if (++frames == 60)
                {
                    // The trace is read before the ad is asked for, so it still describes the
                    // banner layout. The 30 frames that follow write the state under the ad.
                    before = File.ReadAllLines(trace);
                    Selvane.AdMobControllerScript.Of(engine)!.ShowInterstitialAd();
                }
            },
        };
        Assert.Equal(0, host.Run());

        // With the banner up, every button is laid out above it and reachable.
        var banner = before!.Single(l => l.StartsWith("banner ", StringComparison.Ordinal)).Split(' ')[1..].Select(int.Parse).ToArray();
        var buttons = before!.Where(l => l.StartsWith("ui ", StringComparison.Ordinal)).Select(l => l.Split(' ')).ToList();
        Assert.NotEmpty(buttons);
        // Field 3 is the button's top and field 5 its height, so their sum is its bottom edge. A
        // button at 800 with height 60 ends at 860 and needs a banner starting at 860 or lower
        // down the screen.
        Assert.All(buttons, b => Assert.True(int.Parse(b[3]) + int.Parse(b[5]) <= banner[1] && b[6] == "1", string.Join(' ', b)));

        var after = File.ReadAllLines(trace);
        Assert.StartsWith("ad=Interstitial ", after.Single(l => l.StartsWith("ad=", StringComparison.Ordinal)));
        Assert.All(after.Where(l => l.StartsWith("ui ", StringComparison.Ordinal)), l => Assert.Equal("0", l.Split(' ')[6]));
    }
}
