/*
 * Turns the words of a command line into a DesktopOptions, and prints help from the same table
 * that drives the parsing. Parse finds the entry for a word, works out its value and hands both to
 * the entry's Apply, which stores the value on the options object, often after one of the small
 * checkers at the end has vetted it. Rules that span two options are tested only after the last
 * word is read. Whatever cannot be accepted ends the parse with an OptionException whose message
 * names the option or quotes the word. Nothing is run or printed here: help and version requests
 * are only flags on the result.
 */
using System.Globalization;
using System.Text;

namespace TiltRoom.Desktop;

/// <summary>Reads the command line against a table of options.</summary>
public static class OptionParser
{
    /// <summary>Every option; add one line here for a new one.</summary>
    public static readonly List<OptionSpec> Table =
    [
        new("--data-dir", "DIR", "folder of saved data (else $TILTROOM_DATA_DIR, else $XDG_DATA_HOME/TiltRoom or ~/.local/share/TiltRoom)", static (o, v) => o.DataDirectory = v, ForPlayers: true),
        new("--headless", null, "run the game loop without a window", static (o, _) => o.Headless = true),
        new("--frames", "N", "stop after N frames", static (o, v) => o.Frames = Int(v, "--frames", min: 0)),
        new("--seed", "N", "seed of the random source (default: a fresh one each launch, logged)", static (o, v) => o.Seed = Int(v, "--seed", min: int.MinValue)),
        new("--screenshot", "FILE", "save the last frame as a PNG", static (o, v) => o.Screenshot = Png(v, "--screenshot")),
        new("--lang", "ja|en", "language of the texts (else the system's)", static (o, v) => o.Language = Lang(v), ForPlayers: true),
        new("--mute", null, "start with sound muted (M toggles)", static (o, _) => o.Mute = true, ForPlayers: true),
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
        new("--bot", "solver|person", "play the current level headless with a bot: the solver (default) or one paced as a person; exit 0 clear, 1 failed, 3 gave up", static (o, v) => o.SetBot(v), OptionalValue: true),
        new("--stage", "N", "stage for the bot to play (one that has a stage template)", static (o, v) => o.Stage = Int(v, "--stage", min: int.MinValue)),
        new("--stage-file", "FILE", "play the stage file FILE in place of the numbered stages (also with --bot); the window reloads it when it changes", static (o, v) => o.StageFile = v),
        new("--record", "FILE", "with --bot: write the run's seed and pointer input to FILE", static (o, v) => o.Record = v),
        new("--replay", "FILE", "play a recorded run back headless and print its state hash", static (o, v) => o.Replay = v),
        new("--bench", "tilt|levels", "time the play field headless and print its figures (the bench program runs this)", static (o, v) => o.Bench = BenchName(v)),
        new("--write-icon", "FILE", "save the game's icon as a PNG and exit", static (o, v) => o.WriteIcon = Png(v, "--write-icon")),
        new("--icon-size", "48|64|128|256", "with --write-icon: the icon's size in pixels (default 256)", static (o, v) => o.IconSize = IconSize(v)),
        new("--notifications", null, "print the pending reminders (time, channel, title, text, number, where scheduled) and exit", static (o, _) => o.Notifications = true, ForPlayers: true),
        new("--uninstall-reminders", null, "remove the reminder timers the game left in the user's service manager (for every data folder) and exit", static (o, _) => o.UninstallReminders = true, ForPlayers: true),
        new("--help", null, "show this help", static (o, _) => o.Help = true, ForPlayers: true, Short: "-h"),
        new("--version", null, "print the version", static (o, _) => o.Version = true, ForPlayers: true, Short: "-V"),
    ];

