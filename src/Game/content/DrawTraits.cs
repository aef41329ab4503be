using TiltRoom.Platform;

/// <summary>
/// What the window needs to draw an object as what it is, put on it by whoever builds it. Physics and the
/// scripts never read it, so the game plays the same with or without a window.
/// </summary>
internal sealed class DrawTraits : Component
{
    /// <summary>The model drawn in the object's box.</summary>
    public ModelKind Model { get; init; }

    /// <summary>On a room's floor, its pattern (1 to 5); 0 on anything else.</summary>
    public int FloorPattern { get; init; }

    /// <summary>A band across the floor, drawn as a faint shadow over the floor's pattern.</summary>
    public bool FloorBand { get; init; }

    public LimbSide Limb { get; init; }

    /// <summary>The character the player steers: the camera keeps it in sight.</summary>
    public bool IsPlayer { get; init; }

    /// <summary>The goal pad, which the window points to while it is out of sight.</summary>
    public bool Goal { get; init; }

    /// <summary>A piece of the room that fades out while it stands between the camera and the character.</summary>
    public bool FadesWhenCovering { get; init; }

    /// <summary>Part of the house around the room, drawn with its surface: papered wall, boarded floor, ceiling.</summary>
    public HouseSurface House { get; init; }

    /// <summary>A frame of a result panel that shows the character's portrait.</summary>
    public bool PortraitFrame { get; init; }

    /// <summary>The portrait of a lost level: the character drawn flattened, still front-on.</summary>
    public bool PortraitFlattened { get; init; }

    /// <summary>The pattern of the floor of stage <paramref name="stage"/>: the five patterns in turn, 1 for a stage of no number.</summary>
    public static int FloorPatternOf(int stage) => stage >= 1 ? (stage - 1) % 5 + 1 : 1;
}
