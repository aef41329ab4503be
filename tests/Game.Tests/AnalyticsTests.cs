/*
 * Checks the login bands, the stored "NowTime" and the progression events that the game reports.
 * Most tests run a TestGame with a clock they control and load "GameMain", which reports the band,
 * stores the time and sends a "Start" event. Tests that need real files start the whole app on a
 * temporary folder and delete it at the end. Clocks are closures over a local variable, so
 * assigning that variable moves the time for the running game.
 */
using System.Text.Json;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests;

public sealed class AnalyticsTests
{
    private static readonly DateTime T0 = new(2026, 12, 23, 9, 30, 0);
    /// <summary>
    /// Whole seconds from 1970 to T0 with no time zone conversion, the form in which "NowTime" is
    /// stored. Even with the largest offset used below, 40,000,000, it stays within an int.
    /// </summary>
    private static readonly int T0Count = (int)(T0 - new DateTime(1970, 1, 1)).TotalSeconds;

    /// <summary>
    /// Replaces the static observer with one that fills the returned list as events arrive. Call it
    /// before loading the scene, because the band is reported when the scene starts.
    /// </summary>
    private static List<(string Param, int Num, string Name)> Watch()
    {
        var seen = new List<(string, int, string)>();
        FirebaseControllerScript.Observer = (p, n, e) => seen.Add((p, n, e));
        return seen;
    }

