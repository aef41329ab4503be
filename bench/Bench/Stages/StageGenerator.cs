using System.Globalization;
using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Bench.Stages;

/// <summary>
/// Drafts rooms from the pieces the hand-made stages use: rows of walls with gaps (and now and then a corridor)
/// between the start and the goal, hazards in the stretches between them (blocks, heavy crates and trolleys, falling
/// bookcases, ledges with blocks that drop), loose furniture, coins along the way and stars off it. The knob (0 to 1)
/// leans every choice towards the harder end: longer rooms, narrower gaps, more hazards, a faster, steeper tilt.
/// Candidate <c>index</c> of a seed depends on nothing else, so the same seed drafts the same rooms in any order.
/// </summary>
public static class StageGenerator
{
    private const float Grid = 0.1f;
    private static readonly float WallThickness = StageDefaults.Kinds["wall"].Size.Z;
    private static readonly float WallHeight = StageDefaults.Kinds["wall"].Size.Y;

    /// <summary>The room's own seed: candidate <paramref name="index"/> of <paramref name="seed"/>.</summary>
    public static int RoomSeed(int seed, int index)
    {
        // A fixed mix (not HashCode, which changes with every process).
        var h = (uint)seed * 0x9E3779B1u ^ (uint)index * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0xC2B2AE3Du;
        h ^= h >> 13;
        return (int)(h & 0x7FFFFFFF);
    }

    /// <summary>Draws the knob from [<paramref name="low"/>, <paramref name="high"/>] and drafts the room.</summary>
    public static StageDraft Candidate(int seed, int index, float low = 0f, float high = 1f)
    {
        var random = new Random(RoomSeed(seed, index));
        var knob = Math.Clamp(low + (float)random.NextDouble() * (high - low), 0f, 1f);
        return new Drafting(random, knob).Draft();
    }

    /// <summary>One room's drafting: the random source, the knob and the boxes taken so far.</summary>
    private sealed class Drafting(Random random, float knob)
    {
        private readonly List<(Vector3 Min, Vector3 Max)> _taken = [];
        private readonly List<DraftPiece> _walls = [];
        private readonly List<DraftPiece> _furniture = [];
        private readonly List<DraftPiece> _hazards = [];
        private readonly List<DraftPiece> _pickups = [];
        private readonly Dictionary<string, int> _names = [];
        private float _hw;
        private float _hl;
        private Vector3 _respawn;
        private Vector3 _goal;

        public StageDraft Draft()
        {
            var width = Pick((9f, 6), (10f, 2), (12f, knob * 2f));
            var length = Math.Clamp(2f * MathF.Round(12f + knob * 4f + Range(-1f, 1.5f)), 24f, 36f);
            _hw = width / 2f;
            _hl = length / 2f;
            _respawn = new Vector3(0f, 0f, -(_hl - 2f));
            _goal = new Vector3(0f, 0f, _hl - 2f);

            var rows = Rows();
            var path = new List<Vector3> { _respawn };
            foreach (var (z, kind, side) in rows)
            {
                path.Add(Row(z, kind, side));
            }
            path.Add(_goal);

            var stretches = Stretches(rows);
            var hazards = (int)MathF.Round(1.5f + knob * 6.5f + Range(-1f, 1f));
            for (var i = 0; i < hazards; i++)
            {
                Hazard(stretches[random.Next(stretches.Count)]);
            }
            var furniture = 1 + random.Next(2 + (int)(knob * 2f));
            for (var i = 0; i < furniture; i++)
            {
                Furniture(stretches[random.Next(stretches.Count)]);
            }
            Coins(path);
            Stars(stretches, 1 + random.Next(3));

            var hue = Range(0f, 360f);
            return new StageDraft
            {
                Knob = knob,
                Width = width,
                Length = length,
                FloorColor = Hsv(hue, Range(0.16f, 0.28f), Range(0.8f, 0.88f)),
                WallColor = Hsv(hue, Range(0.05f, 0.09f), Range(0.94f, 0.97f)),
                Interval = Math.Clamp(MathF.Round((5f - knob * 1.6f + Range(-0.3f, 0.3f)) * 2f) / 2f, 3f, 5f),
                Angle = Math.Clamp(MathF.Round(30f + knob * 8f + Range(-1f, 1f)), 28f, 40f),
                Speed = Math.Clamp(5f * MathF.Round((30f + knob * 28f + Range(-4f, 4f)) / 5f), 30f, 60f),
                Respawn = _respawn,
                Goal = _goal,
                Pieces = [.. _walls, .. _furniture, .. _hazards, .. _pickups],
            };
        }

