/*
 * Turns the command line into one kind of run and the process's exit code. Main first answers the
 * options that need no game (help, version, icon, benchmark, listing or removing reminders), then
 * sets up logging, takes the data folder's lock and calls PlayBot or Run while holding it. Run
 * builds the engine through one factory, used by both the windowed and the headless host. Main's
 * own checks return 2 for bad options, a data folder that is held or cannot be locked, and a
 * missing display.
 */
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = OptionParser.Parse(args);
        }
        catch (OptionException e)
        {
            Console.Error.WriteLine($"TiltRoom: {e.Message} (see --help)");
            return 2;
        }
        if (options.Help)
        {
            Console.Out.Write(OptionParser.Usage(OptionParser.ProgramName(Environment.GetCommandLineArgs()[0])));
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine($"TiltRoom {OptionParser.Version()}");
            return 0;
        }
        // Set before the modes below, so that log lines go to standard error and do not mix with
        // what those modes print to standard output.
        Log.Writer = static line => Console.Error.WriteLine(line.ToString());
        DrillBreak.WarnIgnored();
        if (options.WriteIcon is not null)
        {
            return GameIcon.Save(options.WriteIcon, options.IconSize) ? 0 : 1;
        }
        if (options.Bench is not null)
        {
            // Only the exact word "tilt" selects the tilt timings; a different value runs the
            // level timings, where Frames is not used.
            return options.Bench == "tilt"
                ? PlayTimings.Tilt(options.Frames ?? PlayTimings.DefaultTiltFrames, Console.Out)
                : PlayTimings.Levels(Console.Out);
        }
        if (options.Notifications)
        {
            ReminderList.Print(options.ResolveDataDirectory(), Console.Out);
            return 0;
        }
        if (options.UninstallReminders)
        {
            return ReminderList.Uninstall(options.ResolveDataDirectory(), Console.Out);
        }
        StartupProfile.Start(options.Headless ? "headless" : "window");
        // A replay counts as played even without the bot option. The flag later decides three
        // things: no log file, no display check, and PlayBot instead of Run.
        var played = options.Bot || options.Replay is not null;
        // A player's run keeps its log in a file too; the bot's and a replay's go to standard error only.
        using var logFile = played ? null : LogFile.Open();
        if (logFile is not null)
        {
            Log.Writer = line =>
            {
                var text = line.ToString();
                Console.Error.WriteLine(text);
                logFile.Write($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {text}");
            };
        }
        // A replay plays in memory whatever the options say; the bot uses a data folder only when one is named.
        var dataDir = options.Replay is not null ? null
            : options.Bot ? (options.DataDirectory is null ? null : Path.GetFullPath(options.DataDirectory))
            : options.ResolveDataDirectory();
        // Stays null when dataDir is null (a replay, or a bot with no folder named), since there
        // is then nothing to lock.
        DataFolderLock? folderLock = null;
        try
        {
            if (dataDir is not null && !DataFolderLock.TryAcquire(dataDir, out folderLock))
            {
                var held = DataFolderLock.HeldMessage(dataDir);
                logFile?.Write($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {held}");
                SecondStartNotice.Show(held);
                return 2;
            }
        }
        catch (DataFolderException e)
        {
            Log.Error(e.Message);
            return 2;
        }
        // A null lock is allowed here: using then disposes nothing. A real one is released only
        // after PlayBot or Run has returned, so it covers the whole run.
        using (folderLock)
        {
            if (!played && !options.Headless && !DesktopHost.HasDisplay())
            {
                // Opening a window without an X display crashes inside the native library.
                Log.Error("No X display: DISPLAY is not set. Run under xvfb-run, or pass --headless.");
                return 2;
            }
            return played ? PlayBot(options, dataDir) : Run(options);
        }
    }

    private static int PlayBot(DesktopOptions options, string? dataDir) => BotRunner.Run(new BotOptions
    {
        Stage = options.Stage,
        Kind = options.BotKind,
        StageFile = options.StageFile,
        Seed = options.Seed,
        RecordPath = options.Record,
        ReplayPath = options.Replay,
        DataDirectory = dataDir,
        WriteObserver = StoreWriteReporter.FromEnvironment(),
    });

    private static int Run(DesktopOptions options)
    {
        // The URL handler and the icons come before the first scene is loaded, so they are in
        // place when that scene's code starts.
        var create = () =>
        {
            var engine = TiltRoomApp.Create(options.ToGameOptions());
            engine.App.OpenUrlHandler = UrlOpener.Open;
            ReminderIcons.Export(engine);
            engine.LoadSceneNow(TiltRoomApp.FirstScene);
            return engine;
        };
        if (!options.Headless)
        {
            // The window host gets the factory uncalled and builds the engine itself, whereas the
            // headless path below calls it here and turns a data folder fault into exit code 1.
            return new DesktopHost(create, options) { OwnsProcess = true }.Run();
        }
        GameEngine headless;
        try
        {
            headless = create();
        }
        catch (Exception e) when (DesktopHost.IsDataFolderFault(e))
        {
            Log.Error($"Cannot use the data folder: {e.Message}");
            return 1;
        }
        new HeadlessHost(headless).RunFrames(options.Frames ?? DesktopOptions.HeadlessDefaultFrames);
        headless.Shutdown();
        return 0;
    }
}
