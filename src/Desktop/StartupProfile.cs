using System.Runtime;

namespace TiltRoom.Desktop;

/// <summary>
/// .NET's multi-core start-up compilation: the methods compiled during one start are remembered in the user's
/// cache folder and compiled ahead on spare cores at the next start.
/// </summary>
internal static class StartupProfile
{
    /// <summary>Starts with the profile of this kind of run (a headless run compiles other code than a window).</summary>
    public static void Start(string kind, Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        var cache = getEnv("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache))
        {
            var home = getEnv("HOME");
            if (string.IsNullOrEmpty(home))
            {
                return;
            }
            cache = Path.Combine(home, ".cache");
        }
        try
        {
            var dir = Directory.CreateDirectory(Path.Combine(cache, "TiltRoom")).FullName;
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(kind + ".jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a slower start; nothing to tell the player.
        }
    }
}
