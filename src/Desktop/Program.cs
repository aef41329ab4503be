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
            Console.Out.Write(OptionParser.Usage());
            return 0;
        }
        Log.Writer = static line => Console.Error.WriteLine(line.ToString());
        if (options.Notifications)
        {
            ReminderList.Print(options.ResolveDataDirectory(), Console.Out);
            return 0;
        }
        StartupProfile.Start(options.Headless ? "headless" : "window");
        if (options.Bot || options.Replay is not null)
        {
            return BotRunner.Run(new BotOptions { Stage = options.Stage, Seed = options.Seed, RecordPath = options.Record, ReplayPath = options.Replay });
        }
        if (!options.Headless && !DesktopHost.HasDisplay())
        {
            // Opening a window without an X display crashes inside the native library.
            Log.Error("No X display: DISPLAY is not set. Run under xvfb-run, or pass --headless.");
            return 2;
        }

        var create = () =>
        {
            var engine = TiltRoomApp.Create(options.ToGameOptions());
            engine.App.OpenUrlHandler = UrlOpener.Open;
            ReminderIcons.Export(engine);
            if (options.Stage is int stage)
            {
                AppState.StartOnStage(engine, stage);
            }
            engine.LoadSceneNow(TiltRoomApp.FirstScene);
            return engine;
        };
        if (!options.Headless)
        {
            return new DesktopHost(create, options).Run();
        }
        if (options.Screenshot is not null)
        {
            Log.Warning("--screenshot needs the window; a headless run draws nothing.");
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
        if (Environment.GetEnvironmentVariable("TILTROOM_REPORT_WRITES") == "1")
        {
            headless.GetOrAddModule(static e => new StoreWriteReporter(e.Prefs, Console.Out, "NowLevel", "CoinCount", "StarCount", "GameProgress"));
        }
        new HeadlessHost(headless).RunFrames(options.Frames ?? DesktopOptions.HeadlessDefaultFrames);
        headless.Shutdown();
        return 0;
    }
}
