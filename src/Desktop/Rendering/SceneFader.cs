using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// Hides the cut when a scene is replaced: the new scene comes up out of a dark veil over a quarter second,
/// by the wall clock (a paused game still fades in). Input is held back while the veil is up.
/// </summary>
internal sealed class SceneFader
{
    public const double Duration = 0.25;

    private double _loadedAt = double.NaN;
    private double _startedAt = double.NegativeInfinity;

    /// <summary>Starts a fade when the engine has loaded a scene since the last call (not for the first scene).</summary>
    public void Update(GameEngine engine, double wallNow)
    {
        var loaded = engine.Time.SceneLoadedAt;
        if (loaded.Equals(_loadedAt))
        {
            return;
        }
        if (!double.IsNaN(_loadedAt))
        {
            _startedAt = wallNow;
        }
        _loadedAt = loaded;
    }

    public bool Fading(double wallNow) => wallNow - _startedAt < Duration;

    public void Draw(double wallNow)
    {
        var u = (wallNow - _startedAt) / Duration;
        if (u is < 0 or >= 1)
        {
            return;
        }
        // Eased, so the picture is readable well before the veil is gone.
        var a = (1 - u) * (1 - u);
        Gfx.DrawRectangle(0, 0, GetScreenWidth(), GetScreenHeight(), new Raylib_cs.Color(18, 14, 30, (int)(a * 235)));
    }
}
