using TiltRoom.Platform;

/// <summary>What a piece of the stage is (sofa, table, block, ...), for whoever draws it.</summary>
internal sealed class StagePiece : Component
{
    public PieceKind Kind { get; init; }
}
