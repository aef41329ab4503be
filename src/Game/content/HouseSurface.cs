/// <summary>The surfaces of the house around the tilting room.</summary>
internal enum HouseSurface
{
    None,

    /// <summary>Papered, with a skirting board along the floor and windows.</summary>
    Wall,

    /// <summary>Boards, darker towards the walls.</summary>
    Floor,

    /// <summary>Plaster with beams.</summary>
    Ceiling,
}
