namespace TiltRoom.Bench;

/// <summary>Squashes the player as the hit judges would report it, for benches that need a lost life on cue.</summary>
internal static class SquashReport
{
    /// <summary>
    /// A wall entering one judge of a pair and an obstacle the other: <paramref name="kind"/> 0 the pair along the
    /// character's z, 1 the pair along its x, 2 the judge above (alone). <paramref name="tag"/> keeps each squash's
    /// objects apart, as the player counts an object once.
    /// </summary>
    public static void Send(PlayerControllScript player, int kind, string tag)
    {
        var (first, second) = kind switch
        {
            0 => ("Box1", "Box2"),
            1 => ("Box3", "Box4"),
            _ => ("Box5", "Box5"),
        };
        player.ObstacleFlg = false;
        player.AddObj(first, "Wall" + tag);
        player.ObstacleFlg = true;
        player.AddObj(second, "Block" + tag);
    }
}
