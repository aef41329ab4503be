/*
 * Pins down the order in which the engine creates, starts, ticks and destroys scripts, and when
 * delayed calls, routines and scene loads take effect. Most tests attach Recorder scripts that
 * write to one shared list, then tick the engine by hand and compare the list. Within a tick,
 * pending starts come first, then physics, then frame ticks, and a requested scene load is carried
 * out at the end. Other tests cover module wiring, the host's timed wait and the handling of
 * scripts that throw.
 */
using System.Collections;

namespace TiltRoom.Platform.Tests;

public sealed class EngineLifecycleTests
{
    private sealed class Recorder : SceneScript
    {
        /// <summary>
        /// Settable so that several recorders can share one list, which is what makes the order
        /// between objects visible.
        /// </summary>
        public List<string> Calls { get; set; } = [];

        public Action<Recorder>? OnFrame { get; set; }

        protected internal override void Created() => Calls.Add(Name + ":created");

        protected internal override void Start() => Calls.Add(Name + ":start");

        protected internal override void PhysicsTick() => Calls.Add(Name + ":physics");

        protected internal override void FrameTick()
        {
            Calls.Add(Name + ":frame");
            OnFrame?.Invoke(this);
        }

        protected internal override void Destroyed() => Calls.Add(Name + ":destroyed");

        public void Later() => Calls.Add(Name + ":later@" + Time.FrameCount);

        /// <summary>
        /// Stamps each stage with the frame count, so both the one-frame wait and the timed wait
        /// can be read from the list.
        /// </summary>
        public IEnumerator Waits()
        {
            Calls.Add(Name + ":routine@" + Time.FrameCount);
            yield return null;
            Calls.Add(Name + ":null@" + Time.FrameCount);
            yield return new WaitSeconds(0.1f);
            Calls.Add(Name + ":waited@" + Time.FrameCount);
        }
    }

    private sealed class Thrower : SceneScript
    {
        public int Frames { get; private set; }

        protected internal override void FrameTick()
        {
            Frames++;
            throw new InvalidOperationException("boom");
        }

        /// <summary>
        /// Adds far more than a frame would, so a pending call that still ran would show up in
        /// Frames.
        /// </summary>
        public void Later() => Frames += 1000;
    }

    /// <summary>
    /// Its methods are protected and reached by name through DerivedScript, which declares nothing,
    /// so the lookup has to go up to the base class.
    /// </summary>
    private class BaseScript : SceneScript
    {
        public List<string> Calls { get; } = [];

        protected void Fails() => throw new InvalidOperationException("late boom");

        protected System.Collections.IEnumerator Steps()
        {
            Calls.Add("step1");
            yield return null;
            Calls.Add("step2");
        }
    }

    private sealed class DerivedScript : BaseScript;

    private static Recorder Add(GameEngine engine, string name, List<string> calls) =>
        engine.CreateObject(name).AddComponent(new Recorder { Calls = calls });

    [Fact]
    public void Modules_are_made_once_from_the_engines_list_with_their_settings_and_a_missing_one_is_a_wiring_fault()
    {
        var settings = new Ads.AdsSettings { LoadLatency = 3f };
        var engine = new GameEngine(modules: [EngineModules.Ads(settings), EngineModules.Ui]);
        Assert.Same(settings, Ads.AdsSdk.Of(engine).Settings);
        Assert.Same(UiSystem.Of(engine), UiSystem.Of(engine));
        // Analytics is not in this engine's list, so asking for it throws instead of creating it
        // on demand.
        var missing = Assert.Throws<InvalidOperationException>(() => Analytics.Of(engine));
        Assert.Contains("Analytics", missing.Message);
        // Listing the same module twice is refused when the engine is built.
        Assert.Throws<InvalidOperationException>(() => new GameEngine(modules: [EngineModules.Ui, EngineModules.Ui]));
    }

    [Fact]
    public void A_wait_that_runs_out_fails_naming_what_it_waited_for()
    {
        var host = new HeadlessHost(new GameEngine());
        // Five frames cannot satisfy the condition, and the message must quote its source text.
        var timeout = Assert.Throws<TimeoutException>(() => host.RunUntilOrFail(() => host.Frame > 10, 5));
        Assert.Contains("host.Frame > 10", timeout.Message);
        // The frame count carries on from 5, so the condition first holds after six of the ten
        // frames allowed, at 11.
        host.RunUntilOrFail(() => host.Frame > 10, 10);
        Assert.Equal(11, host.Frame);
    }

