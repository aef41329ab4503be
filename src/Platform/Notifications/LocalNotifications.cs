using System.Text.Json;
using System.Text.Json.Serialization;

namespace TiltRoom.Platform;

/// <summary>
/// Local notifications: channels, scheduled notifications and the delivered ones still shown, persisted in
/// <see cref="FileName"/> in the data folder (written like the store, so a schedule made at a pause is there
/// after the process ends). While the game runs, a notification whose time has come is shown through the
/// notifier and moved to the delivered list. Without a data folder everything stays in memory.
/// </summary>
public sealed partial class LocalNotifications : IEngineModule
{
    public const string FileName = "notifications.json";
    private const string Magic = "TILTROOM-NOTIFY 1 ";

    // Delivered notifications stay until cancelled; a long absence without a resume must not grow the file forever.
    private const int DeliveredKeptMax = 64;

    private readonly AppServices _app;
    private readonly List<NotificationChannel> _channels = [];
    private readonly List<HeldNotification> _scheduled = [];
    private readonly List<HeldNotification> _delivered = [];
    private int _nextId = 1;
    private string? _lastWriteError;

    public LocalNotifications(AppServices app, INotifier? notifier = null)
    {
        _app = app;
        Notifier = notifier ?? new DesktopNotifier(app.ProductName);
        FilePath = string.IsNullOrEmpty(app.DataDirectory) ? null : Path.Combine(app.DataDirectory, FileName);
        if (FilePath is not null)
        {
            Load(FilePath);
        }
    }

    /// <summary>The notification layer of an engine, made (and its saved schedule read) on first use.</summary>
    public static LocalNotifications Of(GameEngine engine) => engine.GetOrAddModule(static e => new LocalNotifications(e.App));

    public string? FilePath { get; }

    /// <summary>Shows due notifications; tests replace it.</summary>
    public INotifier Notifier { get; set; }

    public IReadOnlyList<NotificationChannel> Channels => _channels;

    /// <summary>Waiting to fire, in the order they were sent.</summary>
    public IReadOnlyList<HeldNotification> Scheduled => _scheduled;

    /// <summary>Fired and still shown (until cancelled), oldest first.</summary>
    public IReadOnlyList<HeldNotification> Delivered => _delivered;

    /// <summary>Notifications delivered by this instance since it was made.</summary>
    public int DeliveredCount { get; private set; }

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
        _scheduled.Add(new HeldNotification(id, channelId, local));
        Persist();
        return id;
    }

    public void CancelAllScheduledNotifications()
    {
        if (_scheduled.Count > 0)
        {
            _scheduled.Clear();
            Persist();
        }
    }

    public void CancelAllDisplayedNotifications()
    {
        if (_delivered.Count > 0)
        {
            _delivered.Clear();
            Persist();
        }
    }

    /// <summary>Once a frame: delivers what has come due on the local clock.</summary>
    void IEngineModule.InputSampled() => DeliverDue();

    public void DeliverDue()
    {
        if (_scheduled.Count == 0)
        {
            return;
        }
        var now = _app.LocalNow();
        var changed = false;
        // Earliest first, so reminders arrive in the order of their times.
        while (true)
        {
            var next = -1;
            for (var i = 0; i < _scheduled.Count; i++)
            {
                if (_scheduled[i].Notification.FireTime <= now && (next < 0 || _scheduled[i].Notification.FireTime < _scheduled[next].Notification.FireTime))
                {
                    next = i;
                }
            }
            if (next < 0)
            {
                break;
            }
            var due = _scheduled[next];
            _scheduled.RemoveAt(next);
            var repeat = due.Notification.RepeatInterval;
            if (repeat is { } r && r > TimeSpan.Zero)
            {
                var fire = due.Notification.FireTime;
                while (fire <= now)
                {
                    fire += r;
                }
                _scheduled.Add(due with { Notification = due.Notification with { FireTime = fire } });
            }
            Notifier.Show(_channels.Find(c => c.Id == due.ChannelId), due);
            _delivered.Add(due);
            if (_delivered.Count > DeliveredKeptMax)
            {
                _delivered.RemoveAt(0);
            }
            DeliveredCount++;
            changed = true;
        }
        if (changed)
        {
            Persist();
        }
    }

    /// <summary>
    /// The reminders waiting in the saved schedule of <paramref name="dataDirectory"/>, earliest first, without
    /// changing anything there. A missing file gives none; a bad one gives none and one error line.
    /// </summary>
    public static IReadOnlyList<PendingNotification> Pending(string dataDirectory)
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
        return [.. state.Scheduled.OrderBy(s => s.Notification.FireTime).Select(s => new PendingNotification(s.ChannelId, s.Notification.Title, s.Notification.Text, s.Notification.Number, s.Notification.FireTime))];
    }

    private void Load(string path)
    {
        SealedFile.TryDelete(path + ".tmp");
        if (Directory.Exists(path))
        {
            // Said at start: otherwise the first word of it would come only when the game is paused.
            Log.Error($"Saved reminders at {path} are a folder, not a file; reminders will not be saved until it is removed.");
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
        _scheduled.AddRange(state.Scheduled);
        _delivered.AddRange(state.Delivered);
        _nextId = Math.Max(state.NextId, 1);
    }

    private static (SavedState? State, (string Kind, string Detail)? Problem) Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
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
        var state = new SavedState(_nextId, [.. _channels], [.. _scheduled], [.. _delivered]);
        try
        {
            SealedFile.WriteAtomically(FilePath, SealedFile.Seal(Magic, JsonSerializer.SerializeToUtf8Bytes(state, SavedStateJson.Default.SavedState)));
            _lastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_lastWriteError != e.Message)
            {
                _lastWriteError = e.Message;
                Log.Error($"Could not save reminders to {FilePath}: {e.Message}");
            }
        }
    }

    private sealed record SavedState(int NextId, List<NotificationChannel> Channels, List<HeldNotification> Scheduled, List<HeldNotification> Delivered);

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
