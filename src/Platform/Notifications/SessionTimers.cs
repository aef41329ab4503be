using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace TiltRoom.Platform;

/// <summary>
/// The user's service manager as the reminders' scheduler: one timer and one service unit file per reminder in
/// the user's unit folder, enabled, so a reminder outlives a logout or a reboot (a time missed meanwhile fires
/// at the next login). The timer fires at a UTC time; the service runs notify-send and leaves the shown
/// reminder's id, with the identity of the notification service that took it, in <see cref="ShownFolder"/>.
/// Units are named after the game and its data folder (its canonical path), so the game only ever removes its own.
/// Calls wait for helper programs: run them off the main thread.
/// </summary>
public sealed class SessionTimers
{
    private static readonly TimeSpan HelperTimeout = TimeSpan.FromSeconds(10);

    // Runs in the service: shows the reminder, then writes its id with the bus's id and the showing service's
    // unique name, whole (a fresh file renamed over the old one). Arguments: id file, busctl, the notify-send command.
    private const string ShowScript = """
        out=$1 busctl=$2; shift 2
        id=$("$@") || exit 1
        bus=$("$busctl" --user call org.freedesktop.DBus /org/freedesktop/DBus org.freedesktop.DBus GetId) || exit 1
        owner=$("$busctl" --user call org.freedesktop.DBus /org/freedesktop/DBus org.freedesktop.DBus GetNameOwner s org.freedesktop.Notifications) || exit 1
        bus=${bus#s \"} owner=${owner#s \"}
        rm -f "$out.part" && (set -C && printf '%s %s %s\n' "$id" "${bus%\"}" "${owner%\"}" > "$out.part") && mv -f "$out.part" "$out"
        """;

    private readonly DesktopNotifier _notifier;
    private readonly string _appName;
    private readonly string _folder;
    private readonly string _gamePrefix;
    private string? _unavailable;
    private bool _probed;
    private bool _managerHasBus;