        private enum RowKind { Side, Middle, Corridor }

        /// <summary>The rows of walls across the room, evenly spread between the start and the goal.</summary>
        private List<(float Z, RowKind Kind, int Side)> Rows()
        {
            var first = _respawn.Z + 4f;
            var last = _goal.Z - 3.5f;
            var spacing = 7f - knob * 1.8f + Range(-0.5f, 0.5f);
            var n = Math.Clamp((int)((last - first) / spacing) + 1, 1, 5);
            var side = random.Next(2) == 0 ? -1 : 1;
            var rows = new List<(float, RowKind, int)>();
            for (var i = 0; i < n; i++)
            {
                var z = n == 1 ? (first + last) / 2f : first + i * (last - first) / (n - 1);
                z = Snap(z + Range(-0.4f, 0.4f));
                // A corridor needs room before and after it; a middle gap breaks the zigzag now and then.
                var roll = random.NextDouble();
                var kind = roll < 0.14 && spacing > 5.8f && n > 1 ? RowKind.Corridor : roll < 0.3 ? RowKind.Middle : RowKind.Side;
                rows.Add((z, kind, side));
                if (kind == RowKind.Side)
                {
                    side = -side;
                }
            }
            return rows;
        }

        /// <summary>Builds one row; returns the middle of its way through.</summary>
        private Vector3 Row(float z, RowKind kind, int side)
        {
            var gap = Snap(3.3f + (_hw - 4.5f) * 0.5f - knob * 0.5f + Range(-0.2f, 0.2f));
            switch (kind)
            {
                case RowKind.Corridor:
                    var length = Snap(Range(5f, 6f));
                    var x = Snap(Range(1.1f, 1.25f));
                    Wall(new Vector3(-x, 0f, z), new Vector3(WallThickness, WallHeight, length), 0f);
                    Wall(new Vector3(x, 0f, z), new Vector3(WallThickness, WallHeight, length), 0f);
                    return new Vector3(0f, 0f, z);
                case RowKind.Middle:
                    var half = Snap((2f * _hw - gap) / 2f);
                    var turn = random.NextDouble() < 0.4 ? MathF.Round(Range(10f, 25f)) : 0f;
                    foreach (var s in new[] { -1, 1 })
                    {
                        var (hx, _) = Spread(half, turn);
                        Wall(new Vector3(s * SnapIn(_hw - hx), 0f, z), new Vector3(half, WallHeight, WallThickness), s * turn);
                    }
                    return new Vector3(0f, 0f, z);
                default:
                    var span = Snap(2f * _hw - gap);
                    var angle = random.NextDouble() < 0.15 + 0.25 * knob ? MathF.Round(Range(8f, 16f)) * (random.Next(2) == 0 ? -1 : 1) : 0f;
                    var (wx, _) = Spread(span, angle);
                    Wall(new Vector3(side * SnapIn(_hw - wx), 0f, z), new Vector3(span, WallHeight, WallThickness), angle);
                    return new Vector3(Snap(-side * (_hw - gap / 2f)), 0f, z);
            }
        }

        /// <summary>Half the extent across and along the room of a wall of <paramref name="span"/> turned by <paramref name="degrees"/>.</summary>
        private static (float X, float Z) Spread(float span, float degrees)
        {
            var a = MathF.Abs(degrees) * MathF.PI / 180f;
            return (span / 2f * MathF.Cos(a) + WallThickness / 2f * MathF.Sin(a), span / 2f * MathF.Sin(a) + WallThickness / 2f * MathF.Cos(a));
        }

        private void Wall(Vector3 at, Vector3 size, float degrees)
        {
            var (hx, hz) = Spread(size.X, degrees);
            if (size.Z > size.X)
            {
                (hx, hz) = (size.X / 2f, size.Z / 2f);
            }
            _taken.Add((at - new Vector3(hx, 0f, hz), at + new Vector3(hx, size.Y, hz)));
            _walls.Add(new DraftPiece("wall", at) { Size = size, Rotation = degrees });
        }

        /// <summary>The stretches of floor between the rows (z from, z to), the first from the start, the last to the goal.</summary>
        private List<(float From, float To)> Stretches(List<(float Z, RowKind Kind, int Side)> rows)
        {
            var edges = new List<float> { -_hl + 0.5f };
            foreach (var r in rows)
            {
                edges.Add(r.Z);
            }
            edges.Add(_hl - 0.5f);
            var list = new List<(float, float)>();
            for (var i = 0; i + 1 < edges.Count; i++)
            {
                if (edges[i + 1] - edges[i] > 2.4f)
                {
                    list.Add((edges[i] + 1.1f, edges[i + 1] - 1.1f));
                }
            }
            return list;
        }

