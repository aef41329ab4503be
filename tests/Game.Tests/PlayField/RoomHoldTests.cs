using System.Numerics;
using Selvane;

namespace TiltRoom.Game.Tests.PlayField;

/// <summary>The room holds the character, and its goal pad is what it looks like.</summary>
public sealed class RoomHoldTests
{
    public static TheoryData<int> Stages => [.. StageTemplates.Numbers(TestGame.Create().Engine.Resources)];

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-0.95f, -0.85f)]
    [InlineData(0.95f, -0.85f)]
    [InlineData(-0.95f, 0.85f)]
    [InlineData(0.95f, 0.85f)]
    public void Standing_anywhere_on_the_drawn_pad_clears(float x, float z)
    {
        var g = PlayFieldFixture.StartOnStage(1);
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.CLEAR; // a level floor, nothing tilts
        g.Frames(5);
        var goal = g.Engine.FindWithTag("Finish")!;
        // The pad's corners, minus the character's half width: its feet are on the green.
        g.Player().Transform.Position = goal.Transform.TransformPoint(new Vector3(x * (StageBuilder.GoalPad.X / 2f - 0.4f) / 0.95f, 0.05f, z * (StageBuilder.GoalPad.Y / 2f - 0.4f) / 0.85f));
        g.Frames(10);
        Assert.True(g.PlayerScript().ClearFlg, $"not cleared at ({x}, {z}) on the pad");
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_random_stick_at_uneven_frames_never_takes_the_character_out_of_the_room(int stage)
    {
        var jitter = new Random(stage);
        var stick = new Random(100 + stage);
        var played = 0f;
        var escapes = 0;
        var worst = "";
        while (played < 180f)
        {
            var g = PlayFieldFixture.StartOnStage(stage, seed: stick.Next());
            var stageT = g.Stage().Transform;
            var room = g.Stage().GetComponent<StageInfo>()!.Layout;
            var player = g.Player().Transform;
            var start = g.Engine.Time.Now;
            var nextTurn = 0.0;
            g.Host.Press(270, 480);
            while (GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY && g.Engine.Time.Now - start < 90)
            {
                if (g.Engine.Time.Now >= nextTurn)
                {
                    // A new stick position every 0.2 to 1.5 s, anywhere in reach of the thumb.
                    g.Host.Move(270 + stick.Next(-200, 200), 480 + stick.Next(-300, 300));
                    nextTurn = g.Engine.Time.Now + 0.2 + 1.3 * stick.NextDouble();
                }
                g.UnevenFrame(jitter);
                var local = stageT.InverseTransformPoint(player.Position);
                var script = g.PlayerScript();
                // The end performances move the character on purpose (the victory run, the released body).
                if (!script.ClearFlg && !script.FailedFlg && RoomBounds.Escaped(room, local))
                {
                    escapes++;
                    worst = $"{local} at {g.Engine.Time.Now - start:F1} s, stage at {stageT.EulerAngles}, crush {script.CrushCount} {script.CrushPeformance}";
                }
            }
            played += (float)(g.Engine.Time.Now - start);
        }
        Assert.True(escapes == 0, $"stage {stage}: {escapes} frames out of the room, last {worst}");
    }
}
