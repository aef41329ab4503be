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
            Directory.CreateDirectory(folder);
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
        // Written beside and moved over, so a timer firing meanwhile never reads half a picture.
        var part = path[..^".png".Length] + ".part.png";
        fixed (uint* p = sprite.Pixels)
        {
            var image = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!ExportImage(image, part))
            {
                Log.Warning($"The reminders' icon could not be written to {path}.");
                return;
            }
        }
        File.Move(part, path, overwrite: true);
    }
}
