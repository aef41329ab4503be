/*
 * Runs the started game and checks how loose furniture and the player behave on the tilting floor.
 * Positions are mostly turned into the stage's local space, so that the floor's own movement does
 * not count as sliding or hovering. Timing matters: the tests wait for the first up step, which
 * raises the +z end, before they judge the slope.
 */
using System.Numerics;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests.PlayField;

public sealed class TiltPhysicsTests
{
    [Fact]
    public void Loose_furniture_slides_to_the_low_wall_during_a_rest_and_sounds_inside_the_range()
    {
        var g = TestGame.Start();
        var stage = g.Stage().Transform;
        var table = g.Stage().FindChild("Table")!;
        var furniture = table.GetComponent<FurnitureControlScript>()!;
        Assert.Equal(new Vector3(0.9f), table.Transform.LocalScale);

        g.Seconds(1.1f); // the up step raises the far end
        var start = stage.InverseTransformPoint(table.Transform.Position).Z;
        var samples = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            g.Seconds(0.5f);
            samples.Add(stage.InverseTransformPoint(table.Transform.Position).Z);
        }
        Assert.True(furniture.RangeFlg);
        // It keeps moving until the wall stops it: no nap on the way down the slope.
        var end = samples[^1];
        var halfLength = g.Stage().GetComponent<StageInfo>()!.Layout.HalfLength;
        // The low wall lies at local z = -HalfLength, and the table's centre must end less than
        // 1.2 from it.
        Assert.True(end < -halfLength + 1.2f, $"table stopped at z={end} (from {start})");
        // Progress is required just while the earlier sample is more than 1.5 from the wall.
        // Nearer than that the table may be stopping against it, and a stall is right.
        for (var i = 1; i < samples.Count && samples[i - 1] > -halfLength + 1.5f; i++)
        {
            Assert.True(samples[i] < samples[i - 1] - 0.05f, $"stalled at z={samples[i]}");
        }
        Assert.True(table.GetComponent<AudioSource>()!.PlayCount >= 1);
    }

    [Fact]
    public void Furniture_outside_a_range_volume_stays_silent()
    {
        var g = TestGame.Start();
        g.Stage().FindChild("Range")!.SetActive(false);
        var table = g.Stage().FindChild("Table")!;
        g.Seconds(6f); // slides down and hits the low wall
        Assert.False(table.GetComponent<FurnitureControlScript>()!.RangeFlg);
        Assert.Equal(0, table.GetComponent<AudioSource>()!.PlayCount);
    }

    [Fact]
    public void The_run_follows_the_tilted_floor_under_the_player()
    {
        var g = TestGame.Start();
        g.Seconds(1.2f); // up step over: the floor rises towards +z
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.CLEAR; // hold the tilt
        g.Seconds(0.5f);
        var p = g.PlayerScript();
        var up = g.Stage().Transform.Up;
        Assert.True(Vector3.Dot(Vector3.Normalize(p.NormalVector), up) > 0.99f, $"normal {p.NormalVector}");

        g.Host.Press(270f, 480f);
        g.Frames(1);
        // The drag is 192 units (0.2 * 960), from 480 to 672, and makes the player run towards +z,
        // up the slope.
        g.Host.Move(270f, 480f + 0.2f * 960f);
        g.Frames(10);
        var v = g.Player().GetComponent<RigidBody>()!.Velocity;
        Assert.True(v.Z > 1f && v.Y > 0.5f, $"velocity {v}");
        // A dot product near zero means the velocity lies along the floor, here to within about 6
        // degrees.
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(v), up)) < 0.1f, $"velocity {v} leaves the floor");
        Assert.True(Vector3.Dot(g.Player().Transform.Up, Vector3.UnitY) > 0.999f); // upright on the slope
    }

    [Fact]
    public void A_runner_whose_floor_tilts_away_falls_back_onto_it()
    {
        var g = TestGame.Start();
        g.Host.Press(270f, 480f);
        g.Frames(1);
        g.Host.Move(270f + 0.1f * 540f, 480f + 0.1f * 960f);
        var stage = g.Stage().Transform;
        var highest = 0f;
        // Watches 360 frames but ignores the first 1.5 seconds. The height is local to the stage,
        // so a rising floor does not look like a hovering runner.
        for (var i = 0; i < 6 * 60; i++)
        {
            g.Frames(1);
            if (g.Engine.Time.Now > 1.5)
            {
                highest = MathF.Max(highest, stage.InverseTransformPoint(g.Player().Transform.Position).Y);
            }
        }
        Assert.True(highest < 0.6f, $"the runner hovered {highest} above the floor");
    }
}
