namespace TiltRoom.Platform.Tests;

/// <summary>
/// The test assembly doubles as a child process for the crash drill:
/// <c>dotnet Platform.Tests.dll store-writer DIR</c> raises a counter in the store of DIR and
/// prints each value once its save has completed.
/// </summary>
public static class StoreWriter
{
    public const string Command = "store-writer";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Command)
        {
            Console.Error.WriteLine($"usage: {Command} DIR");
            return 2;
        }
        var store = PreferenceStore.Open(args[1]);
        var n = store.GetInt("Counter");
        var padding = new string('x', 2000);
        while (true)
        {
            n++;
            store.SetInt("Counter", n);
            // A longer string makes each write span more than one block.
            store.SetString("Padding", padding + n);
            store.Save();
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }
}
