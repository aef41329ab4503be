/// <summary>What one piece of a stage is; the renderer may draw each kind its own way.</summary>
internal enum PieceKind
{
    /// <summary>An inner wall: fixed, blocks the way.</summary>
    Wall,

    /// <summary>A raised board along a side wall, fixed; what stands on it slides down onto whoever is below.</summary>
    Ledge,
    Sofa,
    Table,
    Chair,

    /// <summary>A tall loose bookcase: it topples when the room tilts.</summary>
    Shelf,
    Crate,

    /// <summary>A trolley on castors: it rolls at the slightest tilt.</summary>
    Cart,

    /// <summary>An obstacle: a heavy block that squashes.</summary>
    Block,
    Coin,
    Star,
}
