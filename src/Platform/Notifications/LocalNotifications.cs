using System.Text.Json;
using System.Text.Json.Serialization;

namespace TiltRoom.Platform;

/// <summary>
/// Local notifications: channels and scheduled notifications, persisted in <see cref="FileName"/> in the data
/// folder (written like the store, so a schedule made at a pause is there after the process ends), and handed
/// to the session's scheduler, which shows them while the game is not running. Nothing is shown by the game
/// itself. Without a data folder the schedule stays in memory.
/// </summary>
public sealed partial class LocalNotifications : IEngineModule
{
    public const string FileName = "notifications.json";
    private const string Magic = "TILTROOM-NOTIFY 1 ";

    // A close waits this long for the hand-over; helper programs answer in milliseconds when all is well.
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(5);

    private readonly AppServices _app;
    private readonly List<NotificationChannel> _channels = [];
    private readonly List<HeldNotification> _scheduled = [];
    private int _nextId = 1;
    private string? _lastWriteError;
    private bool _toldFolderInPlace;

    public LocalNotifications(AppServices app, ReminderHandover? handover = null)
    {
        _app = app;
        Handover = handover ?? ReminderHandover.FileOnly("this run hands nothing to the desktop session");
        FilePath = string.IsNullOrEmpty(app.DataDirectory) ? null : Path.Combine(app.DataDirectory, FileName);
        if (FilePath is not null)
        {
            Load(FilePath);
        }
    }

    /// <summary>The notification layer of an engine (<see cref="EngineModules.Notifications"/> puts it on).</summary>
    public static LocalNotifications Of(GameEngine engine) => engine.Module<LocalNotifications>();

    public string? FilePath { get; }

    /// <summary>Where the schedule goes besides the file.</summary>
    public ReminderHandover Handover { get; }

    public IReadOnlyList<NotificationChannel> Channels => _channels;

    /// <summary>Waiting to fire, in the order they were sent.</summary>
    public IReadOnlyList<HeldNotification> Scheduled => _scheduled;

    public void RegisterChannel(NotificationChannel channel)
    {
        var i = _channels.FindIndex(c => c.Id == channel.Id);
        if (i >= 0)
        {
            if (_channels[i] == channel)
            {
                return;
            }
            _channels[i] = channel;
        }
        else
        {
            _channels.Add(channel);
        }
        Persist();
    }

    /// <summary>Schedules a notification on a registered channel; its identifier, or -1 when the channel is unknown.</summary>
    public int SendNotification(LocalNotification notification, string channelId)
    {
        if (!_channels.Exists(c => c.Id == channelId))
        {
            Log.Error($"Notification \"{notification.Title}\" was not scheduled: channel \"{channelId}\" is not registered.");
            return -1;
        }
        var id = _nextId++;
        // Wall-clock time: kept without a zone so the file reads back the same wherever it is read.
        var local = notification with { FireTime = DateTime.SpecifyKind(notification.FireTime, DateTimeKind.Unspecified) };
        if (local.HasTooShortRepeat)
        {
            Log.Warning($"Notification \"{local.Title}\" repeats more often than once a minute; it fires once.");
            local = local with { RepeatInterval = null };
        }
        _scheduled.Add(new HeldNotification(id, channelId, local));
        Persist();
        HandOver(withdrawShown: false);
        return id;
    }

    /// <summary>Cancels every scheduled notification, in the file and in the session.</summary>
    public void CancelAllScheduledNotifications()
    {
        if (_scheduled.Count > 0)
        {
            _scheduled.Clear();
            Persist();
        }
        HandOver(withdrawShown: false);
    }

    /// <summary>Takes the notifications already shown off the desktop.</summary>
    public void CancelAllDisplayedNotifications() => HandOver(withdrawShown: true);

    /// <summary>Closing: what is waiting goes to the session now, and the close waits for it (bounded).</summary>
    void IEngineModule.Shutdown()
    {
        if (!Handover.Flush(CloseWait))
        {
            Log.Warning($"Reminders were still being handed to the session after {CloseWait.TotalSeconds:0} s; the saved schedule keeps them.");
        }
    }

    /// <summary>The schedule as it should be out there now: each reminder at its next fire time, past ones left out.</summary>
    private void HandOver(bool withdrawShown)
    {
        var now = _app.LocalNow();
        var wanted = new List<HeldNotification>(_scheduled.Count);
        foreach (var s in _scheduled)
        {
            if (s.Notification.NextFireTime(now) is { } next)
            {
                wanted.Add(s with { Notification = s.Notification with { FireTime = next } });
            }
        }
        Handover.Want(wanted, withdrawShown);
    }

