using System.Globalization;
using System.Text;

namespace TiltRoom.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public string? DataDirectory { get; set; }

    public bool Headless { get; set; }

    /// <summary>Frames to run before stopping; none runs until the window closes (headless: <see cref="HeadlessDefaultFrames"/>).</summary>
    public int? Frames { get; set; }

    public int Seed { get; set; }

    public string? Screenshot { get; set; }

    public string? Language { get; set; }

    public bool Mute { get; set; }

    public bool Help { get; set; }

    /// <summary>Ads options in command-line order; they apply over the TILTROOM_ADS* variables.</summary>
    public List<(string Name, string Value)> AdsArgs { get; } = [];
    public bool Debug { get; set; }

    /// <summary>A file replaced after every frame with the game's state (for an outside driver).</summary>
    public string? TraceState { get; set; }

    /// <summary>A file a driver writes a PNG path into to have the next frame saved there.</summary>
    public string? ShotRequest { get; set; }

    /// <summary>Play the level headless with the solver bot (or a recorded run) and exit with its result.</summary>
    public bool Bot { get; set; }

    public int? Stage { get; set; }

    /// <summary>A stage file played in place of the numbered stages, reloaded in the window when it changes.</summary>
    public string? StageFile { get; set; }

    public string? Record { get; set; }

    public string? Replay { get; set; }

    /// <summary>A headless run with no frame count stops after ten seconds of game time.</summary>
    public const int HeadlessDefaultFrames = 600;

    /// <summary>The data folder: the option, else TILTROOM_DATA_DIR, else the user's data folder.</summary>
    public string ResolveDataDirectory(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(DataDirectory))
        {
            return Path.GetFullPath(DataDirectory);
        }
        var fromEnv = getEnv("TILTROOM_DATA_DIR");
        if (!string.IsNullOrEmpty(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }
        return TiltRoom.Platform.AppServices.DefaultDataDirectory(getEnv);
    }

    public GameOptions ToGameOptions(Func<string, string?>? getEnv = null) => new()
    {
        DataDirectory = ResolveDataDirectory(getEnv),
        Seed = Seed,
        Language = Language,
        Ads = AdsSettings(getEnv),
        Debug = Debug,
        StageFile = StageFile,
    };

    /// <summary>Takes an ads option; a value the ads layer does not understand stops the run with its message.</summary>
    public void AddAds(string name, string value)
    {
        if (new TiltRoom.Platform.Ads.AdsSettings().TryApply(name, value) is { } error)
        {
            throw new OptionException(error);
        }
        AdsArgs.Add((name, value));
    }

    public TiltRoom.Platform.Ads.AdsSettings AdsSettings(Func<string, string?>? getEnv = null)
    {
        var ads = TiltRoom.Platform.Ads.AdsSettings.FromEnvironment(getEnv);
        foreach (var (name, value) in AdsArgs)
        {
            ads.Apply(name, value);
        }
        return ads;
    }
}

/// <summary>A command-line option: its name, the name of its value (none for a switch), help, and what it sets.</summary>
public sealed record OptionSpec(string Name, string? Value, string Help, Action<DesktopOptions, string> Apply);

/// <summary>Thrown for a command line that cannot be run; the message is shown as it is.</summary>
public sealed class OptionException(string message) : Exception(message);

