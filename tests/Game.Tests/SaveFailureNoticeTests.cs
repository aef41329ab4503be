using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests;

public sealed class SaveFailureNoticeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-notice-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SavePath => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>Frames of uneven length, as a real window gives them, until about <paramref name="seconds"/> have passed;
    /// in real time too when the writer's thread must keep up.</summary>
    private static void Play(GameEngine engine, float seconds, bool realTime = false)
    {
        float[] deltas = [1f / 60f, 0.004f, 0.05f, 1f / 30f, 0.011f];
        for (var (t, i) = (0f, 0); t < seconds; i++)
        {
            var dt = deltas[i % deltas.Length];
            engine.Tick(dt);
            t += dt;
            if (realTime)
            {
                Thread.Sleep(TimeSpan.FromSeconds(dt));
            }
        }
    }

    [Fact]
    public void The_player_is_told_once_per_run_of_failed_saves_and_play_goes_on()
    {
        var engine = TiltRoomApp.Start(new GameOptions { DataDirectory = _dir, Language = "en" });
        var notice = engine.GetModule<ScreenNotice>()!;
        Play(engine, 0.5f);
        engine.Prefs.Save();
        Assert.Null(notice.Text);

        // The save's place is taken: every write fails from here on.
        File.Delete(SavePath);
        Directory.CreateDirectory(SavePath);
        GlobalDataScript.CoinCount = 12;
        Play(engine, 0.3f, realTime: true);
        Assert.Equal(SaveFailureNotice.Text, notice.Text);
        GlobalDataScript.CoinCount = 13;
        Play(engine, 5f);
        Assert.Null(notice.Text);
        Assert.Equal(1, engine.Prefs.FailureStreaks);
        Assert.Equal(GlobalDataScript.E_GAME_MODE.PLAY, GlobalDataScript.GameMode);

        // Writable again: the next try saves what was kept, and no notice comes.
        Directory.Delete(SavePath);
        Play(engine, 1.5f, realTime: true);
        Assert.Null(notice.Text);
        Assert.False(engine.Prefs.IsDirty);
        Assert.Equal(13, PreferenceStore.Open(Path.Combine(_dir)).GetInt("CoinCount"));

        // A new failure is told again.
        File.Delete(SavePath);
        Directory.CreateDirectory(SavePath);
        GlobalDataScript.CoinCount = 14;
        Play(engine, 0.3f, realTime: true);
        Assert.Equal(SaveFailureNotice.Text, notice.Text);
        // One error line per run of failures, not one per try.
        Assert.Equal(2, Log.Errors.Count(e => e.Contains("Could not save progress", StringComparison.Ordinal) && e.Contains(_dir, StringComparison.Ordinal)));
    }
}
