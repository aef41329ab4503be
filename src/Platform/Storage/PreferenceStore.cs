using System.Globalization;

namespace TiltRoom.Platform;

/// <summary>
/// The persistent map of ints and strings that holds saved progress.
/// Changes are coalesced: at the end of a frame a snapshot is handed to a writer off the main thread; an
/// explicit save (pause, quit) waits for it. The file is replaced atomically (temporary file, flushed, renamed,
/// folder synced) and carries a checksum, so after a crash at any moment it is either the old or the new version.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Keys the game does not use that a file may bring along; the rest are dropped at load.</summary>
    public const int UnknownKeysKept = 1000;

    // A failing disk is retried about once a second, not every frame.
    private const long RetryMilliseconds = 1000;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedCrossType = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly StoreFileWriter? _writer;
    private StoreSnapshot? _lastHanded;
    private bool _dirty;
    private int _failuresSeen;
    private long _retryAt;

    private PreferenceStore(string? path)
    {
        _path = path;
        if (path is not null)
        {
            _writer = new StoreFileWriter(snapshot => Write(path, snapshot));
        }
    }

    /// <summary>The file this store saves to; none for an in-memory store.</summary>
    public string? FilePath => _path;

    /// <summary>Completed writes of the file since the store was opened.</summary>
    public int WriteCount => _writer?.Completed ?? 0;

    /// <summary>Changes that have not reached the file yet (waiting, being written, or failed).</summary>
    public bool IsDirty => _dirty || SaveFailing || (_writer?.Busy ?? false);

    /// <summary>The latest write failed; the next one tries again.</summary>
    public bool SaveFailing { get; private set; }

    /// <summary>Runs of failed writes so far: each begins with a failure after a success (or at start).</summary>
    public int FailureStreaks { get; private set; }

    /// <summary>Told of every write as it starts and completes (crash drills); called on the writer's thread.</summary>
    public IStoreWriteObserver? WriteObserver
    {
        get => _writer?.Observer;
        set => _writer?.Observer = value;
    }

    public static PreferenceStore InMemory() => new(null);

    /// <summary>
    /// Opens the store in <paramref name="directory"/>, creating the folder (owner only). A bad file is moved
    /// aside; a bad value inside a good file is dropped alone. Keys that <paramref name="isKnownKey"/> does not
    /// know are kept up to <see cref="UnknownKeysKept"/>. A folder that cannot be made is logged and the game
    /// plays on from defaults; each save tries again.
    /// </summary>
    public static PreferenceStore Open(string directory, Func<string, bool>? isKnownKey = null)
    {
        var store = new PreferenceStore(Path.Combine(directory, FileName));
        try
        {
            SafeFile.CreateOwnerOnlyDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            store.BeginFailure();
            Log.Error($"Data folder {directory} cannot be used ({e.Message}); progress will not be saved until it can.");
            return store;
        }
        store.Load(isKnownKey ?? (static _ => false));
        return store;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (_ints.TryGetValue(key, out var v))
        {
            return v;
        }
        if (!_strings.TryGetValue(key, out var text))
        {
            return defaultValue;
        }
        // Stored as the other type (an edited or older file): read it when it says a number.
        var parsed = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);
        WarnCrossType(key, parsed ? $"is stored as text; read as the number {v}" : "is stored as text, not a number; it reads as its default");
        return parsed ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (_strings.TryGetValue(key, out var v))
        {
            return v;
        }
        if (!_ints.TryGetValue(key, out var n))
        {
            return defaultValue;
        }
        var text = n.ToString(CultureInfo.InvariantCulture);
        WarnCrossType(key, $"is stored as a number; read as the text \"{text}\"");
        return text;
    }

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

    /// <summary>Writes pending changes and waits until they are on disk (or the write failed).</summary>
    public void Save()
    {
        _retryAt = 0;
        FlushIfDirty();
        _writer?.WaitIdle();
        TakeOutcome();
    }

    /// <summary>Hands the current contents to the writer when something changed since the last hand-over.</summary>
    public void FlushIfDirty()
    {
        TakeOutcome();
        if (DrillBreak.Is(DrillBreak.NoSave))
        {
            _dirty = false;
            return;
        }
        if (!_dirty || _writer is null)
        {
            _dirty &= _writer is not null;
            return;
        }
        if (SaveFailing && Environment.TickCount64 < _retryAt)
        {
            return;
        }
        var snapshot = Snapshot();
        _dirty = false;
        if (_lastHanded is not null && snapshot.SameContent(_lastHanded))
        {
            // Changed and changed back: the file already holds (or is about to hold) this.
            return;
        }
        _lastHanded = snapshot;
        _writer.Hand(snapshot);
    }

    /// <summary>The current contents as one write would put them in the file.</summary>
    public StoreSnapshot Snapshot() => new([.. _ints], [.. _strings]);

    /// <summary>The bytes of the file for the current contents: a header with a checksum, then JSON.</summary>
    internal byte[] Serialize() => StoreFileFormat.Serialize(Snapshot());

    private static void Write(string path, StoreSnapshot snapshot)
    {
        // The folder may have been removed, or could not be made at start.
        SafeFile.CreateOwnerOnlyDirectory(Path.GetDirectoryName(path)!);
        SealedFile.WriteAtomically(path, StoreFileFormat.Serialize(snapshot));
    }

    /// <summary>Learns what the writer did since the last look: a failure keeps the changes to write again.</summary>
    private void TakeOutcome()
    {
        if (_writer is null)
        {
            return;
        }
        var (failed, lastFailed, error) = _writer.Outcome();
        var newFailure = failed != _failuresSeen;
        _failuresSeen = failed;
        if (newFailure && lastFailed)
        {
            // One line per run of failures: a full disk fails every retry, with the same cause.
            if (!SaveFailing)
            {
                Log.Error($"Could not save progress to {_path}: {error}");
            }
            BeginFailure();
            _lastHanded = null;
            _dirty = true;
            _retryAt = Environment.TickCount64 + RetryMilliseconds;
        }
        else if (SaveFailing && !lastFailed && _writer.Completed > 0)
        {
            SaveFailing = false;
            Log.Info($"Progress is saved to {_path} again.");
        }
    }

    private void BeginFailure()
    {
        if (!SaveFailing)
        {
            FailureStreaks++;
        }
        SaveFailing = true;
    }

    private void WarnCrossType(string key, string what)
    {
        if (_warnedCrossType.Add(key))
        {
            Log.Warning($"Saved progress at {_path}: \"{key}\" {what}.");
        }
    }

    private void Load(Func<string, bool> isKnownKey)
    {
        var path = _path!;
        SafeFile.DeleteTemporaries(path);
        if (!File.Exists(path))
        {
            // Nothing saved yet (a folder in its place shows as a failed write, told once).
            return;
        }
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAll(path, SealedFile.MaxReadBytes);
        }
        catch (RefusedFileException e)
        {
            KeepAside(path, "unreadable", e.What);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(path, "unreadable", $"could not be read ({e.Message})");
            return;
        }
        var problem = StoreFileFormat.Parse(bytes, _ints, _strings, isKnownKey, UnknownKeysKept,
            what => Log.Warning($"Saved progress at {path}: {what}."));
        if (problem is null)
        {
            _lastHanded = Snapshot();
            return;
        }
        _ints.Clear();
        _strings.Clear();
        KeepAside(path, problem.Value.Kind, "is " + problem.Value.Detail);
    }

    /// <summary>A save that cannot be used is moved aside, never overwritten: it may hold progress worth saving.</summary>
    private static void KeepAside(string path, string kind, string what)
    {
        var aside = SealedFile.MoveAside(path, "prefs", kind);
        Log.Error($"Saved progress at {path} {what}; moved it to {aside ?? "(could not move it)"} and started from defaults.");
    }
}