/// <summary>Reads the command line against a table of options.</summary>
public static class OptionParser
{
    /// <summary>Every option; add one line here for a new one.</summary>
    public static readonly List<OptionSpec> Table =
    [
        new("--data-dir", "DIR", "folder of saved data (else $TILTROOM_DATA_DIR, else $XDG_DATA_HOME/TiltRoom or ~/.local/share/TiltRoom)", static (o, v) => o.DataDirectory = v),
        new("--headless", null, "run the game loop without a window", static (o, _) => o.Headless = true),
        new("--frames", "N", "stop after N frames", static (o, v) => o.Frames = Int(v, "--frames", min: 0)),
        new("--seed", "N", "seed of the random source", static (o, v) => o.Seed = Int(v, "--seed", min: int.MinValue)),
        new("--screenshot", "FILE", "save the last frame as a PNG", static (o, v) => o.Screenshot = Png(v)),
        new("--lang", "ja|en", "language of the texts (else the system's)", static (o, v) => o.Language = Lang(v)),
        new("--mute", null, "start with sound muted (M toggles)", static (o, _) => o.Mute = true),
        new("--ads", "live|off", "live: the game initialises the simulated ads; off (default): ads are skipped, rewards granted ($TILTROOM_ADS)", static (o, v) => o.AddAds("--ads", v)),
        new("--ads-fill", "1|0", "0: every ad request goes unfilled ($TILTROOM_ADS_FILL)", static (o, v) => o.AddAds("--ads-fill", v)),
        new("--ads-load-error", "MSG", "every ad load fails with MSG ($TILTROOM_ADS_LOAD_ERROR)", static (o, v) => o.AddAds("--ads-load-error", v)),
        new("--ads-show-error", "MSG", "every full-screen ad fails to show with MSG ($TILTROOM_ADS_SHOW_ERROR)", static (o, v) => o.AddAds("--ads-show-error", v)),
        new("--ads-latency", "SECONDS", "seconds an ad takes to load, default 0.5 ($TILTROOM_ADS_LATENCY)", static (o, v) => o.AddAds("--ads-latency", v)),
        new("--ads-errors", "ignore|network|all", "what ad failures the player sees, default network ($TILTROOM_ADS_ERRORS)", static (o, v) => o.AddAds("--ads-errors", v)),
        new("--offline", null, "no internet: ad loads fail, reachability is off ($TILTROOM_OFFLINE=1)", static (o, _) => o.AdsArgs.Add(("--offline", "1"))),
        new("--debug", null, "show the debug entry of the skin collection for this run", static (o, _) => o.Debug = true),
        new("--trace-state", "FILE", "after every frame, replace FILE with the game's state and screen layout (test drivers)", static (o, v) => o.TraceState = v),
        new("--shot-request", "FILE", "when FILE appears, save the next frame to the PNG path written in it, then delete FILE", static (o, v) => o.ShotRequest = v),
        new("--bot", null, "play the current level headless with the solver bot; exit 0 clear, 1 failed, 3 gave up", static (o, _) => o.Bot = true),
        new("--stage", "N", "stage for the bot to play", static (o, v) => o.Stage = Int(v, "--stage", min: 1)),
        new("--stage-file", "FILE", "play the stage file FILE in place of the numbered stages (also with --bot); the window reloads it when it changes", static (o, v) => o.StageFile = v),
        new("--record", "FILE", "with --bot: write the run's seed and pointer input to FILE", static (o, v) => o.Record = v),
        new("--replay", "FILE", "play a recorded run back headless and print its state hash", static (o, v) => o.Replay = v),
        new("--help", null, "show this help", static (o, _) => o.Help = true),
    ];

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            var entry = Table.Find(s => s.Name == arg)
                ?? throw new OptionException($"unknown option \"{args[i]}\"");
            string value;
            if (entry.Value is null)
            {
                if (inline is not null)
                {
                    throw new OptionException($"{entry.Name} takes no value");
                }
                value = "";
            }
            else if (inline is not null)
            {
                value = inline;
            }
            else if (i + 1 < args.Count)
            {
                value = args[++i];
            }
            else
            {
                throw new OptionException($"{entry.Name} needs a value ({entry.Value})");
            }
            if (entry.Value is not null && value.Length == 0)
            {
                throw new OptionException($"{entry.Name} needs a value ({entry.Value})");
            }
            entry.Apply(options, value);
        }
        return options;
    }

    public static string Usage()
    {
        static string Left(OptionSpec s) => s.Value is null ? s.Name : $"{s.Name} {s.Value}";
        var width = Table.Max(s => Left(s).Length) + 2;
        var sb = new StringBuilder("Usage: TiltRoom.Desktop [options]\n\nOptions:\n");
        foreach (var s in Table)
        {
            sb.Append("  ").Append(Left(s).PadRight(width)).Append(s.Help).Append('\n');
        }
        return sb.ToString();
    }

    public static int Int(string value, string name, int min)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min)
        {
            throw new OptionException(min == 0 ? $"{name} needs a whole number of 0 or more, not \"{value}\"" : $"{name} needs a whole number, not \"{value}\"");
        }
        return n;
    }

    private static string Png(string value) => value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
        ? value
        : throw new OptionException($"--screenshot needs a file name ending in .png, not \"{value}\"");

    private static string Lang(string value) => value is "ja" or "en"
        ? value
        : throw new OptionException($"--lang takes ja or en, not \"{value}\"");
}