    /// <param name="unitFolder">Where the unit files go; none: the user's own (XDG_CONFIG_HOME/systemd/user).</param>
    public SessionTimers(string appName, string stateFolder, string? searchPath = null, string? unitFolder = null)
    {
        _appName = appName;
        // One folder, one prefix, however it is spelt (a trailing slash, a link to it).
        _folder = CanonicalPath.Of(stateFolder);
        IconFolder = Path.Combine(_folder, "icons");
        _notifier = new DesktopNotifier(appName, searchPath, IconFolder);
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(_folder)))[..8];
        _gamePrefix = $"{Slug(appName)}-reminder-";
        UnitPrefix = $"{_gamePrefix}{hash}-";
        ShownFolder = Path.Combine(_folder, "reminders-shown");
        UnitFolder = unitFolder ?? DefaultUnitFolder();
    }

    /// <summary>Every unit of this game and data folder starts with this.</summary>
    public string UnitPrefix { get; }

    /// <summary>Where the reminders' pictures are looked for (N.png for the icon named N).</summary>
    public string IconFolder { get; }

    /// <summary>Where the timers leave the ids of the reminders they showed.</summary>
    public string ShownFolder { get; }

    /// <summary>Where the unit files are written.</summary>
    public string UnitFolder { get; }

    public string UnitName(int reminderId) => UnitPrefix + reminderId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The user's own unit folder: $XDG_CONFIG_HOME/systemd/user, else ~/.config/systemd/user.</summary>
    public static string DefaultUnitFolder(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        var config = getEnv("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
        {
            var home = getEnv("HOME");
            config = Path.Combine(string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home, ".config");
        }
        return Path.Combine(config, "systemd", "user");
    }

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

    /// <summary>Removes this game's timers and makes one for each reminder (its fire time already the next one due).</summary>
    public void Replace(IReadOnlyList<HeldNotification> reminders)
    {
        var removed = RemoveUnits(UnitPrefix, reload: reminders.Count == 0);
        if (reminders.Count == 0 || Tool("systemctl") is not { } systemctl)
        {
            return;
        }
        List<string> timers = [];
        try
        {
            // The data folder's own subfolder: refused when it is a link.
            SafeFile.EnsureFolder(ShownFolder);
            Directory.CreateDirectory(UnitFolder);
            foreach (var r in reminders)
            {
                if (Write(r))
                {
                    timers.Add(UnitName(r.Id) + ".timer");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Reminder units could not be written: {e.Message}");
        }
        if (timers.Count == 0 && removed == 0)
        {
            return;
        }
        Complain(HelperProgram.Run(systemctl, ["--user", "daemon-reload"], HelperTimeout), "reload the user service manager");
        if (timers.Count > 0)
        {
            Complain(HelperProgram.Run(systemctl, ["--user", "enable", "--now", .. timers], HelperTimeout), "start the reminder timers");
        }
    }

    /// <summary>Removes every timer of this game and data folder (and stops a reminder being shown right now).</summary>
    public void StopAll() => RemoveUnits(UnitPrefix, reload: true);

    /// <summary>Removes the timers of this game for every data folder; how many reminders they were.</summary>
    public int RemoveEveryFolder() => RemoveUnits(_gamePrefix, reload: true);

    /// <summary>Takes the reminders the timers showed off the desktop, each only from the service that showed it.</summary>
    public void WithdrawShown()
    {
        string[] files;
        try
        {
            files = Directory.Exists(ShownFolder) ? Directory.GetFiles(ShownFolder, "*.id*") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        string? busId = null;
        foreach (var file in files)
        {
            var shown = file.EndsWith(".id", StringComparison.Ordinal) ? ShownReminder.Read(file) : null;
            SafeFile.TryDelete(file);
            if (shown is null)
            {
                continue;
            }
            busId ??= _notifier.BusId() ?? "";
            // Sent to the unique name: a notification service started since has another, so it never gets it.
            if (shown.BusId == busId)
            {
                _ = _notifier.Withdraw(shown.Id, shown.Owner);
            }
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

    /// <summary>The timer's fire time as the service manager reads it: UTC, with the zone spelt out.</summary>
    public static string CalendarTime(DateTime localTime)
    {
        var local = DateTime.SpecifyKind(localTime, DateTimeKind.Unspecified);
        // A wall time skipped by a clock change (spring forward) is the same instant an hour later.
        if (TimeZoneInfo.Local.IsInvalidTime(local))
        {
            local = local.AddHours(1);
        }
        return TimeZoneInfo.ConvertTimeToUtc(local, TimeZoneInfo.Local).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";
    }

    private bool Write(HeldNotification reminder)
    {
        if (Tool("sh") is not { } sh || Tool("busctl") is not { } busctl || _notifier.ShowCommand(reminder.Notification) is not { } show)
        {
            return false;
        }
        var n = reminder.Notification;
        var unit = UnitName(reminder.Id);
        var description = UnitFileText.Text(_appName + " reminder");
        // A comment line: nothing in it is expanded, only a line break would end it.
        var made = $"Made by {_appName} for the data folder {_folder}; removed when the game starts or resumes, and by --uninstall-reminders.".ReplaceLineEndings(" ");
        var timer = new StringBuilder()
            .Append("# ").Append(made).Append('\n')
            .Append("[Unit]\nDescription=").Append(description).Append('\n')
            .Append("\n[Timer]\n")
            // UTC with its zone: neither the game's nor the manager's time zone moves it; the wall clock is followed across a suspend.
            .Append("OnCalendar=").Append(CalendarTime(n.FireTime)).Append('\n')
            // A time missed while logged out or switched off fires at the next login.
            .Append("Persistent=true\nAccuracySec=1s\n");
        if (n.RepeatInterval is { } repeat)
        {
            timer.Append("OnUnitActiveSec=").Append(((long)repeat.TotalSeconds).ToString(CultureInfo.InvariantCulture)).Append("s\n");
        }
        timer.Append("\n[Install]\nWantedBy=timers.target\n");

        var service = new StringBuilder()
            .Append("# ").Append(made).Append('\n')
            .Append("[Unit]\nDescription=").Append(description).Append('\n')
            .Append("\n[Service]\nType=oneshot\n");
        if (!_managerHasBus && Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS") is { Length: > 0 } bus)
        {
            // The notifier must reach this session's notification service; the manager's own environment lacks it.
            service.Append("Environment=").Append(UnitFileText.Assignment("DBUS_SESSION_BUS_ADDRESS", bus)).Append('\n');
        }
        service.Append("ExecStart=")
            .Append(UnitFileText.CommandLine([sh, "-c", ShowScript, unit, Path.Combine(ShownFolder, unit + ".id"), busctl, .. show]))
            .Append('\n');

        // The service first: the timer must never point at a unit that is not there yet.
        SafeFile.WriteAtomically(Path.Combine(UnitFolder, unit + ".service"), Encoding.UTF8.GetBytes(service.ToString()));
        SafeFile.WriteAtomically(Path.Combine(UnitFolder, unit + ".timer"), Encoding.UTF8.GetBytes(timer.ToString()));
        return true;
    }

    /// <summary>Stops and deletes the units whose names start with <paramref name="prefix"/>; how many timers they were.</summary>
    private int RemoveUnits(string prefix, bool reload)
    {
        var files = UnitFiles(prefix);
        var systemctl = Tool("systemctl");
        if (systemctl is not null && Unavailable() is null)
        {
            // The globs also catch the transient timers of older versions and a service running right now.
            Complain(HelperProgram.Run(systemctl, ["--user", "stop", prefix + "*.timer", prefix + "*.service", .. files.Select(Path.GetFileName)!], HelperTimeout),
                "stop the reminder timers");
        }
        var timers = 0;
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } d && Path.IsPathRooted(d)
            ? d
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            if (name.EndsWith(".timer", StringComparison.Ordinal))
            {
                timers++;
                SafeFile.TryDelete(Path.Combine(UnitFolder, "timers.target.wants", name));
                SafeFile.TryDelete(Path.Combine(dataHome, "systemd", "timers", "stamp-" + name));
            }
            SafeFile.TryDelete(file);
        }
        if (reload && files.Length > 0 && systemctl is not null && Unavailable() is null)
        {
            Complain(HelperProgram.Run(systemctl, ["--user", "daemon-reload"], HelperTimeout), "reload the user service manager");
        }
        return timers;
    }

    private string[] UnitFiles(string prefix)
    {
        try
        {
            return Directory.Exists(UnitFolder)
                ? [.. Directory.GetFiles(UnitFolder, prefix + "*").Where(static f => f.EndsWith(".timer", StringComparison.Ordinal) || f.EndsWith(".service", StringComparison.Ordinal)).Order(StringComparer.Ordinal)]
                : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The reminder units in {UnitFolder} could not be listed: {e.Message}");
            return [];
        }
    }

    private static void Complain(HelperResult? result, string what)
    {
        if (result is { Ok: false } failed)
        {
            Log.Warning($"Could not {what}: {failed.Complaint}");
        }
    }

    private string? Probe()
    {
        if (Tool("systemctl") is not { } systemctl || Tool("busctl") is null || Tool("sh") is null)
        {
            return "systemctl, busctl or sh is not on PATH";
        }
        if (_notifier.NotifySend is null)
        {
            return "notify-send is not on PATH (package libnotify-bin)";
        }
        var answer = HelperProgram.Run(systemctl, ["--user", "show", "--property=Version", "--property=UnitPath", "--property=Environment"], HelperTimeout);
        if (answer is null)
        {
            return "the user service manager did not answer";
        }
        if (answer is { Ok: false } failed)
        {
            return $"no user service manager ({failed.Complaint})";
        }
        var lines = answer.Value.Output.Split('\n');
        var unitPath = lines.FirstOrDefault(static l => l.StartsWith("UnitPath=", StringComparison.Ordinal))?["UnitPath=".Length..].Split(' ') ?? [];
        if (!unitPath.Contains(Path.TrimEndingDirectorySeparator(UnitFolder)))
        {
            return $"the user service manager does not read unit files from {UnitFolder}";
        }
        _managerHasBus = lines.Any(static l => l.StartsWith("Environment=", StringComparison.Ordinal) && l.Contains("DBUS_SESSION_BUS_ADDRESS=", StringComparison.Ordinal));
        return null;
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
