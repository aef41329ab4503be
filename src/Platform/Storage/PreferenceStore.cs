using System.Text.Json;

namespace TiltRoom.Platform;

/// <summary>
/// The persistent map of ints and strings that holds saved progress.
/// Changes are coalesced and reach the file at the end of the frame, on save, on pause and on quit.
/// The file is replaced atomically (temporary file, flushed, renamed, folder synced) and carries a
/// checksum, so after a crash at any moment it is either the old or the new version.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private const string Magic = "TILTROOM-PREFS 1 ";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _dirty;
    private string? _lastWriteError;
    private byte[]? _lastWritten;

    private PreferenceStore(string? path)
    {
        _path = path;
    }

    /// <summary>The file this store saves to; none for an in-memory store.</summary>
    public string? FilePath => _path;

    /// <summary>Completed writes of the file since the store was opened.</summary>
    public int WriteCount { get; private set; }

    public bool IsDirty => _dirty;

    public static PreferenceStore InMemory() => new(null);

    /// <summary>
    /// Opens the store in <paramref name="directory"/>, creating the folder. A bad file is moved aside. A folder
    /// that cannot be made is logged and the game plays on from defaults; each save tries again.
    /// </summary>
    public static PreferenceStore Open(string directory)
    {
        var store = new PreferenceStore(Path.Combine(directory, FileName));
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            store._lastWriteError = e.Message;
            Log.Error($"Data folder {directory} cannot be used ({e.Message}); progress will not be saved until it can.");
            return store;
        }
        store.Load();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        var removed = _strings.Remove(key);
        if (!removed && _ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _ints[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        var removed = _ints.Remove(key);
        if (!removed && _strings.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _strings[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key))
        {
            _dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_ints.Count + _strings.Count > 0)
        {
            _ints.Clear();
            _strings.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes pending changes now.</summary>
    public void Save() => FlushIfDirty();

    /// <summary>Writes the file when something changed since the last write.</summary>
    public void FlushIfDirty()
    {
        if (!_dirty)
        {
            return;
        }
        if (_path is null)
        {
            _dirty = false;
            return;
        }
        var bytes = Serialize();
        if (_lastWritten is not null && bytes.AsSpan().SequenceEqual(_lastWritten))
        {
            // Changed and changed back within the frame: the file already holds this.
            _dirty = false;
            return;
        }
        try
        {
            // The folder may have been removed, or could not be made at start.
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            SealedFile.WriteAtomically(_path, bytes);
            _dirty = false;
            _lastWritten = bytes;
            WriteCount++;
            _lastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept dirty: the next flush tries again. One line per distinct failure.
            if (_lastWriteError != e.Message)
            {
                _lastWriteError = e.Message;
                Log.Error($"Could not save progress to {_path}: {e.Message}");
            }
        }
    }

    /// <summary>The bytes of the file for the current contents: a header with a checksum, then JSON.</summary>
    internal byte[] Serialize()
    {
        using var body = new MemoryStream();
        using (var w = new Utf8JsonWriter(body))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var kv in _ints.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteNumber(kv.Key, kv.Value);
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var kv in _strings.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteString(kv.Key, kv.Value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return SealedFile.Seal(Magic, body.ToArray());
    }

    private void Load()
    {
        var path = _path!;
        SealedFile.TryDelete(path + ".tmp");
        if (!File.Exists(path))
        {
            return;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept aside, or the first write would replace progress that may be intact.
            var moved = SealedFile.MoveAside(path, "prefs", "unreadable");
            Log.Error($"Saved progress at {path} could not be read ({e.Message}); moved it to {moved ?? "(could not move it)"} and started from defaults.");
            return;
        }
        var problem = Parse(bytes, _ints, _strings);
        if (problem is null)
        {
            _lastWritten = bytes;
            return;
        }
        _ints.Clear();
        _strings.Clear();
        var aside = SealedFile.MoveAside(path, "prefs", problem.Value.Kind);
        Log.Error($"Saved progress at {path} is {problem.Value.Detail}; moved it to {aside ?? "(could not move it)"} and started from defaults.");
    }

    /// <summary>Fills the maps from file bytes; returns what is wrong with them (a short kind for the
    /// aside file's name and a sentence for the log), or none.</summary>
    internal static (string Kind, string Detail)? Parse(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        var (body, problem) = SealedFile.Unseal(Magic, bytes);
        if (problem is not null)
        {
            return problem;
        }
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("ints", out var i) || i.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("strings", out var s) || s.ValueKind != JsonValueKind.Object)
            {
                return ("wrong-type", "wrongly typed (missing sections)");
            }
            foreach (var p in i.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                {
                    return ("wrong-type", $"wrongly typed (\"{p.Name}\" is not an int)");
                }
                ints[p.Name] = v;
            }
            foreach (var p in s.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    return ("wrong-type", $"wrongly typed (\"{p.Name}\" is not a string)");
                }
                strings[p.Name] = p.Value.GetString()!;
            }
        }
        catch (JsonException)
        {
            return ("unparsable", "unparsable");
        }
        return null;
    }
}