        private void Hazard((float From, float To) stretch)
        {
            var kind = Pick(("block", 3f), ("big", knob * 2f), ("crate", 1f + knob * 2f), ("cart", knob * 1.5f), ("shelf", 1f), ("ledge", 0.3f + knob * 1.2f));
            var side = random.Next(2) == 0 ? -1f : 1f;
            switch (kind)
            {
                case "block":
                    Place("block", null, stretch, Across(side, 1.5f), null, p => p);
                    break;
                case "big":
                    Place("block", null, stretch, Across(side, 1.5f), new Vector3(1.4f), p => p with { Mass = 12f, Color = "#8C1A59" });
                    break;
                case "crate":
                    Place("crate", "HeavyCrate", stretch, Across(side, 1.3f), new Vector3(1.1f), p => p with { Mass = 14f, Obstacle = true });
                    break;
                case "cart":
                    Place("cart", "HeavyCart", stretch, Across(side, 1.5f), null, p => p with { Mass = 6f, Obstacle = true });
                    break;
                case "shelf":
                    Place("shelf", "FallingShelf", stretch, () => side * (_hw - 0.8f), null, p => p with { Rotation = 90f, Obstacle = true });
                    break;
                default:
                    Ledge(stretch, side);
                    break;
            }
        }

        /// <summary>A board high on a side wall with one or two blocks on it that slide off onto whoever is below.</summary>
        private void Ledge((float From, float To) stretch, float side)
        {
            var length = Snap(Range(4f, 5f));
            if (stretch.To - stretch.From < length || _walls.Count(w => w.Kind == "ledge") >= 2)
            {
                return;
            }
            var z = Snap(Range(stretch.From + length / 2f, stretch.To - length / 2f));
            var x = Snap(side * (_hw - 0.8f));
            var at = new Vector3(x, 2.1f, z);
            var size = new Vector3(1.6f, 0.2f, length);
            if (!Free(at, size))
            {
                return;
            }
            Take(at, size);
            _walls.Add(new DraftPiece("ledge", at) { Size = size });
            var droppers = 1 + random.Next(2);
            for (var i = 0; i < droppers; i++)
            {
                var dz = droppers == 1 ? z : Snap(z + (i == 0 ? -1f : 1f) * length / 4f);
                var block = new Vector3(x, 2.3f, dz);
                var cube = new Vector3(0.9f);
                if (Free(block, cube))
                {
                    Take(block, cube);
                    _hazards.Add(new DraftPiece("block", block) { Name = Name("Dropper"), Size = cube, Mass = 5f });
                }
            }
        }

        private void Furniture((float From, float To) stretch)
        {
            var kind = Pick(("sofa", 2f), ("table", 2f), ("chair", 2f), ("crate", 1.5f), ("cart", 1f), ("shelf", 0.7f));
            var side = random.Next(2) == 0 ? -1f : 1f;
            var turn = kind == "shelf" ? 90f : random.NextDouble() < 0.3 ? MathF.Round(Range(-30f, 30f)) : 0f;
            Place(kind, null, stretch, Across(side, 1.8f), null, p => p with { Rotation = turn });
        }

        /// <summary>Somewhere across the room on one side: up to <paramref name="inset"/> from the side wall, never in the middle.</summary>
        private Func<float> Across(float side, float inset) => () => side * Range(_hw - inset - 0.6f, _hw - inset + 0.3f);

        /// <summary>Puts a loose piece somewhere free in the stretch, off the start and the goal pad; gives up after a few tries.</summary>
        private void Place(string kind, string? stem, (float From, float To) stretch, Func<float> x, Vector3? size, Func<DraftPiece, DraftPiece> shape)
        {
            var box = size ?? StageVetting.DefaultSize(kind);
            for (var attempt = 0; attempt < 12; attempt++)
            {
                var at = new Vector3(Snap(x()), 0f, Snap(Range(stretch.From, stretch.To)));
                var piece = shape(new DraftPiece(kind, at) { Name = stem is null ? null : Name(stem), Size = size });
                var turned = MathF.Abs(piece.Rotation) > 45f ? new Vector3(box.Z, box.Y, box.X) : (box * (1f + MathF.Abs(piece.Rotation) / 90f)) with { Y = box.Y };
                var start = Vector2.Distance(new(at.X, at.Z), new(_respawn.X, _respawn.Z));
                var goal = Vector2.Distance(new(at.X, at.Z), new(_goal.X, _goal.Z));
                var inside = MathF.Abs(at.X) + turned.X / 2f <= _hw && MathF.Abs(at.Z) + turned.Z / 2f <= _hl;
                if (inside && start > (piece.Obstacle || kind == "block" ? 3.5f : 2.2f) && goal > 2.2f && Free(at, turned, margin: 0.2f))
                {
                    Take(at, turned);
                    (piece.Obstacle || kind == "block" ? _hazards : _furniture).Add(piece);
                    return;
                }
                if (stem is not null)
                {
                    _names[stem]--;
                }
            }
        }