    [Fact]
    public void A_scene_creates_every_script_before_starting_any_and_starts_before_the_first_tick()
    {
        var engine = new GameEngine();
        var calls = new List<string>();
        engine.Scenes.Register("S", e =>
        {
            // Set before the components join, so Created already writes to the shared list.
            var a = e.CreateObject("a");
            a.AddComponent(new Recorder { Calls = calls });
            var b = e.CreateObject("b");
            b.AddComponent(new Recorder { Calls = calls });
        });
        engine.LoadSceneNow("S");
        engine.Tick(0.02f);
        Assert.Equal(["a:created", "b:created", "a:start", "b:start", "a:physics", "b:physics", "a:frame", "b:frame"], calls);
    }

    [Fact]
    public void An_object_made_during_a_frame_starts_before_its_first_tick()
    {
        var engine = new GameEngine();
        var calls = new List<string>();
        var spawner = Add(engine, "spawner", calls);
        spawner.OnFrame = s =>
        {
            // Spawns on the second tick only, from inside a frame tick.
            if (s.Engine.Time.FrameCount == 2)
            {
                Add(engine, "child", calls);
            }
        };
        engine.Tick(0.02f);
        // Drops the first tick's entries, including the spawner's own start.
        calls.Clear();
        engine.Tick(0.02f);
        // The child is created at once but gets no frame tick in the frame that made it; its start
        // opens the next tick.
        Assert.Equal(["spawner:physics", "spawner:frame", "child:created"], calls);
        calls.Clear();
        engine.Tick(0.02f);
        Assert.Equal(["child:start", "spawner:physics", "child:physics", "spawner:frame", "child:frame"], calls);
    }

    [Fact]
    public void A_scene_load_at_the_end_of_the_frame_destroys_all_but_the_survivors()
    {
        var engine = new GameEngine();
        var calls = new List<string>();
        engine.Scenes.Register("One", e =>
        {
            var keep = e.CreateObject("keep");
            keep.KeepOnLoad = true;
            keep.AddComponent(new Recorder { Calls = calls });
            // Has no KeepOnLoad of its own and survives through its parent.
            keep.CreateChild("keepChild").AddComponent(new Recorder { Calls = calls });
            var gone = e.CreateObject("gone");
            gone.AddComponent(new Recorder { Calls = calls });
            gone.CreateChild("goneChild");
        });
        engine.Scenes.Register("Two", e => e.CreateObject("fresh").AddComponent(new Recorder { Calls = calls }));
        engine.LoadSceneNow("One");
        engine.Tick(0.02f);
        calls.Clear();

        // LoadScene only records the request, whereas LoadSceneNow above switches before it
        // returns.
        engine.LoadScene("Two");
        Assert.NotNull(engine.Find("gone")); // not before the end of the frame
        engine.Tick(0.02f);

        Assert.Equal("Two", engine.SceneName);
        Assert.Equal(["keep", "keepChild", "fresh"], engine.Objects.Select(o => o.Name));
        Assert.Contains("gone:destroyed", calls);
        Assert.DoesNotContain("keep:destroyed", calls);
        // The switch comes at the end of the tick, so no time has passed in the new scene yet.
        Assert.Equal(0f, engine.Time.SinceSceneLoad, 5);

        // An unknown name is one error line and the scene stays.
        Log.ClearCaptured();
        engine.LoadScene("Nowhere");
        engine.Tick(0.02f);
        Assert.Equal("Two", engine.SceneName);
        Assert.Single(Log.Errors, e => e.Contains("Nowhere", StringComparison.Ordinal));
    }

