using Raylib_cs;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>Writes the reminders' icons as pictures where the session's notifier looks for them.</summary>
public static class ReminderIcons
{
    public static void Export(GameEngine engine)
    {
        if (LocalNotifications.Of(engine).Handover.Timers?.IconFolder is not { } folder)
        {
            return;
        }
        // This may run before the window sets the log level; raylib's file lines are not the player's business.
        SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            SafeFile.EnsureFolder(folder);
            foreach (var name in PlayerSkins.NotificationIcons)
            {
                if (engine.Resources.Load<Sprite>(name) is { } sprite)
                {
                    Write(sprite, Path.Combine(folder, name + ".png"));
                }
            }
        }
        catch (Exception e) when (DesktopHost.IsDataFolderFault(e))
        {
            Log.Warning($"The reminders' icons could not be written to {folder}: {e.Message}");
        }
    }

    private static unsafe void Write(Sprite sprite, string path)
    {
        // Encoded in memory and written whole (a temporary file renamed over), so a timer firing meanwhile never
        // reads half a picture, and a link planted at either name is never written through. What a crash left
        // half-written, under the temporary name or the one older versions used, goes first.
        SafeFile.DeleteTemporaries(path);
        SafeFile.TryDelete(path[..^".png".Length] + ".part.png");
        byte[] png;
        fixed (uint* p = sprite.Pixels)
        {
            var image = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var size = 0;
            var type = ".png"u8;
            byte* data;
            fixed (byte* t = type)
            {
                data = ExportImageToMemory(image, (sbyte*)t, &size);
            }
            if (data is null || size <= 0)
            {
                Log.Warning($"The reminders' icon could not be made for {path}.");
                return;
            }
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            MemFree(data);
        }
        SafeFile.WriteAtomically(path, png);
    }
}
