/*
 * Checks, on two stages, that the cue starts about CUE_TIME ahead of a tilt step and points to the
 * side that then sinks. A callback run during uneven frames watches the mover's interval counter,
 * notes when the cue came on and its direction, and compares both with the step that follows. The
 * random seed is the stage number, so a failing run can be repeated.
 */
using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests.PlayField;

public sealed class TiltCueTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_cue_comes_before_every_tilt_step_pointing_to_the_side_that_goes_down(int stage)
    {
        var g = PlayFieldFixture.StartOnStage(stage);
        var mover = g.Mover();
        var room = g.Stage();
        var stageT = room.Transform;
        var cue = room.GetComponent<TiltCueScript>()!;
        var source = room.GetComponent<AudioSource>()!;
        var jitter = new Random(stage);
        g.Player().SetActive(false); // the tilt alone
        g.UnevenSeconds(1.8f, jitter); // the first step needs no cue: it starts on the first frame

        var cues = 0;
        var cueStart = -1.0;
        var direction = Vector3.Zero;
        var wasResting = true;
        g.UnevenSeconds(4f * (mover.AngleInterval + 2.5f), jitter, () =>
        {
            var now = g.Engine.Time.Now;
            if (cue.Cueing && cueStart < 0)
            {
                // A negative cueStart means no cue is pending, so just the first frame of a cue is
                // recorded.
                cueStart = now;
                direction = cue.SlideDirection;
                Assert.True(room.FindChild("TiltCue")!.ActiveSelf, "no arrow with the cue");
            }
            var resting = mover.IntervalCount < mover.AngleInterval;
            if (wasResting && !resting)
            {
                // The step begins: warned about 0.8 s ahead, and the side shown goes down in it.
                Assert.True(cueStart >= 0, $"no cue before the step at {now:F2}");
                Assert.InRange(now - cueStart, TiltCueScript.CUE_TIME - 0.11, TiltCueScript.CUE_TIME + 0.11); // within a frame, hitches included
                // Measures the cued side's height against the opposite side, so a floor that is
                // already tilted can still be judged by the change.
                var before = stageT.TransformPoint(direction * 4f).Y - stageT.TransformPoint(-direction * 4f).Y;
                g.UnevenSeconds(0.5f, jitter);
                var after = stageT.TransformPoint(direction * 4f).Y - stageT.TransformPoint(-direction * 4f).Y;
                Assert.True(after < before - 0.3f, $"the cued side {direction} did not go down ({before:F2} -> {after:F2})");
                cues++;
                cueStart = -1;
            }
            // The counter is read again because the half second run above has made `resting` out
            // of date.
            wasResting = mover.IntervalCount < mover.AngleInterval;
        });
        Assert.True(cues >= 3, $"only {cues} cued steps");
        Assert.True(source.PlayCount >= cues);
    }
}
