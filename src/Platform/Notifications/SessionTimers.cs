using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace TiltRoom.Platform;

/// <summary>
/// The user's service manager as the reminders' scheduler: one transient timer per reminder
/// (<c>systemd-run --user</c>) that runs notify-send at the fire time, so reminders arrive while the game is
/// not running. Units are named after the game and its data folder, so the game only ever stops its own.
/// The id of each shown reminder is written to <see cref="ShownFolder"/> so that it can be withdrawn.
/// Calls wait for helper programs: run them off the main thread.
/// </summary>
public sealed class SessionTimers
{
    private static readonly TimeSpan HelperTimeout = TimeSpan.FromSeconds(10);

    private readonly DesktopNotifier _notifier;
    private readonly string _appName;
    private string? _unavailable;
    private bool _probed;

    public SessionTimers(string appName, string stateFolder, string? searchPath = null)
    {
        _appName = appName;
        var folder = Path.GetFullPath(stateFolder);
        IconFolder = Path.Combine(folder, "icons");
        _notifier = new DesktopNotifier(appName, searchPath, IconFolder);
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(folder)))[..8];
        UnitPrefix = $"{Slug(appName)}-reminder-{hash}-";
        ShownFolder = Path.Combine(folder, "reminders-shown");
    }

    /// <summary>Every unit of this game and data folder starts with this.</summary>
    public string UnitPrefix { get; }

    /// <summary>Where the reminders' pictures are looked for (N.png for the icon named N).</summary>
    public string IconFolder { get; }

    /// <summary>Where the timers leave the ids of the reminders they showed.</summary>
    public string ShownFolder { get; }

    public string UnitName(int reminderId) => UnitPrefix + reminderId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Why timers cannot be used here, or none when the user's service manager answers. Asked once.</summary>
    public string? Unavailable()
    {
        if (!_probed)
        {
            _probed = true;
            _unavailable = Probe();
        }
        return _unavailable;
    }

    /// <summary>Stops this game's timers and starts one for each reminder (its fire time already the next one due).</summary>
    public void Replace(IReadOnlyList<HeldNotification> reminders)
    {
        StopAll();
        if (reminders.Count == 0)
        {
            return;
        }
        SafeFile.EnsureFolder(ShownFolder);
        foreach (var r in reminders)
        {
            Start(r);
        }
    }

    /// <summary>Stops every timer of this game (and a reminder being shown right now).</summary>
    public void StopAll()
    {
        if (Tool("systemctl") is not { } systemctl)
        {
            return;
        }
        var result = HelperProgram.Run(systemctl, ["--user", "stop", UnitPrefix + "*.timer", UnitPrefix + "*.service"], HelperTimeout);
        if (result is { Ok: false } failed)
        {
            Log.Warning($"Could not stop the reminder timers: {failed.Complaint}");
        }
    }

    /// <summary>Takes the reminders the timers showed off the desktop.</summary>
    public void WithdrawShown()
    {
        if (!Directory.Exists(ShownFolder))
        {
            return;
        }
        foreach (var file in Directory.GetFiles(ShownFolder, "*.id"))
        {
            string text;
            try
            {
                // An id is a few digits; anything else there is not one of ours.
                text = SafeFile.ReadAllText(file, 64);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            // notify-send prints 0 when it could not reach the notification service.
            if (uint.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0)
            {
                _ = _notifier.Withdraw(id);
            }
            SealedFile.TryDelete(file);
        }
    }

    /// <summary>The reminder ids whose timers the user's service manager holds now.</summary>
    public IReadOnlySet<int> ScheduledIds()
    {
        var ids = new HashSet<int>();
        if (Unavailable() is not null || Tool("systemctl") is not { } systemctl)
        {
            return ids;
        }
        var result = HelperProgram.Run(systemctl, ["--user", "list-units", "--all", "--plain", "--no-legend", "--type=timer", UnitPrefix + "*.timer"], HelperTimeout);
        foreach (var line in result is { Ok: true } ok ? ok.Output.Split('\n') : [])
        {
            var unit = line.Trim().Split(' ', 2)[0];
            if (unit.StartsWith(UnitPrefix, StringComparison.Ordinal) && unit.EndsWith(".timer", StringComparison.Ordinal)
                && int.TryParse(unit.AsSpan(UnitPrefix.Length, unit.Length - UnitPrefix.Length - ".timer".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                ids.Add(id);
            }
        }
        return ids;
    }

    private void Start(HeldNotification reminder)
    {
        if (Tool("systemd-run") is not { } run || _notifier.ShowCommand(reminder.Notification) is not { } show)
        {
            return;
        }
        var n = reminder.Notification;
        var unit = UnitName(reminder.Id);
        List<string> args =
        [
            "--user",
            "--unit=" + unit,
            "--description=" + _appName + " reminder",
            // A calendar time follows the wall clock, also across a suspend; local time, as the game's clock.
            "--on-calendar=" + n.FireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            "--timer-property=AccuracySec=1s",
            "--collect",
            "--property=StandardOutput=file:" + Path.Combine(ShownFolder, unit + ".id"),
        ];
        if (n.RepeatInterval is { } repeat)
        {
            args.Add("--on-unit-active=" + ((long)repeat.TotalSeconds).ToString(CultureInfo.InvariantCulture) + "s");
        }
        if (Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS") is { Length: > 0 } bus)
        {
            // The notifier must reach this session's notification service even when the manager's own environment lacks it.
            args.Add("--setenv=DBUS_SESSION_BUS_ADDRESS=" + bus);
        }
        args.Add("--");
        // The service manager expands "$NAME" in a command line; "$$" is a plain dollar sign.
        args.AddRange(show.Select(static a => a.Replace("$", "$$", StringComparison.Ordinal)));
        var result = HelperProgram.Run(run, args, HelperTimeout);
        if (result is { Ok: false } failed)
        {
            Log.Warning($"Reminder \"{n.Text}\" could not be handed to the session: {failed.Complaint}");
        }
    }

    private string? Probe()
    {
        if (Tool("systemd-run") is null || Tool("systemctl") is null)
        {
            return "systemd-run or systemctl is not on PATH";
        }
        if (_notifier.NotifySend is null)
        {
            return "notify-send is not on PATH (package libnotify-bin)";
        }
        var answer = HelperProgram.Run(Tool("systemctl")!, ["--user", "show", "--property=Version"], HelperTimeout);
        return answer switch
        {
            null => "the user service manager did not answer",
            { Ok: false } failed => $"no user service manager ({failed.Complaint})",
            _ => null,
        };
    }

    private string? Tool(string name) => HelperProgram.FindOnPath(name, _notifier.SearchPath);

    private static string Slug(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (var c in name.ToLowerInvariant())
        {
            if (c is (>= 'a' and <= 'z') or (>= '0' and <= '9'))
            {
                sb.Append(c);
            }
        }
        return sb.Length > 0 ? sb.ToString() : "game";
    }
}
