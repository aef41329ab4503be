using Selvane;
using TiltRoom.Platform;

/// <summary>
/// Plays one stage file in place of the numbered stages and, while watching, reloads the stage as soon as the file
/// changes. A file that fails the check keeps the last good stage; its fault stays in <see cref="Error"/> for the screen.
/// </summary>
internal sealed class StageFileWatcher : IEngineModule
{
    // Looking at the file's time a few times a second is quick enough for a designer at an editor.
    private const long PollMs = 250;

    private readonly GameEngine _engine;
    private readonly string _file;
    private DateTime _seen;
    private long _nextPoll;

    public StageFileWatcher(GameEngine engine, string file)
    {
        _engine = engine;
        _file = Path.GetFullPath(file);
        _seen = WriteTime();
        Read();
    }

    /// <summary>Reloads on a change of the file (the window sets it; a bot run reads the file once).</summary>
    public bool Watching { get; set; }

    /// <summary>Why the file was last refused; none while it is good.</summary>
    public string? Error { get; private set; }

    public static StageFileWatcher? Of(GameEngine engine) => engine.GetModule<StageFileWatcher>();

    public void InputSampled()
    {
        if (!Watching || Environment.TickCount64 < _nextPoll)
        {
            return;
        }
        _nextPoll = Environment.TickCount64 + PollMs;
        var time = WriteTime();
        if (time == _seen)
        {
            return;
        }
        _seen = time;
        if (Read())
        {
            Log.Info($"Stage file {_file} reloaded.");
            // The game scene manager loads the stage anew on NEXT, whatever screen was up.
            if (_engine.Find("GameManager") is not null)
            {
                GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.NEXT;
            }
        }
    }

    private bool Read()
    {
        var layout = StageFileReader.Load(_file, out var error);
        if (layout is null)
        {
            Error = error;
            Log.Error(_engine.Resources.Contains(StageTemplates.PlayedFilePath) ? error + "; the last good stage stays." : error + "; the numbered stages are played.");
            return false;
        }
        Error = null;
        StageTemplates.RegisterLayout(_engine, StageTemplates.PlayedFilePath, layout);
        return true;
    }

    private DateTime WriteTime()
    {
        try
        {
            return File.GetLastWriteTimeUtc(_file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
    }
}
