using System.Text;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>
/// The game's log lines also kept in a small file, for a player who started it from the menu and has no
/// terminal: <c>$XDG_STATE_HOME/TiltRoom/tiltroom.log</c> (else <c>~/.local/state/TiltRoom/</c>). At
/// <see cref="MaxBytes"/> it moves to <c>tiltroom.log.1</c> (the one before is dropped) and a new file begins.
/// A file that cannot be written (a link, a full disk) is given up with one line on standard error; the game goes on.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "tiltroom.log";
    public const long MaxBytes = 256 * 1024;

    private readonly string _path;
    private readonly Lock _lock = new();
    private FileStream? _stream;

    private LogFile(string path) => _path = path;

    public string FilePath => _path;

    /// <summary>The state folder's log file, or null (with one line on standard error) when it cannot be opened.</summary>
    public static LogFile? Open(Func<string, string?>? getEnv = null)
    {
        var path = Path.Combine(StateDirectory(getEnv ?? Environment.GetEnvironmentVariable), FileName);
        var log = new LogFile(path);
        return log.Reopen() ? log : null;
    }

    /// <summary>$XDG_STATE_HOME/TiltRoom when that is an absolute path, else ~/.local/state/TiltRoom.</summary>
    public static string StateDirectory(Func<string, string?> getEnv)
    {
        var state = getEnv("XDG_STATE_HOME");
        var root = !string.IsNullOrEmpty(state) && Path.IsPathRooted(state)
            ? state
            : Path.Combine(getEnv("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(root, "TiltRoom");
    }

    public void Write(string line)
    {
        lock (_lock)
        {
            if (_stream is null)
            {
                return;
            }
            try
            {
                if (_stream.Length >= MaxBytes && !Rotate())
                {
                    return;
                }
                _stream!.Write(Encoding.UTF8.GetBytes(line + "\n"));
            }
            catch (IOException e)
            {
                GiveUp(e.Message);
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }

    private bool Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        try
        {
            // rename replaces whatever is at the older name; a link there is replaced, never followed.
            File.Move(_path, _path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GiveUp(e.Message);
            return false;
        }
        return Reopen();
    }

    private bool Reopen()
    {
        try
        {
            SafeFile.CreateOwnerOnlyDirectory(Path.GetDirectoryName(_path)!);
            _stream = SafeFile.OpenAppend(_path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GiveUp(e.Message);
            return false;
        }
    }

    private void GiveUp(string why)
    {
        _stream?.Dispose();
        _stream = null;
        Console.Error.WriteLine($"[warning] The log file {_path} cannot be written ({why}); log lines go to standard error only.");
    }
}