    /// <summary>
    /// A delay between frames falls due on the next one: 0.25 s at 0.1 s a frame is 2.5 frames, so
    /// 3. A zero delay is due in the frame that asks for it.
    /// </summary>
    public static TheoryData<float, float, int> Delays => new()
    {
        // frame delta, delay, frames after the request at which it is due
        { 0.02f, 1.0f, 50 },
        { 0.02f, 0.5f, 25 },
        { 1f / 60f, 1.0f, 60 },
        { 1f / 60f, 1.5f, 90 },
        { 0.1f, 0.25f, 3 },
        { 0.02f, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void Delayed_calls_and_delayed_destroys_fall_due_on_the_right_frame(float dt, float delay, int dueAfter)
    {
        var engine = new GameEngine();
        var calls = new List<string>();
        var r = Add(engine, "a", calls);
        var victim = engine.CreateObject("victim");
        engine.Tick(dt);
        // This is 1 after the single tick, so the request is made in frame 2.
        var requestedAt = engine.Time.FrameCount;
        // Requested from a frame tick, as scripts do.
        r.OnFrame = s =>
        {
            if (s.Engine.Time.FrameCount == requestedAt + 1)
            {
                s.Invoke(nameof(Recorder.Later), delay);
                s.Destroy(victim, delay);
            }
        };
        long destroyedAt = -1;
        // Runs five frames past the due one, so a late or repeated call would be caught.
        for (var i = 0; i < dueAfter + 5; i++)
        {
            engine.Tick(dt);
            // Notes just the first frame on which the victim is found destroyed.
            if (destroyedAt < 0 && victim.IsDestroyed)
            {
                destroyedAt = engine.Time.FrameCount;
            }
        }
        // Counted from the requesting frame: with 0.1 s frames and a 0.25 s delay, 2 + 3 = 5.
        var due = requestedAt + 1 + dueAfter;
        Assert.Equal(["a:later@" + due], calls.Where(c => c.StartsWith("a:later", StringComparison.Ordinal)));
        Assert.Equal(due, destroyedAt);
    }

    [Fact]
    public void A_timed_routine_resumes_on_the_next_frame_and_after_its_wait()
    {
        var engine = new GameEngine();
        var calls = new List<string>();
        var r = Add(engine, "a", calls);
        engine.Tick(0.02f);
        // The routine runs up to its first yield inside this call, before any further tick.
        r.StartRoutine(nameof(Recorder.Waits));
        engine.Tick(0.02f);
        for (var i = 0; i < 10; i++)
        {
            engine.Tick(0.02f);
        }
        // Started at frame 1, one frame on at 2, then 0.1 s (five frames of 0.02) later at 7.
        Assert.Equal(["a:routine@1", "a:null@2", "a:waited@7"], calls.Where(c => c.Contains('@')));
    }

    [Fact]
    public void A_throwing_script_is_logged_once_by_script_and_object_and_disabled_while_the_frame_goes_on()
    {
        var engine = new GameEngine();
        var calls = new List<string>();
        // Added before the recorder, so the recorder's ticks show that the failure does not cut
        // the frame short.
        var thrower = engine.CreateObject("Exploder").AddComponent<Thrower>();
        var after = Add(engine, "after", calls);
        Log.ClearCaptured();
        // Pending when it fails: dropped with the script.
        thrower.Invoke(nameof(Thrower.Later), 0.05f);
        // The thrower fails in this tick, before the 0.05 s of its pending call have passed.
        engine.Tick(0.02f);
        for (var i = 0; i < 10; i++)
        {
            engine.Tick(0.02f);
        }

        var line = Assert.Single(Log.Errors);
        Assert.Contains("Thrower", line, StringComparison.Ordinal);
        Assert.Contains("\"Exploder\"", line, StringComparison.Ordinal);
        Assert.False(thrower.Enabled);
        Assert.Equal(1, thrower.Frames);
        // The first tick plus the ten in the loop, with none lost to the failure.
        Assert.Equal(11, calls.Count(c => c == "after:frame"));
    }

    [Fact]
    public void Methods_called_by_name_are_found_on_the_base_script_and_fail_with_their_own_exception()
    {
        var engine = new GameEngine();
        var d = engine.CreateObject("Heir").AddComponent<DerivedScript>();
        Log.ClearCaptured();
        // "step1" is recorded by this call and "step2" on the tick after it.
        d.StartRoutine("Steps");
        engine.Tick(0.02f);
        // Even with no delay, the call is only made and its failure caught once the engine ticks.
        d.Invoke("Fails", 0f);
        engine.Tick(0.02f);

        Assert.Equal(["step1", "step2"], d.Calls);
        var line = Assert.Single(Log.Errors);
        // A call through reflection wraps what the method throws; the log line must name the
        // script's own exception and the method that failed.
        Assert.Contains("failed in Fails and was disabled: InvalidOperationException: late boom", line, StringComparison.Ordinal);
    }
}
