using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// The game's icon, drawn in code: a tilted floor with a sliding box, the runner and a coin on a sky-blue tile.
/// The window shows it and the release archive ships it as a PNG, so both are the same picture.
/// </summary>
public static class GameIcon
{
    public const int Size = 256;

    // Drawn at twice the size and scaled down, which smooths the edges.
    private const int Canvas = Size * 2;
    private const float TiltDegrees = -11f;

    /// <summary>The sizes the desktop's icon theme is given.</summary>
    public static readonly int[] ThemeSizes = [48, 64, 128, 256];

    /// <summary>A new RGBA image <paramref name="size"/> pixels square (<see cref="Size"/> by default); the caller unloads it.</summary>
    public static Image Create(int size = Size)
    {
        var img = GenImageColor(Canvas, Canvas, Color.Blank);
        RoundedTile(ref img, new Color(110, 190, 240, 255), 100);
        var centre = new Vector2(Canvas / 2f, Canvas / 2f + 40f);
        // The floor slab and its front edge.
        Quad(ref img, centre, new Vector2(-220, 0), new Vector2(220, 0), new Vector2(220, 70), new Vector2(-220, 70), new Color(240, 222, 170, 255));
        Quad(ref img, centre, new Vector2(-220, 70), new Vector2(220, 70), new Vector2(220, 110), new Vector2(-220, 110), new Color(196, 170, 120, 255));
        // The box sliding down the tilt: front face and lid.
        Quad(ref img, centre, new Vector2(-170, -110), new Vector2(-60, -110), new Vector2(-60, 10), new Vector2(-170, 10), new Color(170, 110, 70, 255));
        Quad(ref img, centre, new Vector2(-170, -110), new Vector2(-60, -110), new Vector2(-70, -130), new Vector2(-160, -130), new Color(205, 145, 95, 255));
        // The runner: body, then head.
        ImageDrawCircle(ref img, 340, 230, 62, new Color(235, 110, 40, 255));
        ImageDrawCircle(ref img, 340, 150, 46, new Color(250, 222, 192, 255));
        // A coin.
        ImageDrawCircle(ref img, 150, 130, 44, new Color(200, 150, 20, 255));
        ImageDrawCircle(ref img, 150, 130, 34, new Color(248, 206, 48, 255));
        ImageResize(ref img, size, size);
        return img;
    }

    /// <summary>Writes the icon as a PNG; false (with a log line) when it cannot.</summary>
    public static bool Save(string path, int size = Size)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var img = Create(size);
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            if (!ExportImage(img, full))
            {
                TiltRoom.Platform.Log.Error($"The icon could not be written to {full}.");
                return false;
            }
            return true;
        }
        catch (Exception e) when (DesktopHost.IsDataFolderFault(e))
        {
            TiltRoom.Platform.Log.Error($"The icon could not be written to {path}: {e.Message}");
            return false;
        }
        finally
        {
            UnloadImage(img);
        }
    }

    private static void RoundedTile(ref Image img, Color c, int r)
    {
        ImageDrawRectangle(ref img, r, 0, Canvas - 2 * r, Canvas, c);
        ImageDrawRectangle(ref img, 0, r, Canvas, Canvas - 2 * r, c);
        foreach (var (x, y) in new[] { (r, r), (Canvas - r - 1, r), (r, Canvas - r - 1), (Canvas - r - 1, Canvas - r - 1) })
        {
            ImageDrawCircle(ref img, x, y, r, c);
        }
    }

    /// <summary>A quad given around <paramref name="centre"/> before the tilt.</summary>
    private static void Quad(ref Image img, Vector2 centre, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)
    {
        var turn = Matrix3x2.CreateRotation(TiltDegrees * MathF.PI / 180f);
        Vector2 At(Vector2 p) => centre + Vector2.Transform(p, turn);
        Triangle(ref img, At(a), At(b), At(c), colour);
        Triangle(ref img, At(a), At(c), At(d), colour);
    }

    // Filled whichever way round the corners come.
    private static void Triangle(ref Image img, Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        ImageDrawTriangle(ref img, a, b, c, colour);
        ImageDrawTriangle(ref img, a, c, b, colour);
    }
}
