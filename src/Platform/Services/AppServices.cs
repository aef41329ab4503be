namespace TiltRoom.Platform;

/// <summary>What the application learns about and asks of its host.</summary>
public sealed class AppServices
{
    public string ProductName { get; init; } = "TiltRoom";

    /// <summary>Application identifier, as used in the store link.</summary>
    public string Identifier { get; init; } = "com.tiltroom.game";

    public string Version { get; init; } = "1.0.0";

    /// <summary>Two-letter language of the system ("ja", "en", ...).</summary>
    public string SystemLanguage { get; set; } = "en";

    /// <summary>Whether the internet can be reached (by carrier data or local network).</summary>
    public Func<bool> IsReachable { get; set; } = static () => true;

    /// <summary>Whether the character can be steered now (a level in play): keys and a pad steer only then.</summary>
    public Func<bool> SteeringOn { get; set; } = static () => false;

    /// <summary>Opens a URL outside the game; the desktop host starts the system's opener.</summary>
    public Action<string> OpenUrlHandler { get; set; } = static url => Log.Info($"Open URL: {url}");

    /// <summary>The local wall clock; tests set it.</summary>
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;

    /// <summary>The folder of saved data (the preference store, logs of the SDK layers).</summary>
    public string DataDirectory { get; init; } = "";

    public bool QuitRequested { get; private set; }

    public void OpenUrl(string url) => OpenUrlHandler(url);

    public void Quit() => QuitRequested = true;

    /// <summary>The language of a locale string such as "ja_JP.UTF-8"; "C" and "POSIX" (and their variants) are English.</summary>
    public static string LanguageOfLocale(string locale)
    {
        if (locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal))
        {
            return "en";
        }
        var end = locale.IndexOfAny(['_', '.', '@', '-']);
        var lang = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
        return lang.Length > 0 ? lang : "en";
    }

    /// <summary>
    /// The system language: the first of LC_ALL, LC_MESSAGES and LANG that is set and not empty decides, as the
    /// C library does (so LC_ALL=C means English even under a Japanese LANG); English when none is set.
    /// </summary>
    public static string LanguageFromEnvironment(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var locale = getEnv(name);
            if (!string.IsNullOrEmpty(locale))
            {
                return LanguageOfLocale(locale);
            }
        }
        return "en";
    }

    /// <summary>The default data folder: $XDG_DATA_HOME/TiltRoom, else ~/.local/share/TiltRoom.</summary>
    public static string DefaultDataDirectory(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "TiltRoom");
        }
        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return Path.Combine(home, ".local", "share", "TiltRoom");
    }
}
