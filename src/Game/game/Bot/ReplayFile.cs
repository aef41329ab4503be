using System.Globalization;
using TiltRoom.Platform;

/// <summary>
/// A recorded run: the seed, the stage, the number of frames and every pointer event by frame.
/// Text, one item a line, so a replay can be read and edited by hand.
/// </summary>
public sealed class ReplayFile
{
    private const string Header = "tiltroom-replay 1";

    public int Seed { get; init; }

    public int Stage { get; init; }

    public long Frames { get; set; }

    public List<PointerEvent> Events { get; } = [];

    /// <summary>Longest replay read: hours of play at a few dozen bytes an event.</summary>
    public const int MaxFileBytes = 256 << 20;

    public void Save(string path)
    {
        using var w = new StreamWriter(path, append: false);
        w.WriteLine(Header);
        w.WriteLine(Invariant($"seed {Seed}"));
        w.WriteLine(Invariant($"stage {Stage}"));
        w.WriteLine(Invariant($"frames {Frames}"));
        foreach (var e in Events)
        {
            var a = e.Action switch { PointerAction.Press => 'P', PointerAction.Release => 'R', _ => 'M' };
            // "R" keeps full float precision so a replay feeds the very same positions.
            w.WriteLine(Invariant($"{a} {e.Frame} {e.X:R} {e.Y:R}"));
        }
    }

    /// <summary>Reads a replay; a missing or malformed file gives none and a reason.</summary>
    public static ReplayFile? Load(string path, out string error)
    {
        string[] lines;
        try
        {
            // Named by the player: a link is theirs to follow; a pipe or device is still refused.
            lines = SafeFile.ReadAllText(path, MaxFileBytes, followLinks: true).ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read {path}: {e.Message}";
            return null;
        }
        if (lines.Length < 4 || lines[0].Trim() != Header)
        {
            error = $"{path} is not a replay file";
            return null;
        }
        if (!TryField(lines[1], "seed", out var seed) || !TryField(lines[2], "stage", out var stage) || !TryField(lines[3], "frames", out var frames) || frames < 0)
        {
            error = $"{path}: bad header";
            return null;
        }
        var replay = new ReplayFile { Seed = (int)seed, Stage = (int)stage, Frames = frames };
        long lastFrame = 0;
        for (var i = 4; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0)
            {
                continue;
            }
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            PointerAction? action = parts.Length == 4 ? parts[0] switch { "P" => PointerAction.Press, "M" => PointerAction.Move, "R" => PointerAction.Release, _ => null } : null;
            if (action is null
                || !long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame)
                || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                || frame < lastFrame || !float.IsFinite(x) || !float.IsFinite(y))
            {
                error = $"{path}: bad event on line {i + 1}";
                return null;
            }
            lastFrame = frame;
            replay.Events.Add(new PointerEvent(frame, action.Value, x, y));
        }
        error = "";
        return replay;
    }

    private static bool TryField(string line, string name, out long value)
    {
        value = 0;
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length == 2 && parts[0] == name && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= int.MinValue && value <= int.MaxValue;
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
