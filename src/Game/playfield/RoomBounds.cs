using System.Numerics;

/// <summary>
/// Whether the character's feet, in a stage's own space, have left its room: past the outer face of a wall (a
/// body pressed into a wall by the solver is still in), up on a wall's top, over the lid or below the floor.
/// </summary>
internal static class RoomBounds
{
    public const float WallThickness = 0.5f;

    /// <summary>Half the character's width: its feet can stand this far from a wall's edge and still be on it.</summary>
    private const float HalfBody = 0.4f;

    public static bool Escaped(StageLayout room, Vector3 local)
    {
        var ax = MathF.Abs(local.X);
        var az = MathF.Abs(local.Z);
        if (ax > room.HalfWidth + WallThickness || az > room.HalfLength + WallThickness
            || local.Y > StageLayout.LidHeight || local.Y < -1f)
        {
            return true;
        }
        var overWall = ax > room.HalfWidth - HalfBody || az > room.HalfLength - HalfBody;
        return overWall && local.Y > room.WallHeight;
    }
}
