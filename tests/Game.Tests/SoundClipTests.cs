namespace TiltRoom.Game.Tests;

public sealed class SoundClipTests
{
    [Fact]
    public void Every_generated_clip_starts_and_ends_in_silence_and_sits_near_the_common_loudness()
    {
        var g = TestGame.Create();
        var clips = GameSounds.All.Concat(RewardSounds.All.Select(p => RewardSounds.Load(g.Engine, p)!)).ToList();
        Assert.Equal(13, clips.Count);
        foreach (var clip in clips)
        {
            // A few samples in from either end the fade has the wave well under a click's size.
            Assert.Equal(0, clip.Samples[0]);
            Assert.Equal(0, clip.Samples[^1]);
            Assert.True(Math.Abs((int)clip.Samples[3]) < 3000 && Math.Abs((int)clip.Samples[^4]) < 3000, clip.Name);
            var (peak, _, loudest) = Synth.Levels(clip);
            Assert.True(peak <= Synth.PeakLimit + 0.001f, $"{clip.Name} peaks at {peak}");
            // No clip louder than the common loudness, none quieter than half of it (the background ones).
            Assert.InRange(loudest, Synth.TargetLoudness * 0.42f, Synth.TargetLoudness * 1.01f);
        }
    }
}
