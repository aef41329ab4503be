/*
 * Tests the path of a stage file from text to playable stage. Parse and Load return a layout with
 * an empty error, or null with a one-line fault that names the file and field. StageTemplates then
 * registers a layout or file under a template path, which has to happen before GameMain is loaded
 * for that load to use it. The later tests follow a bad file into the running game, where either a
 * random stage or the last good one takes its place. Most of the texts are made from one small
 * good stage by replacing a piece of it.
 */
using System.Numerics;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests.PlayField;

public sealed class StageFileTests
{
    /// <summary>
    /// The smallest useful stage, and the base for the broken ones. It leaves out the room, the
    /// sizes, masses, names and goal camera, so it also exercises the defaults. Its exact spelling
    /// and spacing matter: a Replace that finds no match returns the text unchanged, and the row
    /// built on it then fails because the stage still parses.
    /// </summary>
    private const string Good = """
        {
          "tilt": { "interval": 4, "angle": 30, "speed": 40 },
          "respawn": { "position": [0, 0, -10] },
          "goal": { "position": [0, 0, 10] },
          "pieces": [ { "kind": "table", "position": [1, 0, 0], "rotation": 30 }, { "kind": "coin", "position": [0, 0, -5] } ]
        }
        """;

    /// <summary>
    /// Rows hold a label, the file text and a part of the expected message. Each text should carry
    /// one fault, so that the message can't come from another check. For too many pieces, the
    /// single coin becomes 100,000 coins, which with the table makes the 100,001 in the message.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "not JSON", "{ \"goal\": ", "not valid JSON" },
        { "a list at the top", "[]", "(top): must be an object" },
        { "missing goal", Good.Replace("\"goal\": { \"position\": [0, 0, 10] },", ""), "goal: missing" },
        { "unknown kind", Good.Replace("\"table\"", "\"piano\""), "pieces[0].kind: unknown kind \"piano\" (known: wall, ledge, sofa" },
        { "negative size", Good.Replace("\"rotation\": 30", "\"size\": [1, -0.5, 1]"), "pieces[0].size: each must be 0.05 to 40, got [1, -0.5, 1]" },
        { "a size past the physics' range", Good.Replace("\"rotation\": 30", "\"size\": [1e30, 1e30, 1e30]"), "pieces[0].size: each must be 0.05 to 40" },
        { "a camera far away", Good.Replace("\"position\": [0, 0, 10]", "\"position\": [0, 0, 10], \"camera\": [0, 3e38, 0]"), "goal.camera: each must be -30 to 30" },
        { "a feather of a crate", Good.Replace("\"rotation\": 30", "\"mass\": 1e-30"), "pieces[0].mass: must be at least 0.1 and at most 1000" },
        { "a turn of many turns", Good.Replace("\"rotation\": 30", "\"rotation\": 1e20"), "pieces[0].rotation: must be at least -360 and at most 360" },
        { "a key given twice", Good.Replace("\"interval\": 4,", "\"interval\": 4, \"interval\": 9,"), "tilt.interval: is given twice" },
        { "too many pieces", Good.Replace("{ \"kind\": \"coin\", \"position\": [0, 0, -5] }", string.Join(", ", Enumerable.Repeat("{ \"kind\": \"coin\", \"position\": [0, 0, -5] }", 100_000))), "pieces: has 100001 pieces; at most 400" },
        { "angle out of range", Good.Replace("\"angle\": 30", "\"angle\": 60"), "tilt.angle: must be at least 0 and at most 45, got 60" },
        { "fractional angle", Good.Replace("\"angle\": 30", "\"angle\": 22.5"), "tilt.angle: must be a whole number of degrees" },
        { "speed of nought", Good.Replace("\"speed\": 40", "\"speed\": 0"), "tilt.speed: must be above 0" },
        { "misspelt field", Good.Replace("\"position\": [1, 0, 0]", "\"positon\": [1, 0, 0]"), "pieces[0].positon: unknown field" },
        { "goal outside the room", Good.Replace("[0, 0, 10]", "[0, 0, 30]"), "goal.position: (0, 0, 30) is outside the room" },
        { "a number as text", Good.Replace("\"interval\": 4", "\"interval\": \"4\""), "tilt.interval: must be a number, got \"4\"" },
        { "two pieces of one name", Good.Replace("\"kind\": \"coin\"", "\"kind\": \"coin\", \"name\": \"Table1\""), "pieces[1].name: \"Table1\" is used twice" },
        { "a wall with a mass", Good.Replace("\"table\"", "\"wall\"").Replace("\"rotation\": 30", "\"mass\": 3"), "pieces[0].mass: a wall is fixed" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void The_check_names_the_file_the_field_and_the_fault(string what, string text, string expected)
    {
        // The file name is used only in the message here; Parse gets the text directly and nothing
        // is read from disk.
        var layout = StageFileReader.Parse(text, "Stage9.json", out var error);
        Assert.Null(layout);
        Assert.StartsWith("Stage file Stage9.json: ", error);
        Assert.Contains(expected, error);
        // The fault must fit one log line even where the message quotes text from the file.
        Assert.DoesNotContain('\n', error);
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// The values sit on limits that the messages in Broken state: sizes 0.05 and 40, masses 0.1
    /// and 1000 (a ratio of 10,000 to 1), camera offsets of 30 either way, turns of 360 and an
    /// angle of 45. If a limit is widened, widen this stage too, or the new extreme is never
    /// simulated.
    /// </summary>
    [Fact]
    public void A_stage_at_the_edge_of_every_bound_plays_with_sound_physics()
    {
        // The largest and smallest pieces, the heaviest against the lightest, a far camera, a steep fast tilt.
        var text = """
            {
              "room": { "width": 16, "length": 40 },
              "tilt": { "interval": 0, "angle": 45, "speed": 100 },
              "respawn": { "position": [0, 0, -19], "rotation": -360 },
              "goal": { "position": [0, 0, 19], "camera": [30, 30, -30] },
              "pieces": [
                { "kind": "crate", "position": [0, 0, 0], "size": [40, 40, 40], "mass": 1000, "rotation": [360, -360, 360] },
                { "kind": "crate", "position": [3, 0, 5], "size": [0.05, 0.05, 0.05], "mass": 0.1 },
                { "kind": "wall", "position": [-8, 0, 10], "size": [40, 0.05, 40] }
              ]
            }
            """;
        var layout = StageFileReader.Parse(text, "Edge.json", out var error);
        Assert.True(layout is not null, error);
        var g = TestGame.Create();
        StageTemplates.RegisterLayout(g.Engine, StageTemplates.PlayedFilePath, layout);
        g.Engine.LoadSceneNow("GameMain");
        g.Seconds(10f);

        // GetComponent gives null for an object without a body, and OfType drops those nulls.
        var bodies = g.Engine.Objects.Where(o => !o.IsDestroyed).Select(o => o.GetComponent<RigidBody>()).OfType<RigidBody>().ToList();
        // Assert.All passes on an empty list, so this makes sure there are bodies to check.
        Assert.NotEmpty(bodies);
        // One NaN or infinite coordinate makes the length non-finite, so a single test covers all
        // three axes.
        Assert.All(bodies, b => Assert.True(float.IsFinite(b.SceneObject.Transform.Position.Length()), b.SceneObject.Name));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_key_of_megabytes_gives_a_short_line()
    {
        // 10 << 20 is 10,485,760 characters. The long key replaces "angle", so the reader meets it
        // as an unknown field of tilt.
        var key = new string('k', 10 << 20);
        var layout = StageFileReader.Parse(Good.Replace("\"angle\"", "\"" + key + "\""), "Stage9.json", out var error);
        Assert.Null(layout);
        Assert.StartsWith("Stage file Stage9.json: tilt.kkkk", error);
        // The upper bound shows that the key was cut. The lower one shows that a reason still
        // follows: the file prefix and "tilt." alone take 29 characters.
        Assert.InRange(error.Length, 50, 130);
    }

    public static TheoryData<string, string> Unreadable => new()
    {
        { "latin-1", "not valid UTF-8" },
        { "fifo", "named pipe" },
        { "/dev/zero", "device" },
        { "two megabytes", "longer than 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Files_that_are_not_small_utf8_text_are_refused_unread(string what, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("tiltroom-stagefile-").FullName;
        try
        {
            var file = Path.Combine(dir, "Stage9.json");
            switch (what)
            {
                // The é is encoded as proper UTF-8. What breaks the file is its last byte: the
                // closing brace is dropped and a lone 0xE9 put there, which in UTF-8 opens a
                // three-byte sequence that never comes.
                case "latin-1": File.WriteAllBytes(file, [.. System.Text.Encoding.UTF8.GetBytes(Good.Replace("table", "tablé"))[..^1], 0xE9]); break;
                // Opening a pipe for reading blocks until a writer appears, so Load has to
                // recognise it before opening or the test would hang. Waiting for mkfifo to exit
                // makes sure the pipe exists by then.
                case "fifo": System.Diagnostics.Process.Start("mkfifo", file).WaitForExit(); break;
                // The device yields zero bytes without end, so reading to the end would never
                // finish. Going through a link checks that the target is judged, not the link.
                case "/dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
                // Spaces after the closing brace are valid JSON, so size alone can refuse this
                // file: 2 << 20 is 2,097,152 bytes of padding against a limit of 1,048,576.
                default: File.WriteAllText(file, Good + new string(' ', 2 << 20)); break;
            }
            Assert.Null(StageFileReader.Load(file, out var error));
            Assert.Contains(file, error);
            Assert.Contains(expected, error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_good_file_fills_in_what_it_leaves_out()
    {
        var layout = StageFileReader.Parse(Good, "Stage9.json", out var error)!;
        // Success is reported as an empty string, not null.
        Assert.Equal("", error);
        // The two half sizes are defaults, since Good has no room; the interval, angle and speed
        // come from its tilt.
        Assert.Equal((4.5f, 12f, 4f, 30f, 40f), (layout.HalfWidth, layout.HalfLength, layout.AngleInterval, layout.RoomAngle, layout.RotSpeed));
        // The name is made from the kind and a number, the single rotation value becomes a turn
        // about Y, and the mass of 3 is the default.
        var table = layout.Pieces[0];
        // Standing on the floor: the centre is half the default height up.
        Assert.Equal(("Table1", new Vector3(1f, 0.4f, 0f), new Vector3(0f, 30f, 0f), 3f, false), (table.Name, table.Position, table.Rotation, table.Mass, table.Obstacle));
        Assert.Equal(new Vector3(0f, 1.6f, 4.5f), layout.GoalOffset);
    }

    [Fact]
    public void A_stage_file_that_fails_the_check_loads_the_random_stage_with_one_error_line()
    {
        var file = Path.Combine(Path.GetTempPath(), $"tiltroom-stage-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, Good.Replace("\"table\"", "\"piano\""));
        try
        {
            // The saved preferences ask for stage 7, the one whose file is broken below.
            var g = TestGame.Create(p =>
            {
                p.SetInt("NowLevel", 7);
                p.SetInt("StageNum", 7);
            });
            StageTemplates.RegisterFile(g.Engine, "Prefab/Level/Stage7", file);
            g.Engine.LoadSceneNow("GameMain");
            g.Frames(2);

            // The stage drawn instead comes from the first five. The global, the saved preference
            // and the built stage must all agree on its number, so the 7 saved above has to be
            // overwritten.
            Assert.InRange(GlobalDataScript.StageNum, 1, 5);
            Assert.Equal(GlobalDataScript.StageNum, g.Prefs.GetInt("StageNum"));
            Assert.Equal("Stage" + GlobalDataScript.StageNum, g.Stage().Name);
            var error = Assert.Single(Log.Errors);
            Assert.Contains(file + ": pieces[0].kind: unknown kind \"piano\"", error);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_broken_stage_among_the_random_ones_is_never_drawn_in_its_own_place()
    {
        var file = Path.Combine(Path.GetTempPath(), $"tiltroom-stage-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, "{ \"goal\": ");
        try
        {
            // One draw could miss stage 2 by luck. If five stages were equally likely, twelve
            // draws would all miss it about 7 times in 100 (0.8 to the power 12), so fewer seeds
            // would make this a much weaker check.
            for (var seed = 1; seed <= 12; seed++)
            {
                var g = TestGame.Create(p =>
                {
                    p.SetInt("NowLevel", 2);
                    p.SetInt("StageNum", 2);
                }, seed);
                StageTemplates.RegisterFile(g.Engine, "Prefab/Level/Stage2", file);
                g.Engine.LoadSceneNow("GameMain");
                g.Frames(2);
                Assert.NotEqual(2, GlobalDataScript.StageNum);
                Assert.Equal("Stage" + GlobalDataScript.StageNum, g.Stage().Name);
                Assert.NotNull(g.Player());
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_registry_tells_which_stage_numbers_exist()
    {
        var g = TestGame.Create();
        var shipped = Directory.GetFiles(StageTemplates.Folder, "Stage*.json").Length;
        var layout = StageFileReader.Parse(Good, "Stage125.json", out _)!;
        StageTemplates.RegisterLayout(g.Engine, "Prefab/Level/Stage125", layout);
        StageTemplates.RegisterLayout(g.Engine, StageTemplates.PlayedFilePath, layout);
        // Numbers comes back in ascending order with the gap before 125 kept, and the layout under
        // PlayedFilePath adds no number.
        Assert.Equal([.. Enumerable.Range(1, shipped), 125], StageTemplates.Numbers(g.Engine.Resources));
        // Count stays at the shipped total although 125 is registered too, so it can't stand in
        // for the length of Numbers.
        Assert.Equal(shipped, StageTemplates.Count(g.Engine.Resources));
    }
}

/// <summary>
/// Follows one watched file through a good edit, a broken edit and a repair within a single running
/// game. The steps depend on each other: the crate "Extra" added by the first edit is the mark that
/// tells the later ones which version is on show.
/// </summary>
public sealed class StageFileWatcherTests
{
    [Fact]
    public void A_changed_file_reloads_the_stage_and_a_broken_one_keeps_the_last_good_stage_with_its_fault()
    {
        var file = Path.Combine(Path.GetTempPath(), $"tiltroom-design-{Guid.NewGuid():N}.json");
        var good = File.ReadAllText(Path.Combine(StageTemplates.Folder, "Stage1.json"));
        File.WriteAllText(file, good);
        try
        {
            var g = TestGame.Create(stageFile: file);
            var watcher = StageFileWatcher.Of(g.Engine)!;
            watcher.Watching = true;
            g.Engine.LoadSceneNow("GameMain");
            g.Frames(2);
            Assert.Equal("StageFile", g.Stage().Name);
            Assert.Null(g.Stage().FindChild("Extra"));

            // Gives each write its own modification time, so that two quick edits can't look alike
            // to a check of file times. The sleep lets real time pass, and the reload must be done
            // within the three frames after it.
            void Change(string text, int second)
            {
                File.WriteAllText(file, text);
                File.SetLastWriteTimeUtc(file, new DateTime(2030, 1, 1, 0, 0, second, DateTimeKind.Utc));
                Thread.Sleep(300);
                g.Frames(3);
            }

            // Puts the crate first in the list. This needs the shipped file to spell "pieces": [
            // just so and to hold at least one piece after the added comma.
            Change(good.Replace("\"pieces\": [", "\"pieces\": [ {\"kind\": \"crate\", \"name\": \"Extra\", \"position\": [0, 0, 2]},"), 1);
            Assert.NotNull(g.Stage().FindChild("Extra"));
            Assert.Equal(GlobalDataScript.E_GAME_MODE.PLAY, GlobalDataScript.GameMode);

            // Empties the captured log so that Assert.Single below counts only what the broken
            // edit writes.
            Log.ClearCaptured();
            // An angle of 50 is over the limit of 45. This text has no Extra, so finding the crate
            // afterwards proves that the earlier stage was kept.
            Change(good.Replace("\"angle\": 30", "\"angle\": 50"), 2);
            Assert.NotNull(g.Stage().FindChild("Extra"));
            Assert.Contains("tilt.angle", watcher.Error);
            Assert.Contains("the last good stage stays", Assert.Single(Log.Errors));

            Change(good, 3);
            Assert.Null(watcher.Error);
            Assert.Null(g.Stage().FindChild("Extra"));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