        /// <summary>Coins along the way: in each gap and halfway between gaps, a hand-made stage's dozen at most.</summary>
        private void Coins(List<Vector3> path)
        {
            var spots = new List<Vector3>();
            for (var i = 0; i + 1 < path.Count; i++)
            {
                var (a, b) = (path[i], path[i + 1]);
                spots.AddRange(Vector3.Distance(a, b) > 7f ? [Vector3.Lerp(a, b, 0.33f), Vector3.Lerp(a, b, 0.66f)] : [Vector3.Lerp(a, b, 0.5f)]);
                if (i + 2 < path.Count)
                {
                    spots.Add(b);
                }
            }
            // Thinned evenly along the way, never by the start.
            var step = Math.Max(1f, spots.Count / 11f);
            for (var f = 0f; f < spots.Count; f += step)
            {
                Pickup("coin", spots[(int)f]);
            }
        }

        /// <summary>Stars off the way, in the corners behind the walls, where the tilt carries the hazards.</summary>
        private void Stars(List<(float From, float To)> stretches, int count)
        {
            for (var tries = 0; tries < 12 && _pickups.Count(p => p.Kind == "star") < count; tries++)
            {
                var s = stretches[random.Next(stretches.Count)];
                var side = random.Next(2) == 0 ? -1f : 1f;
                Pickup("star", new Vector3(side * (_hw - 0.7f), 0f, Range(s.From, s.To)));
            }
        }

        private void Pickup(string kind, Vector3 at)
        {
            at = new Vector3(Snap(at.X), 0f, Snap(at.Z));
            if (Vector2.Distance(new(at.X, at.Z), new(_respawn.X, _respawn.Z)) > 1.5f && Free(at, Piece.PickupBox, margin: 0.1f))
            {
                Take(at, Piece.PickupBox);
                _pickups.Add(new DraftPiece(kind, at));
            }
        }

        private bool Free(Vector3 at, Vector3 size, float margin = 0f)
        {
            var min = at - new Vector3(size.X / 2f + margin, 0f, size.Z / 2f + margin);
            var max = at + new Vector3(size.X / 2f + margin, size.Y, size.Z / 2f + margin);
            foreach (var (lo, hi) in _taken)
            {
                if (min.X < hi.X && lo.X < max.X && min.Y < hi.Y && lo.Y < max.Y && min.Z < hi.Z && lo.Z < max.Z)
                {
                    return false;
                }
            }
            return true;
        }

        private void Take(Vector3 at, Vector3 size) =>
            _taken.Add((at - new Vector3(size.X / 2f, 0f, size.Z / 2f), at + new Vector3(size.X / 2f, size.Y, size.Z / 2f)));

        private string Name(string stem)
        {
            var n = _names.GetValueOrDefault(stem) + 1;
            _names[stem] = n;
            return stem + n.ToString(CultureInfo.InvariantCulture);
        }

        private float Range(float low, float high) => low + (float)random.NextDouble() * (high - low);

        private T Pick<T>(params (T Value, float Weight)[] choices)
        {
            var total = choices.Sum(c => c.Weight);
            var roll = (float)random.NextDouble() * total;
            foreach (var (value, weight) in choices)
            {
                roll -= weight;
                if (roll < 0f)
                {
                    return value;
                }
            }
            return choices[^1].Value;
        }

        private static float Snap(float v) => MathF.Round(v / Grid) * Grid;

        /// <summary>Snapped towards nought, so a wall against the room's side never pokes through it.</summary>
        private static float SnapIn(float v) => MathF.Floor(v / Grid + 1e-3f) * Grid;

        private static string Hsv(float hue, float saturation, float value)
        {
            var c = value * saturation;
            var x = c * (1f - MathF.Abs(hue / 60f % 2f - 1f));
            var (r, g, b) = (hue / 60f) switch
            {
                < 1f => (c, x, 0f),
                < 2f => (x, c, 0f),
                < 3f => (0f, c, x),
                < 4f => (0f, x, c),
                < 5f => (x, 0f, c),
                _ => (c, 0f, x),
            };
            var m = value - c;
            return StageDraft.Hex(new Color(r + m, g + m, b + m));
        }
    }
}
