namespace TiltRoom.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var engine = TiltRoomApp.Start(new GameOptions());
        var host = new TiltRoom.Platform.HeadlessHost(engine);
        host.RunFrames(args.Length);
        return 0;
    }
}
