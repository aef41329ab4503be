using System.Numerics;

namespace TiltRoom.Bench.Stages;

/// <summary>
/// What a stage file must pass before any bot plays it: the game's own reader, a goal and pickups that can be
/// reached over the floor round the walls, and no piece inside another.
/// </summary>
public static class StageVetting
{
    public static Vector3 DefaultSize(string kind) => StageDefaults.Kinds[kind].Size;

    /// <summary>None when the file may be played; else one line saying what is wrong with it.</summary>
    public static string? Fault(string json, string source)
    {
        var layout = StageFileReader.Parse(json, source, out var error);
        if (layout is null)
        {
            return error;
        }
        // The bots' own floor field: a flood over the floor from the goal, round the walls (loose pieces move).
        var field = new NavField(layout);
        if (!field.Reaches(Flat(layout.Respawn)))
        {
            return $"{source}: the goal cannot be reached from the start";
        }
        foreach (var p in layout.Pieces)
        {
            if (p.IsPickup && !field.Reaches(Flat(p.Position)))
            {
                return $"{source}: {p.Name} cannot be reached";
            }
        }
        var pieces = layout.Pieces;
        for (var i = 0; i < pieces.Length; i++)
        {
            var (min, max) = pieces[i].Bounds();
            if (min.X < -layout.HalfWidth || max.X > layout.HalfWidth || min.Z < -layout.HalfLength || max.Z > layout.HalfLength)
            {
                return $"{source}: {pieces[i].Name} reaches outside the room";
            }
            for (var j = i + 1; j < pieces.Length; j++)
            {
                if (pieces[i].Overlaps(pieces[j]))
                {
                    return $"{source}: {pieces[i].Name} overlaps {pieces[j].Name}";
                }
            }
        }
        return null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
