using System.Diagnostics;

namespace TiltRoom.Platform;

/// <summary>
/// Keeps the session's timers in step with the saved schedule on a thread of its own, so that no frame waits
/// for a helper program. Only the latest wish counts. A schedule waits <see cref="Grace"/> before it goes out,
/// so a short absence (an alt-tab) starts nothing; a clear goes almost at once; <see cref="Flush"/> (at quit) sends
/// what is waiting without the grace and waits for it.
/// </summary>
public sealed class ReminderHandover
{
    private readonly object _gate = new();
    private readonly string? _fileOnlyReason;
    private IReadOnlyList<HeldNotification>? _wanted;
    private bool _withdrawWanted;
    private long _dueAt;
    private bool _busy;
    private bool _flushing;
    private Thread? _worker;

    // A clear waits this long, so that a clear followed at once by a new schedule (a pause replacing the last one) goes out as one.
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(100);

    // Unknown at first: timers of an earlier run may still be out there.
    private bool _timersOut = true;
    private bool _toldFileOnly;

    public ReminderHandover(SessionTimers timers) => Timers = timers;

    private ReminderHandover(string reason) => _fileOnlyReason = reason;

    /// <summary>Hands nothing over: the schedule stays in the file (headless runs, tests).</summary>
    public static ReminderHandover FileOnly(string reason) => new(reason);

    public SessionTimers? Timers { get; }

    public TimeSpan Grace { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>
    /// The schedule that should be out there now (fire times already the next ones due); an empty one stops
    /// the timers. <paramref name="withdrawShown"/> also takes shown reminders off the desktop.
    /// </summary>
    public void Want(IReadOnlyList<HeldNotification> schedule, bool withdrawShown)
    {
        lock (_gate)
        {
            var waiting = _wanted is { Count: > 0 };
            _wanted = schedule;
            _withdrawWanted |= withdrawShown;
            if (schedule.Count == 0 || !waiting)
            {
                _dueAt = Stopwatch.GetTimestamp() + (long)((schedule.Count == 0 ? Settle : Grace).TotalSeconds * Stopwatch.Frequency);
            }
            if (_worker is null)
            {
                _worker = new Thread(Work) { IsBackground = true, Name = "reminder hand-over" };
                _worker.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Sends what is waiting at once and waits for it; false when <paramref name="timeout"/> ran out first.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (_gate)
        {
            _flushing = true;
            Monitor.PulseAll(_gate);
            try
            {
                while (_wanted is not null || _withdrawWanted || _busy)
                {
                    var left = deadline - Stopwatch.GetTimestamp();
                    if (left <= 0)
                    {
                        return false;
                    }
                    Monitor.Wait(_gate, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
                }
                return true;
            }
            finally
            {
                _flushing = false;
            }
        }
    }

    private void Work()
    {
        while (true)
        {
            IReadOnlyList<HeldNotification>? schedule;
            bool withdraw;
            lock (_gate)
            {
                while (true)
                {
                    if (_wanted is null && !_withdrawWanted)
                    {
                        // Idle: the thread ends; the next wish starts another.
                        _worker = null;
                        return;
                    }
                    var left = _flushing ? 0 : _dueAt - Stopwatch.GetTimestamp();
                    if (left <= 0)
                    {
                        break;
                    }
                    Monitor.Wait(_gate, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
                }
                (schedule, withdraw) = (_wanted, _withdrawWanted);
                (_wanted, _withdrawWanted, _busy) = (null, false, true);
            }
            try
            {
                Apply(schedule, withdraw);
            }
            catch (Exception e)
            {
                Log.Error($"Reminders could not be handed to the session: {e.Message}");
            }
            finally
            {
                lock (_gate)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    private void Apply(IReadOnlyList<HeldNotification>? schedule, bool withdraw)
    {
        var reason = Timers is null ? _fileOnlyReason : Timers.Unavailable();
        if (reason is not null)
        {
            if (schedule is { Count: > 0 } && !_toldFileOnly)
            {
                _toldFileOnly = true;
                Log.Info($"Reminders are kept in the saved schedule only: {reason}.");
            }
            return;
        }
        var timers = Timers!;
        if (withdraw)
        {
            timers.WithdrawShown();
        }
        if (schedule is not null && (schedule.Count > 0 || _timersOut))
        {
            timers.Replace(schedule);
            _timersOut = schedule.Count > 0;
        }
    }
}
