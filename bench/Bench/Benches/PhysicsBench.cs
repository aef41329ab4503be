/*
 * Times the physics of a scene whose floor, walls, boxes, triggers and player all hang under one
 * stage that a script keeps tilting. Run calls Measure once per setting and prints the averages it
 * returns as key=value lines. Measure builds a new engine and scene for each call, lets it settle
 * for some ticks, then takes baselines of the running counters and ticks on for the measured
 * steps. Nothing carries over from one Measure call to the next except code that is already
 * compiled.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using TiltRoom.Platform;

namespace TiltRoom.Bench;

/// <summary>
/// Cost of the physics step on a stage-like scene: 5 stage parts, 40 loose boxes, 10 triggers, a player
/// body with 5 child triggers, the stage tilting all the time. Prints ms per step and bytes per step.
/// </summary>
public static class PhysicsBench
{
    private sealed class Tilt : SceneScript
    {
        private float _t;

        protected internal override void PhysicsTick()
        {
            _t += 0.02f;
            // The angle swings between -0.5 and 0.5 rad and repeats after 2π / 0.6, about 10.5
            // simulated seconds or 524 ticks. It goes in as pitch, with half of it as roll, so the
            // stage leans on two axes at once.
            var a = 0.5f * MathF.Sin(_t * 0.6f);
            Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, a, a * 0.5f);
        }
    }

    /// <summary>
    /// Prints one key=value line per setting: the chosen one (deterministic, 2 substeps) first; then the chosen
    /// setting with more loose boxes, the bytes per step split into the engine's own and Jitter's.
    /// </summary>
    public static int Run(string[] args)
    {
        const int steps = 2000;
        Measure(SolveMode.Deterministic, 2, steps, 40); // warm-up: the first run pays for compilation
        foreach (var (mode, substeps) in new[] { (SolveMode.Deterministic, 2), (SolveMode.Regular, 2), (SolveMode.Deterministic, 1) })
        {
            var m = Measure(mode, substeps, steps, 40);
            Console.WriteLine(FormattableString.Invariant(
                $"physics_mode={mode} substeps={substeps} bodies={m.Bodies} triggers={m.Triggers} step_ms={m.TotalMs:F3} jitter_step_ms={m.StepMs:F3} alloc_bytes_per_step={m.BytesPerStep:0.##}"));
        }
        foreach (var boxes in new[] { 10, 160, 640 })
        {
            // The largest scene runs 500 steps instead of 2000 to keep the run short; the figures
            // are averages per step, so the lines remain comparable.
            var m = Measure(SolveMode.Deterministic, 2, boxes >= 640 ? 500 : steps, boxes);
            // What is left of the bytes of the whole tick once those the physics world counted in
            // its own step are taken off.
            var own = m.BytesPerStep - m.JitterBytesPerStep;
            Console.WriteLine(FormattableString.Invariant(
                $"boxes={boxes} bodies={m.Bodies} step_ms={m.TotalMs:F3} jitter_step_ms={m.StepMs:F3} alloc_bytes_per_step={m.BytesPerStep:0.##} own_alloc_bytes_per_step={own:0.##} jitter_alloc_bytes_per_step={m.JitterBytesPerStep:0.##}"));
            if (boxes == 640)
            {
                Console.WriteLine(FormattableString.Invariant($"physics_alloc_bytes_per_step_640={own:0.##} physics_jitter_alloc_bytes_per_step_640={m.JitterBytesPerStep:0.##}"));
            }
        }
        return 0;
    }

    private readonly record struct Figures(double TotalMs, double StepMs, double BytesPerStep, double JitterBytesPerStep, int Bodies, int Triggers);

    /// <summary>
    /// Every figure is divided by steps, so steps must be above zero; the body and trigger counts
    /// are read once, after the last tick.
    /// </summary>
    private static Figures Measure(SolveMode mode, int substeps, int steps, int boxes)
    {
        var e = new GameEngine();
        var stage = e.CreateObject("Stage");
        stage.AddComponent<Tilt>();
        Part(e, stage, new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12), false);
        Part(e, stage, new Vector3(-6, 1, 0), new Vector3(0.5f, 2, 12), false);
        Part(e, stage, new Vector3(6, 1, 0), new Vector3(0.5f, 2, 12), false);
        Part(e, stage, new Vector3(0, 1, -6), new Vector3(12, 2, 0.5f), false);
        Part(e, stage, new Vector3(0, 1, 6), new Vector3(12, 2, 0.5f), false);
        for (var i = 0; i < 10; i++)
        {
            Part(e, stage, new Vector3(-4.5f + i, 0.5f, 4.5f), new Vector3(0.6f, 0.6f, 0.6f), true);
        }
        for (var i = 0; i < boxes; i++)
        {
            var box = e.CreateObject("Box" + i);
            box.Transform.SetParent(stage.Transform, keepWorld: false);
            // 40 to a layer, as the stage holds them; more stack up in further layers.
            var k = i % 40;
            // Both divisions are on integers and cut off before the multiplication, which gives
            // each box of a layer its own column and row. Box 47 has k = 7 and lands at x = -4.5 +
            // 7 * 1.3 = 4.6, y = 0.45 + 0 + 1 * 4.8 = 5.25, z = -3 + 2 * 1.1 = -0.8. Rows are 0.95
            // apart for boxes 0.9 high, so they start without touching.
            box.Transform.LocalPosition = new Vector3(-4.5f + k % 8 * 1.3f, 0.45f + k / 8 * 0.95f + i / 40 * 4.8f, -3f + k % 5 * 1.1f);
            box.AddComponent(new RigidBody { Friction = 0.3f });
            box.AddComponent(new BoxCollider { Size = new Vector3(0.9f, 0.9f, 0.9f) });
        }
        var player = e.CreateObject("Player");
        player.Transform.SetParent(stage.Transform, keepWorld: false);
        player.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        player.AddComponent(new RigidBody { Constraints = BodyConstraints.FreezeRotation });
        player.AddComponent(new BoxCollider());
        for (var i = 1; i <= 5; i++)
        {
            // Judges 1 and 2 sit at x -0.5 and 0.5, judges 3 and 4 at z -0.5 and 0.5, all at
            // height 0.5; judge 5 is centred above them at height 1.
            var judge = player.CreateChild("Box" + i, new Vector3(i == 1 ? -0.5f : i == 2 ? 0.5f : 0, i == 5 ? 1f : 0.5f, i == 3 ? -0.5f : i == 4 ? 0.5f : 0));
            judge.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 0.3f), IsTrigger = true });
        }

        e.Tick(0.02f);
        var world = e.GetModule<PhysicsWorld>()!;
        // Set after the first tick, which therefore still runs with the world's initial settings.
        // The 300 ticks that follow, 6 simulated seconds, use the chosen ones and stay out of the
        // figures.
        world.World.SolveMode = mode;
        world.World.SubstepCount = substeps;
        for (var i = 0; i < 300; i++)
        {
            e.Tick(0.02f);
        }

        // These counters run on from the engine's start, so their values here are subtracted at
        // the end to leave out the settling ticks.
        var ticks0 = world.StepTicks;
        var jitterBytes0 = world.StepAllocatedBytes;
        // The stopwatch is made first: its own 40 bytes are not the step's.
        var sw = Stopwatch.StartNew();
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
        {
            e.Tick(0.02f);
        }
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // Multiplying by 1000.0 first makes the division a floating-point one. With a frequency of
        // 1,000,000,000, a difference of 3,000,000,000 ticks over 2000 steps gives 1.5 ms.
        var stepMs = (world.StepTicks - ticks0) * 1000.0 / Stopwatch.Frequency / steps;
        return new Figures(sw.Elapsed.TotalMilliseconds / steps, stepMs, (double)bytes / steps, (double)(world.StepAllocatedBytes - jitterBytes0) / steps, world.BodyCount, world.TriggerCount);
    }

    /// <summary>
    /// Adds a collider without a body of its own; pos is in the stage's space, because the parent
    /// is set before the local position.
    /// </summary>
    private static void Part(GameEngine e, SceneObject stage, Vector3 pos, Vector3 size, bool trigger)
    {
        var o = e.CreateObject(trigger ? "Item" : "Wall");
        o.Transform.SetParent(stage.Transform, keepWorld: false);
        o.Transform.LocalPosition = pos;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
    }
}
