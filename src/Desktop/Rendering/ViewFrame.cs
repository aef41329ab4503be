using System.Numerics;

namespace TiltRoom.Desktop;

/// <summary>
/// The frustum the scene is drawn with: the camera's pose, its vertical field of view and lens shift, and the
/// window's aspect. It maps world points to window pixels the way the drawing does (x to the camera's right).
/// </summary>
internal readonly record struct ViewFrame(Vector3 Position, Quaternion Rotation, float FieldOfView, float LensShift, float Near, float Far, int Width, int Height)
{
    public float TanHalf => MathF.Tan(FieldOfView * MathF.PI / 360f);

    public float Aspect => Height > 0 ? Width / (float)Height : 1f;

    /// <summary>Frustum edges at the near plane: right (left is its negative), bottom, top.</summary>
    public (float Right, float Bottom, float Top) Edges => (Near * TanHalf * Aspect, -Near * TanHalf * (1f - LensShift), Near * TanHalf * (1f + LensShift));

    /// <summary>
    /// Window pixel (x right, y down) of a world point; false when it is behind the camera. A point in front but
    /// outside the window gives a pixel outside it.
    /// </summary>
    public bool ToScreen(Vector3 world, out Vector2 pixel)
    {
        var d = Vector3.Transform(world - Position, Quaternion.Conjugate(Rotation));
        if (d.Z <= 1e-4f)
        {
            pixel = default;
            return false;
        }
        var t = TanHalf;
        var nx = d.X / d.Z / (t * Aspect);
        var ny = (d.Y / d.Z - t * LensShift) / t;
        pixel = new Vector2((nx + 1f) * 0.5f * Width, (1f - ny) * 0.5f * Height);
        return true;
    }
}
