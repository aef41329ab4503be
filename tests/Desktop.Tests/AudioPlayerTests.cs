using TiltRoom.Platform;

namespace TiltRoom.Desktop.Tests;

/// <summary>The host's voices follow the audio sources frame by frame (no sound card needed: voices are still tracked).</summary>
public sealed class AudioPlayerTests
{
    [Fact]
    public void Voices_start_on_a_play_and_end_on_stop_deactivation_or_destroy_also_for_a_source_added_in_play()
    {
        var clip = new AudioClip("beep", new short[22050]);
        var engine = new GameEngine();
        AudioSource a = null!, b = null!;
        engine.Scenes.Register("T", e =>
        {
            a = e.CreateObject("A").AddComponent(new AudioSource { Clip = clip });
            b = e.CreateObject("B").AddComponent(new AudioSource { Clip = clip, Loop = true });
        });
        engine.LoadSceneNow("T");
        var host = new HeadlessHost(engine);
        using var audio = new AudioPlayer(muted: true);

        void Frame()
        {
            host.Step();
            audio.Update(engine);
        }

        Frame();
        Assert.Equal(0, audio.ActiveVoices);
        a.Play();
        b.Play();
        Frame();
        Assert.Equal(2, audio.ActiveVoices);
        a.Stop();
        Frame();
        Assert.Equal(1, audio.ActiveVoices);
        a.PlayOneShot(clip);
        Frame();
        Assert.Equal(2, audio.ActiveVoices);
        // A one-second clip ends by itself; the looping one goes on.
        host.RunSeconds(1.1f);
        audio.Update(engine);
        Assert.Equal(1, audio.ActiveVoices);
        b.SceneObject.SetActive(false);
        Frame();
        Assert.Equal(0, audio.ActiveVoices);
        b.SceneObject.SetActive(true);
        b.Play();
        Frame();
        Assert.Equal(1, audio.ActiveVoices);
        engine.Destroy(b.SceneObject);
        Frame();
        Assert.Equal(0, audio.ActiveVoices);
        // A source given in play to an object already heard from.
        var late = a.SceneObject.AddComponent(new AudioSource { Clip = clip, Loop = true });
        late.Play();
        Frame();
        Assert.Equal(1, audio.ActiveVoices);
    }

    [Fact]
    public void A_player_opened_after_the_first_frame_starts_what_was_asked_to_play_before()
    {
        var clip = new AudioClip("tune", new short[22050]);
        var engine = new GameEngine();
        AudioSource tune = null!;
        engine.Scenes.Register("T", e => tune = e.CreateObject("A").AddComponent(new AudioSource { Clip = clip, Loop = true }));
        engine.LoadSceneNow("T");
        var host = new HeadlessHost(engine);
        using var audio = new AudioPlayer(muted: true, openNow: false);
        tune.Play();
        host.Step();
        audio.Update(engine);
        audio.Muted = false;
        audio.SetPaused(false);
        Assert.Equal(0, audio.ActiveVoices);
        audio.Open();
        host.Step();
        audio.Update(engine);
        Assert.Equal(1, audio.ActiveVoices);
    }

    [SoundDeviceFact]
    public void With_a_sound_device_the_application_pause_holds_the_sound_and_the_resume_lets_it_go_on()
    {
        // Long enough that no mixer reaches the end during the test (a null ALSA device takes samples faster than real time).
        var clip = new AudioClip("tone", new short[22050 * 60]);
        var engine = new GameEngine();
        AudioSource source = null!;
        engine.Scenes.Register("T", e => source = e.CreateObject("A").AddComponent(new AudioSource { Clip = clip }));
        engine.LoadSceneNow("T");
        var host = new HeadlessHost(engine);
        using var audio = new AudioPlayer(muted: false);
        source.Play();
        host.Step();
        audio.Update(engine);
        Assert.True(Eventually(() => audio.IsSounding(source)));
        audio.SetPaused(true);
        Assert.False(audio.IsSounding(source));
        audio.SetPaused(false);
        Assert.True(Eventually(() => audio.IsSounding(source)));
        source.Stop();
        host.Step();
        audio.Update(engine);
        Assert.False(audio.IsSounding(source));
    }

    // The mixer runs on the audio device's own thread; give it a moment on a loaded machine.
    private static bool Eventually(Func<bool> condition)
    {
        for (var i = 0; i < 50 && !condition(); i++)
        {
            Thread.Sleep(10);
        }
        return condition();
    }
}
