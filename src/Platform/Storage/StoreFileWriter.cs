namespace TiltRoom.Platform;

/// <summary>
/// Writes snapshots of the store off the main thread, one at a time and in the order they were handed over.
/// At most one waits while another is written: a newer snapshot replaces a waiting one, which never runs.
/// </summary>
internal sealed class StoreFileWriter(Action<StoreSnapshot> write)
{
    // A monitor, not a Lock: the writer waits on it.
    private readonly object _gate = new();
    private StoreSnapshot? _pending;
    private bool _running;
    private int _attempts;
    private int _completed;
    private int _failed;
    private string? _lastError;
    private bool _lastFailed;

    public IStoreWriteObserver? Observer { get; set; }

    public int Completed
    {
        get
        {
            lock (_gate)
            {
                return _completed;
            }
        }
    }

    public bool Busy
    {
        get
        {
            lock (_gate)
            {
                return _running;
            }
        }
    }

    /// <summary>Failed writes so far, whether the latest write failed, and its error.</summary>
    public (int Failed, bool LastFailed, string? LastError) Outcome()
    {
        lock (_gate)
        {
            return (_failed, _lastFailed, _lastError);
        }
    }

    public void Hand(StoreSnapshot snapshot)
    {
        lock (_gate)
        {
            _pending = snapshot;
            if (_running)
            {
                return;
            }
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static w => w.Drain(), this, preferLocal: false);
    }

    /// <summary>Blocks until every snapshot handed over has been written (or has failed).</summary>
    public void WaitIdle()
    {
        lock (_gate)
        {
            while (_running)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    private void Drain()
    {
        while (true)
        {
            StoreSnapshot next;
            int number;
            lock (_gate)
            {
                if (_pending is null)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                next = _pending;
                _pending = null;
                number = ++_attempts;
            }
            string? error = null;
            try
            {
                Observer?.WriteStarting(number, next);
                write(next);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
            }
            lock (_gate)
            {
                _lastFailed = error is not null;
                if (error is null)
                {
                    _completed++;
                }
                else
                {
                    _failed++;
                    _lastError = error;
                }
            }
            if (error is null)
            {
                Observer?.WriteCompleted(number, next);
            }
        }
    }
}
