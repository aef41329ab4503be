using System.Globalization;
using System.Numerics;
using System.Text;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests.PlayField;

/// <summary>A stage's built object tree as text: every object with its placement and the parts that shape play.</summary>
internal static class StageTree
{
    public static string Describe(SceneObject root)
    {
        var sb = new StringBuilder();
        Walk(sb, root, root.Name);
        return sb.ToString();
    }

    private static void Walk(StringBuilder sb, SceneObject o, string path)
    {
        var t = o.Transform;
        sb.Append(path).Append(" tag=").Append(o.Tag).Append(" at=").Append(V(t.LocalPosition)).Append(" rot=").Append(V(t.LocalEulerAngles)).Append(" scale=").Append(V(t.LocalScale)).Append('\n');
        foreach (var c in o.Components)
        {
            string? line = c switch
            {
                BoxCollider b => $"box size={V(b.Size)} centre={V(b.Center)} trigger={b.IsTrigger}",
                RigidBody r => $"body mass={F(r.Mass)} friction={F(r.Friction)}",
                MeshShape m => $"mesh {m.Kind} size={V(m.Size)} offset={V(m.Offset)} colour={B(m.Color.R)},{B(m.Color.G)},{B(m.Color.B)},{B(m.Color.A)}",
                StageMoverScript s => $"mover interval={F(s.AngleInterval)} angle={F(s.RoomAngle)} speed={F(s.RotSpeed)} goal-camera={V(s.GoalOffset)}",
                AudioSource a => $"audio {a.Clip?.Name} volume={F(a.Volume)}",
                // What the builder adds for the bot and the renderer does not shape play.
                StageInfo or DrawTraits => null,
                _ => c.GetType().Name,
            };
            if (line is not null)
            {
                sb.Append("  ").Append(line).Append('\n');
            }
        }
        foreach (var child in t.Children)
        {
            Walk(sb, child.SceneObject, path + "/" + child.SceneObject.Name);
        }
    }

    /// <summary>Equal lines, but for colours a byte apart: a file gives colours to the byte, shades are worked out from them.</summary>
    public static bool SameLine(string expected, string actual)
    {
        var e = expected.Split("colour=");
        var a = actual.Split("colour=");
        if (e.Length != a.Length || e[0] != a[0])
        {
            return false;
        }
        return e.Length == 1 || e[1].Split(',').Zip(a[1].Split(','), (x, y) => Math.Abs(int.Parse(x, CultureInfo.InvariantCulture) - int.Parse(y, CultureInfo.InvariantCulture)) <= 1).All(ok => ok);
    }

    private static string F(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    // Colours to the byte: a file writes them as #RRGGBB.
    private static int B(float f) => (int)MathF.Round(f * 255f);

    private static string V(Vector3 v) => $"({F(v.X)} {F(v.Y)} {F(v.Z)})";
}
