namespace TiltRoom.Platform.Tests;

public sealed class EngineLifecycleTests
{
    private sealed class Recorder : SceneScript
    {
        public List<string> Calls { get; } = [];

        protected internal override void Created() => Calls.Add("created");

        protected internal override void Start() => Calls.Add("start");

        protected internal override void PhysicsTick() => Calls.Add("physics");

        protected internal override void FrameTick() => Calls.Add("frame");

        public void Later() => Calls.Add("later");
    }

    [Fact]
    public void Scripts_are_created_then_started_before_their_first_tick()
    {
        var engine = new GameEngine();
        var o = engine.CreateObject("a");
        var r = o.AddComponent<Recorder>();
        engine.Tick(0.02f);
        Assert.Equal(["created", "start", "physics", "frame"], r.Calls);
    }

    [Fact]
    public void Delayed_call_by_name_fires_on_the_frame_its_time_comes()
    {
        var engine = new GameEngine();
        var r = engine.CreateObject("a").AddComponent<Recorder>();
        engine.Tick(0.1f);
        r.Invoke(nameof(Recorder.Later), 0.25f);
        engine.Tick(0.1f);
        engine.Tick(0.1f);
        Assert.DoesNotContain("later", r.Calls);
        engine.Tick(0.1f);
        Assert.Contains("later", r.Calls);
    }
}
