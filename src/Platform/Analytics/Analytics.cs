using System.Globalization;
using System.Text;
using System.Text.Json;

namespace TiltRoom.Platform;

/// <summary>
/// The analytics layer: initialisation and progression events. Each event is appended as one JSON line
/// ({"time", "status", "name"}) to <see cref="FileName"/> in the data folder; with no data folder the
/// events are only kept in memory. Either way the events of this run can be read back.
/// </summary>
public sealed class Analytics : IEngineModule
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Size at which the log is rotated: it becomes <see cref="OlderFileName"/> (replacing the one before) and a new log begins.</summary>
    public const long MaxFileBytes = 1 << 20;

    public const string OlderFileName = FileName + ".1";

    // Enough for any test or long session to read back without growing without bound.
    private const int KeptMax = 1024;

    private readonly AppServices _app;
    private readonly List<ProgressionEvent> _events = [];
    private string? _lastWriteError;

    public Analytics(AppServices app)
    {
        _app = app;
        FilePath = string.IsNullOrEmpty(app.DataDirectory) ? null : Path.Combine(app.DataDirectory, FileName);
    }

    /// <summary>The analytics layer of an engine.</summary>
    public static Analytics Of(GameEngine engine) => engine.Module<Analytics>();

    /// <summary>The log file; none when events stay in memory.</summary>
    public string? FilePath { get; }

    public bool Initialized { get; private set; }

    /// <summary>Events of this run, oldest first (the most recent ones when there were very many).</summary>
    public IReadOnlyList<ProgressionEvent> Events => _events;

    public void Initialize()
    {
        if (Initialized)
        {
            return;
        }
        Initialized = true;
        Log.Info(FilePath is null ? "Analytics initialised (events kept in memory)." : $"Analytics initialised; events go to {FilePath}.");
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression01)
    {
        var e = new ProgressionEvent(_app.LocalNow(), status, progression01);
        if (_events.Count >= KeptMax)
        {
            _events.RemoveAt(0);
        }
        _events.Add(e);
        if (FilePath is not null)
        {
            Append(FilePath, e);
        }
    }

    /// <summary>The status as written in the log: "undefined", "start", "complete" or "fail".</summary>
    public static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => "undefined",
    };

    /// <summary>Reads a log file back; lines that do not parse (a write cut short by a crash) are skipped.</summary>
    public static List<ProgressionEvent> ReadFile(string path)
    {
        var list = new List<ProgressionEvent>();
        if (!File.Exists(path))
        {
            return list;
        }
        // A log is rotated at its size; twice that leaves room for the line that passed it.
        foreach (var line in Encoding.UTF8.GetString(SafeFile.ReadAll(path, (int)MaxFileBytes * 2)).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                var time = DateTime.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
                var status = root.GetProperty("status").GetString() switch
                {
                    "start" => ProgressionStatus.Start,
                    "complete" => ProgressionStatus.Complete,
                    "fail" => ProgressionStatus.Fail,
                    _ => ProgressionStatus.Undefined,
                };
                list.Add(new ProgressionEvent(time, status, root.GetProperty("name").GetString()!));
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                // A torn last line: the events before it are intact.
            }
        }
        return list;
    }

    internal static string ToJsonLine(ProgressionEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture));
            w.WriteString("status", StatusName(e.Status));
            w.WriteString("name", e.Name);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Append(string path, ProgressionEvent e)
    {
        try
        {
            // A line that begins after a torn one must still parse on its own.
            var line = ToJsonLine(e) + "\n";
            var bytes = Encoding.UTF8.GetBytes(line);
            var fs = SafeFile.OpenAppend(path);
            try
            {
                // The size of the file opened, not of whatever the name points at.
                if (fs.Length + bytes.Length > MaxFileBytes)
                {
                    fs.Dispose();
                    File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, OlderFileName), overwrite: true);
                    fs = SafeFile.OpenAppend(path);
                }
                if (fs.Length > 0 && !EndsWithNewline(fs))
                {
                    fs.Write("\n"u8);
                }
                fs.Write(bytes);
            }
            finally
            {
                fs.Dispose();
            }
            _lastWriteError = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_lastWriteError != ex.Message)
            {
                _lastWriteError = ex.Message;
                Log.Error($"Could not write analytics event to {path}: {ex.Message}");
            }
        }
    }

    private static bool EndsWithNewline(FileStream fs)
    {
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(fs.SafeFileHandle, last, fs.Length - 1) == 1 && last[0] == '\n';
    }
}
