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
            var a = 0.5f * MathF.Sin(_t * 0.6f);
            Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, a, a * 0.5f);
        }
    }

    /// <summary>Prints one key=value line per setting: the chosen one (deterministic, 2 substeps) first.</summary>
    public static int Run(string[] args)
    {
        const int steps = 2000;
        Measure(SolveMode.Deterministic, 2, steps); // warm-up: the first run pays for compilation
        foreach (var (mode, substeps) in new[] { (SolveMode.Deterministic, 2), (SolveMode.Regular, 2), (SolveMode.Deterministic, 1) })
        {
            var (total, step, bytes, bodies, triggers) = Measure(mode, substeps, steps);
            Console.WriteLine(FormattableString.Invariant(
                $"physics_mode={mode} substeps={substeps} bodies={bodies} triggers={triggers} step_ms={total:F3} jitter_step_ms={step:F3} alloc_bytes_per_step={bytes:0.##}"));
        }
        return 0;
    }

    private static (double TotalMs, double StepMs, double BytesPerStep, int Bodies, int Triggers) Measure(SolveMode mode, int substeps, int steps)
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
        for (var i = 0; i < 40; i++)
        {
            var box = e.CreateObject("Box" + i);
            box.Transform.SetParent(stage.Transform, keepWorld: false);
            box.Transform.LocalPosition = new Vector3(-4.5f + i % 8 * 1.3f, 0.45f + i / 8 * 0.95f, -3f + i % 5 * 1.1f);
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
            var judge = player.CreateChild("Box" + i, new Vector3(i == 1 ? -0.5f : i == 2 ? 0.5f : 0, i == 5 ? 1f : 0.5f, i == 3 ? -0.5f : i == 4 ? 0.5f : 0));
            judge.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 0.3f), IsTrigger = true });
        }

        e.Tick(0.02f);
        var world = e.GetModule<PhysicsWorld>()!;
        world.World.SolveMode = mode;
        world.World.SubstepCount = substeps;
        for (var i = 0; i < 300; i++)
        {
            e.Tick(0.02f);
        }

        var ticks0 = world.StepTicks;
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++)
        {
            e.Tick(0.02f);
        }
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var stepMs = (world.StepTicks - ticks0) * 1000.0 / Stopwatch.Frequency / steps;
        return (sw.Elapsed.TotalMilliseconds / steps, stepMs, (double)bytes / steps, world.BodyCount, world.TriggerCount);
    }

    private static void Part(GameEngine e, SceneObject stage, Vector3 pos, Vector3 size, bool trigger)
    {
        var o = e.CreateObject(trigger ? "Item" : "Wall");
        o.Transform.SetParent(stage.Transform, keepWorld: false);
        o.Transform.LocalPosition = pos;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
    }
}
