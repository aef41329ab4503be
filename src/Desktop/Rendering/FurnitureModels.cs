using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>
/// The pieces of the room drawn as what they are: each kind of piece a few meshes laid out in its box, on the
/// same body and collider. Which model a piece takes is on its draw traits.
/// </summary>
internal static class FurnitureModels
{
    private static ModelPart P(PrimitiveKind kind, float x, float y, float z, float sx, float sy, float sz, float shade = 1f)
        => new(kind, new Vector3(x, y, z), new Vector3(sx, sy, sz), shade);

    private static ModelPart B(float x, float y, float z, float sx, float sy, float sz, float shade = 1f)
        => P(PrimitiveKind.Box, x, y, z, sx, sy, sz, shade);

    private static readonly ModelPart[] Table =
    [
        B(0f, 0.42f, 0f, 1f, 0.16f, 1f, 1.08f),
        B(0f, 0.28f, 0f, 0.9f, 0.12f, 0.86f, 0.8f),
        B(-0.43f, -0.08f, -0.4f, 0.07f, 0.84f, 0.11f, 0.78f),
        B(0.43f, -0.08f, -0.4f, 0.07f, 0.84f, 0.11f, 0.78f),
        B(-0.43f, -0.08f, 0.4f, 0.07f, 0.84f, 0.11f, 0.78f),
        B(0.43f, -0.08f, 0.4f, 0.07f, 0.84f, 0.11f, 0.78f),
    ];

    private static readonly ModelPart[] Chair =
    [
        B(0f, -0.02f, 0.04f, 1f, 0.1f, 0.92f, 1.1f),
        B(0f, 0.28f, -0.42f, 1f, 0.44f, 0.14f, 1f),
        B(0f, 0.12f, -0.42f, 0.7f, 0.1f, 0.1f, 0.75f),
        B(-0.4f, -0.28f, -0.4f, 0.14f, 0.46f, 0.14f, 0.75f),
        B(0.4f, -0.28f, -0.4f, 0.14f, 0.46f, 0.14f, 0.75f),
        B(-0.4f, -0.28f, 0.42f, 0.14f, 0.46f, 0.14f, 0.75f),
        B(0.4f, -0.28f, 0.42f, 0.14f, 0.46f, 0.14f, 0.75f),
    ];

    private static readonly ModelPart[] Sofa =
    [
        B(0f, -0.22f, 0.06f, 0.86f, 0.52f, 0.86f, 0.85f),
        B(0f, 0.14f, -0.36f, 1f, 0.72f, 0.28f, 0.95f),
        B(-0.44f, -0.1f, 0.04f, 0.12f, 0.8f, 0.92f, 0.9f),
        B(0.44f, -0.1f, 0.04f, 0.12f, 0.8f, 0.92f, 0.9f),
        B(-0.19f, 0.12f, 0.1f, 0.36f, 0.18f, 0.66f, 1.15f),
        B(0.19f, 0.12f, 0.1f, 0.36f, 0.18f, 0.66f, 1.15f),
        B(-0.2f, 0.38f, -0.26f, 0.34f, 0.3f, 0.12f, 1.1f),
        B(0.2f, 0.38f, -0.26f, 0.34f, 0.3f, 0.12f, 1.1f),
    ];

    /// <summary>A cardboard box: taped along the top and down two sides.</summary>
    private static readonly ModelPart[] Box =
    [
        B(0f, 0f, 0f, 1f, 1f, 1f),
        B(0f, 0.5f, 0f, 0.22f, 0.03f, 1.02f, 1.3f),
        B(0f, 0.3f, 0.5f, 0.22f, 0.4f, 0.03f, 1.3f),
        B(0f, 0.3f, -0.5f, 0.22f, 0.4f, 0.03f, 1.3f),
        B(0f, 0.5f, 0f, 1.01f, 0.02f, 0.04f, 0.6f),
    ];

