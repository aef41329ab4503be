/// <summary>How a model of a stage piece is drawn in the window in place of its plain box.</summary>
internal enum ModelKind
{
    /// <summary>The piece's own meshes, as they are.</summary>
    None,
    Table,
    Chair,
    Sofa,
    /// <summary>A light cardboard box.</summary>
    Carton,
    /// <summary>A heavy crate in a frame: what an obstacle of no other model looks like.</summary>
    Crate,
    Bookcase,
    Ledge,
    Cart,
}