    /// <summary>
    /// Each band is a day of 86400 seconds that includes its lower edge: 86399 is still the first
    /// day, 86400 the second. From 432000, five full days, nothing is reported, and a negative time
    /// counts as the first day.
    /// </summary>
    public static TheoryData<int, string?> Bands => new()
    {
        // seconds since the stored "NowTime", band reported at start
        { 0, "OneDay_LoginLevel" },
        { 86399, "OneDay_LoginLevel" },
        { 86400, "TwoDay_LoginLevel" },
        { 172799, "TwoDay_LoginLevel" },
        { 172800, "ThreeDay_LoginLevel" },
        { 259199, "ThreeDay_LoginLevel" },
        { 259200, "FourDay_LoginLevel" },
        { 345599, "FourDay_LoginLevel" },
        { 345600, "FiveDay_LoginLevel" },
        { 431999, "FiveDay_LoginLevel" },
        { 432000, null },
        { 40_000_000, null },
        { -1, "OneDay_LoginLevel" },          // clock set back a second
        { -3 * 86400, "OneDay_LoginLevel" },  // clock set back three days
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void The_game_scene_reports_the_login_band_of_the_time_away_and_records_now(int away, string? band)
    {
        var now = T0.AddSeconds(away);
        var g = TestGame.Create(fillStore: p =>
        {
            // The last visit is put at T0 and the clock at T0 plus the time away, so the
            // difference is exactly the row's number. Level 6 is there to be recognised in the
            // event.
            p.SetInt("NowTime", T0Count);
            p.SetInt("NowLevel", 6);
        }, clock: () => now);
        var seen = Watch();

        g.Engine.LoadSceneNow("GameMain");
        g.Frames(3);

        // Compares the whole list, so a second event fails too. For 86400 it must hold only
        // ("Level", 6, "TwoDay_LoginLevel").
        Assert.Equal(band is null ? [] : [("Level", 6, band)], seen);
        // The time is overwritten in every row, including those where the clock went back or no
        // band was due.
        Assert.Equal(T0Count + away, g.Prefs.GetInt("NowTime"));
        Assert.False(g.Prefs.IsDirty); // saved at once
    }

    [Fact]
    public void First_run_reports_no_band_and_writes_the_time()
    {
        var g = TestGame.Create(clock: () => T0);
        var seen = Watch();
        g.Engine.LoadSceneNow("GameMain");
        g.Frames(1);
        Assert.Empty(seen);
        Assert.Equal(T0Count, g.Prefs.GetInt("NowTime"));
    }

    [Fact]
    public void The_count_follows_the_local_clock_so_a_time_zone_move_shifts_it()
    {
        // Four days and twenty hours away in real time, but the device moved nine hours east meanwhile.
        var local = T0;
        var g = TestGame.Create(clock: () => local);
        g.Engine.LoadSceneNow("GameMain");
        g.Frames(1);

        // The real absence of 4 days 20 hours is 417600 seconds, which would be the fifth band.
        // The nine hours of time zone make it 450000, past the limit of 432000.
        local = T0.AddDays(4).AddHours(20 + 9);
        // A second game takes over only the stored time of the first, as a later launch on the
        // same device would.
        var again = TestGame.Create(fillStore: p => p.SetInt("NowTime", g.Prefs.GetInt("NowTime")), clock: () => local);
        var seen = Watch();
        again.Engine.LoadSceneNow("GameMain");
        again.Frames(1);

        Assert.Empty(seen); // 5 days 5 hours on the local clock
        Assert.Equal(T0Count + (4 * 24 + 29) * 3600, again.Prefs.GetInt("NowTime"));
    }

    [Fact]
    public void Pause_and_resume_record_the_time_and_reach_the_file_at_once()
    {
        var dir = Directory.CreateTempSubdirectory("tiltroom-analytics-").FullName;
        try
        {
            var now = T0;
            var engine = TiltRoomApp.Start(new GameOptions { DataDirectory = dir, LocalNow = () => now });
            var host = new HeadlessHost(engine);
            host.RunFrames(2);

            now = T0.AddMinutes(5);
            engine.SetPaused(true);
            // Opening the store anew reads what is on disk, so this fails if the value was only
            // changed in memory.
            Assert.Equal(T0Count + 300, PreferenceStore.Open(dir).GetInt("NowTime"));

            now = T0.AddHours(3);
            engine.SetPaused(false);
            Assert.Equal(T0Count + 3 * 3600, PreferenceStore.Open(dir).GetInt("NowTime"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_manager_survives_scene_loads_and_a_reload_adds_no_second_one()
    {
        var g = TestGame.Create();
        g.Engine.Scenes.Register("Other", _ => { });
        g.Engine.LoadSceneNow("GameMain");
        var manager = GAManagerScript.instance;
        Assert.NotNull(manager);
        Assert.True(manager.SceneObject.KeepOnLoad);
        Assert.True(Analytics.Of(g.Engine).Initialized);

        g.Engine.LoadScene("Other");
        g.Frames(1);
        Assert.Same(manager, GAManagerScript.instance);
        Assert.False(manager.SceneObject.IsDestroyed);
        // The camera belongs to the game scene; its absence proves that the scene was really left
        // while the manager stayed.
        Assert.Null(g.Engine.Find("Main Camera"));

        g.Engine.LoadScene("GameMain");
        g.Frames(1);
        Assert.Same(manager, GAManagerScript.instance);
        Assert.Single(g.Engine.Objects, o => o.GetComponent<GAManagerScript>() is not null);

        // The instance is static and outlives scenes, so a fresh start has to clear it.
        AppState.StartFresh(g.Engine);
        Assert.Null(GAManagerScript.instance);
    }

    [Fact]
    public void Progression_events_are_sent_complete_and_appended_as_json_lines()
    {
        var dir = Directory.CreateTempSubdirectory("tiltroom-analytics-").FullName;
        try
        {
            var clock = T0;
            // Loading the game scene reports "Start" by itself.
            var engine = TiltRoomApp.Start(new GameOptions { DataDirectory = dir, LocalNow = () => clock });
            // Moves on from the "Start" event at T0, so "Failed" falls at 09:30:30 and "Clear" at
            // 09:31:00.
            clock = clock.AddSeconds(30);
            foreach (var name in new[] { "Failed", "Clear" })
            {
                GAManagerScript.instance!.GACompleteEventSend(name);
                clock = clock.AddSeconds(30);
            }

            var path = Path.Combine(dir, Analytics.FileName);
            var lines = File.ReadAllLines(path);
            Assert.Equal(3, lines.Length);
            // Index 1 is "Failed", since "Start" was written first. Parsing the raw line checks
            // the stored format without going through ReadFile.
            using (var doc = JsonDocument.Parse(lines[1]))
            {
                Assert.Equal("Failed", doc.RootElement.GetProperty("name").GetString());
                Assert.Equal("complete", doc.RootElement.GetProperty("status").GetString());
                Assert.Equal("2026-12-23T09:30:30.000", doc.RootElement.GetProperty("time").GetString());
            }

            // A torn line left by a crash does not hide the events around it.
            File.AppendAllText(path, "{\"time\":\"2026-");
            GAManagerScript.instance!.GACompleteEventSend("Start");
            // The torn text has no line end, yet the event sent after it must still be read as one
            // of its own.
            Assert.Equal(["Start", "Failed", "Clear", "Start"], Analytics.ReadFile(path).Select(e => e.Name));
            Assert.All(Analytics.ReadFile(path), e => Assert.Equal(ProgressionStatus.Complete, e.Status));
            // The list in memory holds the four sent events and knows nothing of the torn text in
            // the file.
            Assert.Equal(4, Analytics.Of(engine).Events.Count);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_a_data_folder_events_stay_in_memory_and_every_game_scene_load_reports_start()
    {
        var clock = T0;
        var g = TestGame.Create(clock: () => clock);
        g.Engine.Scenes.Register("Other", _ => { });
        g.Engine.LoadSceneNow("GameMain");
        clock = T0.AddSeconds(1);
        GAManagerScript.instance!.GACompleteEventSend("Clear");
        // Leaving for another scene and coming back keeps the same manager, but "Start" must still
        // be sent again.
        g.Engine.LoadSceneNow("Other");
        clock = T0.AddSeconds(2);
        g.Engine.LoadSceneNow("GameMain");

        var analytics = Analytics.Of(g.Engine);
        Assert.Null(analytics.FilePath);
        // The one second steps give each event its own time, so the comparison checks the order
        // and the clock as well as the names.
        Assert.Equal(
            [new(T0, ProgressionStatus.Complete, "Start"), new(T0.AddSeconds(1), ProgressionStatus.Complete, "Clear"), new ProgressionEvent(T0.AddSeconds(2), ProgressionStatus.Complete, "Start")],
            analytics.Events);
    }
}
