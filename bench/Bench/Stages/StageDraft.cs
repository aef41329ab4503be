using System.Globalization;
using System.Numerics;
using System.Text;
using TiltRoom.Platform;

namespace TiltRoom.Bench.Stages;

/// <summary>One piece of a drafted stage, as its file gives it: where it stands (bottom centre), and only what differs from its kind.</summary>
public sealed record DraftPiece(string Kind, Vector3 Position)
{
    public string? Name { get; init; }

    public Vector3? Size { get; init; }

    /// <summary>Degrees about the vertical.</summary>
    public float Rotation { get; init; }

    public float? Mass { get; init; }

    public bool Obstacle { get; init; }

    /// <summary>"#RRGGBB".</summary>
    public string? Color { get; init; }
}

/// <summary>A stage as the generator drafts it, before it is a file.</summary>
public sealed record StageDraft
{
    /// <summary>How hard the generator meant it, 0 to 1 (not written to the file).</summary>
    public float Knob { get; init; }

    public float Width { get; init; } = StageDefaults.Width;

    public float Length { get; init; } = StageDefaults.Length;

    public float WallHeight { get; init; } = StageDefaults.WallHeight;

    public string FloorColor { get; init; } = Hex(StageDefaults.FloorColor);

    public string WallColor { get; init; } = Hex(StageDefaults.WallColor);

    public float Interval { get; init; } = StageDefaults.Interval;

    public float Angle { get; init; } = StageDefaults.Angle;

    public float Speed { get; init; } = StageDefaults.Speed;

    public Vector3 Respawn { get; init; }

    public Vector3 Goal { get; init; }

    /// <summary>The goal view, from the goal: set back as the hand-made stages' are, so the picture keeps the character anywhere on the pad.</summary>
    public Vector3 GoalCamera { get; init; } = new(0f, 1.8f, -7.5f);

    public IReadOnlyList<DraftPiece> Pieces { get; init; } = [];

    /// <summary>
    /// The stage file, laid out as the hand-made ones are (one piece a line, the fields in the same order) so a
    /// designer can touch it up; the same draft always gives the same bytes.
    /// </summary>
    public string ToJson()
    {
        var s = new StringBuilder();
        s.Append("{\n");
        s.Append(Invariant($"  \"room\": {{\"width\": {N(Width)}, \"length\": {N(Length)}, \"wallHeight\": {N(WallHeight)}, \"floorColor\": \"{FloorColor}\", \"wallColor\": \"{WallColor}\"}},\n"));
        s.Append(Invariant($"  \"tilt\": {{\"interval\": {N(Interval)}, \"angle\": {N(Angle)}, \"speed\": {N(Speed)}}},\n"));
        s.Append(Invariant($"  \"respawn\": {{\"position\": {V(Respawn)}}},\n"));
        s.Append(Invariant($"  \"goal\": {{\"position\": {V(Goal)}, \"camera\": {V(GoalCamera)}}},\n"));
        s.Append("  \"pieces\": [\n");
        for (var i = 0; i < Pieces.Count; i++)
        {
            var p = Pieces[i];
            s.Append("    {\"kind\": \"").Append(p.Kind).Append('"');
            if (p.Name is not null)
            {
                s.Append(", \"name\": \"").Append(p.Name).Append('"');
            }
            s.Append(", \"position\": ").Append(V(p.Position));
            if (p.Size is { } size)
            {
                s.Append(", \"size\": ").Append(V(size));
            }
            if (p.Rotation != 0f)
            {
                s.Append(", \"rotation\": ").Append(N(p.Rotation));
            }
            if (p.Mass is { } mass)
            {
                s.Append(", \"mass\": ").Append(N(mass));
            }
            if (p.Obstacle)
            {
                s.Append(", \"obstacle\": true");
            }
            if (p.Color is not null)
            {
                s.Append(", \"color\": \"").Append(p.Color).Append('"');
            }
            s.Append(i + 1 < Pieces.Count ? "},\n" : "}\n");
        }
        s.Append("  ]\n}\n");
        return s.ToString();
    }

    private static string Invariant(FormattableString f) => f.ToString(CultureInfo.InvariantCulture);

    /// <summary>A number as a designer writes it: at most two decimals, no trailing zeros, never "-0".</summary>
    public static string N(float x)
    {
        var r = MathF.Round(x, 2);
        return (r == 0f ? 0f : r).ToString("0.##", CultureInfo.InvariantCulture);
    }

    /// <summary>A colour as a file gives it, "#RRGGBB".</summary>
    public static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture, $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}");

    private static int Byte(float channel) => (int)MathF.Round(channel * 255f);

    private static string V(Vector3 v) => $"[{N(v.X)}, {N(v.Y)}, {N(v.Z)}]";
}
