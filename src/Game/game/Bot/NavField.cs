using System.Numerics;
using TiltRoom.Platform;

/// <summary>
/// A distance-to-goal field over a stage's floor on a half-unit grid, in the stage's local x-z plane.
/// Walls block; cells close to a wall cost more, so the way keeps clear of them where it can.
/// </summary>
internal sealed class NavField
{
    private const float Cell = 0.5f;
    private const float Clearance = 0.55f;
    private const float NearWallCost = 4f;

    private readonly float _hw;
    private readonly float _hl;
    private readonly int _nx;
    private readonly int _nz;
    private readonly float[] _dist;
    private readonly bool[] _blocked;

    public NavField(StageLayout layout)
    {
        _hw = layout.HalfWidth;
        _hl = layout.HalfLength;
        _nx = (int)MathF.Ceiling(2f * _hw / Cell);
        _nz = (int)MathF.Ceiling(2f * _hl / Cell);
        _dist = new float[_nx * _nz];
        _blocked = new bool[_nx * _nz];
        var cost = new float[_nx * _nz];
        var walls = layout.Pieces.Where(p => p.Kind == PieceKind.Wall).ToArray();
        var turns = walls.Select(w => Quaternion.Inverse(MathUtil.FromEuler(w.Rotation))).ToArray();
        for (var z = 0; z < _nz; z++)
        {
            for (var x = 0; x < _nx; x++)
            {
                var c = Centre(x, z);
                var edge = MathF.Min(_hw - MathF.Abs(c.X), _hl - MathF.Abs(c.Y));
                var clearance = edge;
                for (var k = 0; k < walls.Length; k++)
                {
                    var w = walls[k];
                    // In the wall's own frame, so a turned wall blocks where it stands.
                    var d = Vector3.Transform(new Vector3(c.X - w.Position.X, 0f, c.Y - w.Position.Z), turns[k]);
                    var dx = MathF.Max(0f, MathF.Abs(d.X) - w.Size.X / 2f);
                    var dz = MathF.Max(0f, MathF.Abs(d.Z) - w.Size.Z / 2f);
                    clearance = MathF.Min(clearance, MathF.Sqrt(dx * dx + dz * dz));
                }
                var i = z * _nx + x;
                _blocked[i] = clearance < 0.3f;
                cost[i] = clearance < Clearance ? NearWallCost : 1f;
            }
        }
        Array.Fill(_dist, float.MaxValue);
        var goal = Index(new Vector2(layout.Goal.X, layout.Goal.Z));
        _dist[goal] = 0f;
        // Dijkstra over eight neighbours; the grid is small enough for a plain sorted set.
        var open = new SortedSet<(float D, int I)> { (0f, goal) };
        while (open.Count > 0)
        {
            var (d, i) = open.Min;
            open.Remove(open.Min);
            if (d > _dist[i])
            {
                continue;
            }
            int cx = i % _nx, cz = i / _nx;
            foreach (var (ox, oz) in Steps)
            {
                int x = cx + ox, z = cz + oz;
                if (!Walkable(x, z) || ox != 0 && oz != 0 && (!Walkable(cx + ox, cz) || !Walkable(cx, cz + oz)))
                {
                    continue;
                }
                var j = z * _nx + x;
                var nd = d + (ox != 0 && oz != 0 ? 1.4142f : 1f) * cost[j];
                if (nd < _dist[j])
                {
                    _dist[j] = nd;
                    open.Add((nd, j));
                }
            }
        }
    }

    private static readonly (int X, int Z)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    /// <summary>The one of eight directions (x, z in -1..1) that leads downhill towards the goal from a local point.</summary>
    public (int X, int Z) Direction(Vector2 local)
    {
        var i = Index(local);
        int cx = i % _nx, cz = i / _nx;
        var best = _dist[i];
        (int, int) dir = (0, 0);
        foreach (var (ox, oz) in Steps)
        {
            int x = cx + ox, z = cz + oz;
            if (!Walkable(x, z) || ox != 0 && oz != 0 && (!Walkable(cx + ox, cz) || !Walkable(cx, cz + oz)))
            {
                continue;
            }
            var d = _dist[z * _nx + x];
            if (d < best - 1e-4f)
            {
                best = d;
                dir = (ox, oz);
            }
        }
        return dir;
    }

    public float Distance(Vector2 local) => _dist[Index(local)];

    /// <summary>Whether the goal can be reached from a local point over the floor, round the walls.</summary>
    public bool Reaches(Vector2 local) => _dist[Index(local)] < float.MaxValue;

    private bool Walkable(int x, int z) => x >= 0 && z >= 0 && x < _nx && z < _nz && !_blocked[z * _nx + x];

    private Vector2 Centre(int x, int z) => new(-_hw + (x + 0.5f) * Cell, -_hl + (z + 0.5f) * Cell);

    private int Index(Vector2 local)
    {
        var x = Math.Clamp((int)((local.X + _hw) / Cell), 0, _nx - 1);
        var z = Math.Clamp((int)((local.Y + _hl) / Cell), 0, _nz - 1);
        return z * _nx + x;
    }
}