    /// <summary>
    /// The reminders waiting in the saved schedule of <paramref name="dataDirectory"/> at their next fire time
    /// after <paramref name="now"/>, earliest first, without changing anything there. A missing file gives none;
    /// a bad one gives none and one error line.
    /// </summary>
    public static IReadOnlyList<PendingNotification> Pending(string dataDirectory, DateTime now)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
        {
            return [];
        }
        var (state, problem) = Read(path);
        if (state is null)
        {
            Log.Error($"Saved reminders at {path} are {problem!.Value.Detail}.");
            return [];
        }
        var pending = new List<PendingNotification>();
        foreach (var s in state.Scheduled)
        {
            var n = s.Notification;
            if ((n.HasTooShortRepeat ? n with { RepeatInterval = null } : n).NextFireTime(now) is { } next)
            {
                pending.Add(new PendingNotification(s.Id, s.ChannelId, n.Title, n.Text, n.Number, next));
            }
        }
        return [.. pending.OrderBy(p => p.FireTime)];
    }

    private void Load(string path)
    {
        SealedFile.TryDelete(path + ".tmp");
        if (Directory.Exists(path))
        {
            // Said at start: otherwise the first word of it would come only when the game is paused.
            Log.Error($"Saved reminders at {path} are a folder, not a file; reminders will not be saved until it is removed.");
            _toldFolderInPlace = true;
            return;
        }
        if (!File.Exists(path))
        {
            return;
        }
        var (state, problem) = Read(path);
        if (state is null)
        {
            var aside = SealedFile.MoveAside(path, "notifications", problem!.Value.Kind);
            Log.Error($"Saved reminders at {path} are {problem.Value.Detail}; moved them to {aside ?? "(could not move them)"} and started with none.");
            return;
        }
        _channels.AddRange(state.Channels);
        var refused = 0;
        foreach (var s in state.Scheduled)
        {
            // A repeat of nanoseconds from year 1 would be billions of fire times: refused, fired once.
            refused += s.Notification.HasTooShortRepeat ? 1 : 0;
            _scheduled.Add(s.Notification.HasTooShortRepeat ? s with { Notification = s.Notification with { RepeatInterval = null } } : s);
        }
        if (refused > 0)
        {
            Log.Warning($"Saved reminders at {path}: {refused} repeat more often than once a minute; they fire once.");
        }
        _nextId = Math.Max(state.NextId, 1);
    }

    private static (SavedState? State, (string Kind, string Detail)? Problem) Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAll(path, SealedFile.MaxReadBytes);
        }
        catch (RefusedFileException e)
        {
            return (null, ("unreadable", $"unreadable ({e.What})"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, ("unreadable", $"unreadable ({e.Message})"));
        }
        var (body, problem) = SealedFile.Unseal(Magic, bytes);
        if (problem is not null)
        {
            return (null, problem);
        }
        try
        {
            var state = JsonSerializer.Deserialize(body.Span, SavedStateJson.Default.SavedState);
            return state is null ? (null, ("wrong-type", "wrongly typed (null)")) : (state, null);
        }
        catch (JsonException e)
        {
            return (null, ("unparsable", $"unparsable ({e.Message})"));
        }
    }

    private void Persist()
    {
        if (FilePath is null)
        {
            return;
        }
        var state = new SavedState(_nextId, [.. _channels], [.. _scheduled]);
        try
        {
            SealedFile.WriteAtomically(FilePath, SealedFile.Seal(Magic, JsonSerializer.SerializeToUtf8Bytes(state, SavedStateJson.Default.SavedState)));
            _lastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_toldFolderInPlace && Directory.Exists(FilePath))
            {
                return;
            }
            if (_lastWriteError != e.Message)
            {
                _lastWriteError = e.Message;
                Log.Error($"Could not save reminders to {FilePath}: {e.Message}");
            }
        }
    }

    private sealed record SavedState(int NextId, List<NotificationChannel> Channels, List<HeldNotification> Scheduled);

    // Generated at build time: the native build has no run-time code generation for the serializer.
    [JsonSourceGenerationOptions(
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true)]
    [JsonSerializable(typeof(SavedState))]
    private sealed partial class SavedStateJson : JsonSerializerContext;
}
