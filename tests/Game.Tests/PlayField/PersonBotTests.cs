using System.Numerics;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests.PlayField;

public sealed class PersonBotTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "PlayField", "Fixtures", name);

    /// <summary>
    /// A flat room whose goal is walled off, so the person stands still by the near wall; after a second a heavy block
    /// runs at it down its lane at 3 m/s and pins it to the wall unless it steps aside in time. Returns the squashes.
    /// </summary>
    private static int PressRun(int seed, float reaction)
    {
        var engine = TiltRoomApp.Create(new GameOptions { Seed = seed, StageFile = Fixture("PressInLane.json") });
        engine.LoadSceneNow(TiltRoomApp.FirstScene);
        var host = new HeadlessHost(engine);
        var pilot = PersonPilot.ForStage(engine, host, seed, reaction, 0f)!;
        var press = engine.Find("Press")!;
        press.GetComponent<RigidBody>()!.IsKinematic = true;
        var script = engine.Find("Player")!.GetComponent<PlayerControllScript>()!;
        while (engine.Time.Now < 4.0 && GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY)
        {
            pilot.Drive();
            host.Step();
            if (engine.Time.Now > 1.0 && press.Transform.Position.Z > -6.3f)
            {
                press.Transform.Position -= new Vector3(0f, 0f, 3f * host.FrameDelta);
            }
        }
        var squashes = script.CrushCount;
        engine.Shutdown();
        return squashes;
    }

    [Fact]
    public void A_person_who_reacts_at_once_steps_out_of_the_way_and_one_half_a_second_late_is_squashed()
    {
        for (var seed = 1; seed <= 4; seed++)
        {
            Assert.True(PressRun(seed, 0f) == 0, $"seed {seed}: the instant reaction was squashed");
            Assert.True(PressRun(seed, 0.5f) > 0, $"seed {seed}: the late reaction got away");
        }
    }

    [Fact]
    public void The_person_drags_the_stick_on_old_sights_at_most_three_times_a_second_within_its_aim_error()
    {
        var engine = TiltRoomApp.Create(new GameOptions { Seed = 5 });
        AppState.StartOnStage(engine, 3);
        engine.LoadSceneNow(TiltRoomApp.FirstScene);
        var frames = new Random(5);
        var host = new HeadlessHost(engine) { FrameTimes = () => 0.008f + 0.025f * frames.NextSingle() };
        var events = new List<PointerEvent>();
        host.PointerObserver = events.Add;
        var pilot = PersonPilot.ForStage(engine, host, 5)!;
        host.RunUntil(() =>
        {
            pilot.Drive();
            return engine.Time.Now > 12;
        }, 5000);
        engine.Shutdown();

        Assert.InRange(pilot.Reaction, PersonPilot.MinReaction, PersonPilot.MaxReaction);
        var decisions = pilot.Decisions;
        Assert.True(decisions.Count > 10, $"{decisions.Count} decisions");
        for (var i = 0; i < decisions.Count; i++)
        {
            var d = decisions[i];
            Assert.True(d.Time - d.SeenAt >= pilot.Reaction - 1e-9, $"decision {i} acted on a sight {d.Time - d.SeenAt:0.000} s old");
            Assert.True(i == 0 || d.Time - decisions[i - 1].Time >= PersonPilot.MinPlanGap - 1e-9, $"decisions {i - 1} and {i} are too close");
            var miss = MathF.Abs((d.DraggedDegrees - d.MeantDegrees + 540f) % 360f - 180f);
            Assert.True(miss <= PersonPilot.MaxAimErrorDegrees + 1e-3f, $"decision {i} missed by {miss:0.0} degrees");
        }
        // The aim is off by a little most of the time, not never.
        Assert.Contains(decisions, d => MathF.Abs(d.DraggedDegrees - d.MeantDegrees) > 3f);
        // All of it reached the game as a finger does: one press, then drags (and the odd lift at a cue).
        Assert.Equal(PointerAction.Press, events[0].Action);
        Assert.All(events, e => Assert.InRange(e.X, 0f, 540f));
    }
}
