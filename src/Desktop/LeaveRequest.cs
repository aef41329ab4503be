using System.Runtime.InteropServices;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>
/// Ways of leaving besides the window's close button, turned into the same close: SIGTERM (how a desktop
/// session ends its programs at logout), SIGINT and SIGHUP end the frame loop, and the host then closes as
/// usual (save, reminders handed over) and exits with 128 + the signal's number. A second signal, or a close
/// that hangs past <see cref="Bound"/>, ends the process at once.
/// </summary>
internal sealed class LeaveRequest : IDisposable
{
    /// <summary>The close (at most 5 s for the reminders' hand-over) is given this long before the process is ended.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile int _signal;

    /// <param name="listen">False: no signal handlers (a host inside a test process leaves the process's signals alone).</param>
    public LeaveRequest(bool listen)
    {
        if (!listen || !OperatingSystem.IsLinux())
        {
            return;
        }
        foreach (var (signal, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1) })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (_signal != 0)
                {
                    // Asked twice: the player (or the session) will not wait for the close.
                    context.Cancel = false;
                    return;
                }
                context.Cancel = true;
                _signal = number;
                Log.Info($"Closing: signal {context.Signal} received.");
                Watchdog(128 + number);
            }));
        }
    }

    /// <summary>A signal asked to leave.</summary>
    public bool Requested => _signal != 0;

    /// <summary>The exit code the signal calls for; none for the window's own close.</summary>
    public int? ExitCode => _signal != 0 ? 128 + _signal : null;

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
        _registrations.Clear();
    }

    /// <summary>Ends the process when the close does not finish in time (a frame stuck in a driver, a helper hanging).</summary>
    public static void Watchdog(int exitCode)
    {
        var thread = new Thread(() =>
        {
            Thread.Sleep(Bound);
            Log.Error($"The close did not finish within {Bound.TotalSeconds:0} s; ending now.");
            Environment.Exit(exitCode);
        })
        { IsBackground = true, Name = "close watchdog" };
        thread.Start();
    }
}