    /// <summary>A heavy crate: a painted core in a dark frame of posts and beams.</summary>
    private static readonly ModelPart[] Crate =
    [
        B(0f, 0f, 0f, 0.96f, 0.96f, 0.96f),
        B(-0.45f, 0f, -0.45f, 0.12f, 1f, 0.12f, 0.55f),
        B(0.45f, 0f, -0.45f, 0.12f, 1f, 0.12f, 0.55f),
        B(-0.45f, 0f, 0.45f, 0.12f, 1f, 0.12f, 0.55f),
        B(0.45f, 0f, 0.45f, 0.12f, 1f, 0.12f, 0.55f),
        B(0f, 0.45f, -0.45f, 1f, 0.12f, 0.12f, 0.55f),
        B(0f, 0.45f, 0.45f, 1f, 0.12f, 0.12f, 0.55f),
        B(-0.45f, 0.45f, 0f, 0.12f, 0.12f, 1f, 0.55f),
        B(0.45f, 0.45f, 0f, 0.12f, 0.12f, 1f, 0.55f),
    ];

    /// <summary>A wall ledge: the board, a front lip and brackets below it.</summary>
    private static readonly ModelPart[] Ledge =
    [
        B(0f, 0f, 0f, 1f, 1f, 1f),
        B(0f, 0.6f, 0f, 1.02f, 0.3f, 1.01f, 0.7f),
        B(0f, -2f, -0.38f, 0.5f, 3f, 0.03f, 0.8f),
        B(0f, -2f, 0f, 0.5f, 3f, 0.03f, 0.8f),
        B(0f, -2f, 0.38f, 0.5f, 3f, 0.03f, 0.8f),
    ];

    /// <summary>A tall bookcase: sides, top and back round three boards, with books on them.</summary>
    private static readonly ModelPart[] Bookcase =
    [
        B(-0.46f, 0f, 0f, 0.08f, 1f, 1f, 0.85f),
        B(0.46f, 0f, 0f, 0.08f, 1f, 1f, 0.85f),
        B(0f, 0.47f, 0f, 1f, 0.06f, 1f, 0.9f),
        B(0f, -0.47f, 0f, 1f, 0.06f, 1f, 0.8f),
        B(0f, 0f, -0.45f, 0.86f, 0.9f, 0.1f, 0.65f),
        B(0f, -0.15f, 0f, 0.86f, 0.04f, 0.95f, 0.9f),
        B(0f, 0.17f, 0f, 0.86f, 0.04f, 0.95f, 0.9f),
        B(-0.2f, 0.32f, 0.02f, 0.36f, 0.24f, 0.8f, 1.35f),
        B(0.22f, 0.0f, 0.02f, 0.3f, 0.28f, 0.8f, 0.6f),
        B(-0.15f, -0.32f, 0.02f, 0.5f, 0.26f, 0.8f, 1.2f),
    ];

    /// <summary>A trolley: a low deck in a rail, a handle and four castors.</summary>
    private static readonly ModelPart[] Cart =
    [
        B(0f, -0.1f, 0f, 1f, 0.2f, 1f),
        B(0f, 0.12f, 0.47f, 1f, 0.24f, 0.06f, 0.7f),
        B(0f, 0.12f, -0.47f, 1f, 0.24f, 0.06f, 0.7f),
        B(0.47f, 0.12f, 0f, 0.06f, 0.24f, 1f, 0.7f),
        B(-0.47f, 0.2f, 0f, 0.06f, 0.4f, 1f, 0.7f),
        B(-0.47f, 0.44f, 0f, 0.08f, 0.08f, 0.8f, 0.5f),
        P(PrimitiveKind.Sphere, -0.38f, -0.38f, -0.38f, 0.2f, 0.24f, 0.2f, 0.3f),
        P(PrimitiveKind.Sphere, 0.38f, -0.38f, -0.38f, 0.2f, 0.24f, 0.2f, 0.3f),
        P(PrimitiveKind.Sphere, -0.38f, -0.38f, 0.38f, 0.2f, 0.24f, 0.2f, 0.3f),
        P(PrimitiveKind.Sphere, 0.38f, -0.38f, 0.38f, 0.2f, 0.24f, 0.2f, 0.3f),
    ];

    /// <summary>The parts of a model, or null for none (the shape is drawn as its plain box).</summary>
    public static ModelPart[]? For(ModelKind model) => model switch
    {
        ModelKind.Table => Table,
        ModelKind.Chair => Chair,
        ModelKind.Sofa => Sofa,
        ModelKind.Carton => Box,
        ModelKind.Crate => Crate,
        ModelKind.Bookcase => Bookcase,
        ModelKind.Ledge => Ledge,
        ModelKind.Cart => Cart,
        _ => null,
    };
}