    /// <summary>
    /// Stops at the first problem, so a bad word after --help still throws. Values are applied as
    /// they are met, which means a repeated option that sets a property keeps its last value, while
    /// the ads options add up in the order given.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Only the first equals sign splits, so --data-dir=/a=b gives the value /a=b. Words
            // with a single dash are not split: -h=1 is looked up whole and is unknown.
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Names match exactly and by case. -v is accepted beside -V for the version but is not
            // in the table, so the help does not list it. The message quotes args[i], the word as
            // typed, because arg may have lost its value part by now.
            var entry = Table.Find(s => s.Name == arg || s.Short == arg || (arg == "-v" && s.Name == "--version"))
                ?? throw new OptionException($"unknown option \"{args[i]}\"");
            string value;
            // A switch never consumes the next word; its Apply gets an empty string, which it
            // ignores.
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
            else if (entry.OptionalValue && (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
            {
                value = "";
            }
            else if (i + 1 < args.Count)
            {
                // The next word is taken whatever it starts with, which lets --seed -5 work.
                // Advancing i keeps the loop from reading that word again as an option.
                value = args[++i];
            }
            else
            {
                throw new OptionException($"{entry.Name} needs a value ({entry.Value})");
            }
            // Catches --lang= and a quoted empty word. An empty value passes only for an optional
            // value not written with an equals sign, so --bot is fine and --bot= is refused.
            if (entry.Value is not null && value.Length == 0 && !(entry.OptionalValue && inline is null))
            {
                throw new OptionException($"{entry.Name} needs a value ({entry.Value})");
            }
            entry.Apply(options, value);
        }
        // Checked after the loop so that the two options clash in either order.
        if (options.Headless && options.Screenshot is not null)
        {
            // A headless run draws nothing, so there would be no picture to save.
            throw new OptionException("--screenshot needs the window; it cannot go with --headless");
        }
        if (options.Stage is not null && !options.Bot)
        {
            // Without the bot the game plays the saved level; a stage that silently did nothing would mislead.
            throw new OptionException("--stage is the stage the bot plays; it goes with --bot");
        }
        return options;
    }

    /// <summary>The help text; <paramref name="program"/> is the name the game was started by.</summary>
    public static string Usage(string program)
    {
        // The left column as shown, for example "-h, --help", "--frames N" or "--bot
        // [solver|person]", with brackets for an optional value.
        static string Left(OptionSpec s) => (s.Short is null ? "" : s.Short + ", ")
            + (s.Value is null ? s.Name : s.OptionalValue ? $"{s.Name} [{s.Value}]" : $"{s.Name} {s.Value}");
        // Measured over the whole table, not per group, so the help texts line up under both
        // headings; the 2 keeps a gap after the longest entry.
        var width = Table.Max(s => Left(s).Length) + 2;
        var sb = new StringBuilder($"Usage: {program} [options]\n");
        foreach (var (heading, players) in new[] { ("Options", true), ("Testing and development", false) })
        {
            sb.Append('\n').Append(heading).Append(":\n");
            foreach (var s in Table.Where(s => s.ForPlayers == players))
            {
                sb.Append("  ").Append(Left(s).PadRight(width)).Append(s.Help).Append('\n');
            }
        }
        return sb.ToString();
    }

    /// <summary>The name the game was started by, as a player typed it: a menu's or the shell's.</summary>
    public static string ProgramName(string? argv0)
    {
        var name = Path.GetFileName(argv0 ?? "");
        // A null or empty path, or one ending in a separator, has no file name and falls back to
        // tiltroom. A .dll cannot be started by its own name, so game.dll is shown as "dotnet
        // game.dll".
        return name.Length == 0 ? "tiltroom"
            : name.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? $"dotnet {name}" : name;
    }

    /// <summary>The project's version (Version in Directory.Build.props), without the build's source revision.</summary>
    public static string Version()
    {
        // An assembly without the attribute reports "0". Otherwise the text is cut at the first
        // plus sign: 1.2.0+abc becomes 1.2.0.
        var info = typeof(OptionParser).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "0";
        var plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? info : info[..plus];
    }

    /// <summary>
    /// Accepts digits with an optional leading sign, in the invariant culture; spaces, separators,
    /// decimals and numbers beyond the int range fail like any other text. Passing int.MinValue as
    /// min means no lower limit. The message mentions a limit only when min is 0, so another min
    /// would need its own wording.
    /// </summary>
    public static int Int(string value, string name, int min)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min)
        {
            throw new OptionException(min == 0 ? $"{name} needs a whole number of 0 or more, not \"{value}\"" : $"{name} needs a whole number, not \"{value}\"");
        }
        return n;
    }

    /// <summary>
    /// Looks only at the ending, in any case, and returns the name unchanged; the file itself is
    /// not touched while parsing.
    /// </summary>
    private static string Png(string value, string name) => value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
        ? value
        : throw new OptionException($"{name} needs a file name ending in .png, not \"{value}\"");

    /// <summary>
    /// Digits only, so +64 is refused. GameIcon.ThemeSizes decides both what is accepted and what
    /// the message lists, but the sizes in the option's table entry are written by hand and must be
    /// kept in step.
    /// </summary>
    private static int IconSize(string value) => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && GameIcon.ThemeSizes.Contains(n)
        ? n
        : throw new OptionException($"--icon-size takes {string.Join(", ", GameIcon.ThemeSizes)}, not \"{value}\"");

    private static string BenchName(string value) => value is "tilt" or "levels"
        ? value
        : throw new OptionException($"--bench takes tilt or levels, not \"{value}\"");

    private static string Lang(string value) => value is "ja" or "en"
        ? value
        : throw new OptionException($"--lang takes ja or en, not \"{value}\"");
}
