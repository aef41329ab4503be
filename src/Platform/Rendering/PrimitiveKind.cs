/*
 * Names the primitive a MeshShape is drawn as, with Box as the zero value.
 */
namespace TiltRoom.Platform;

public enum PrimitiveKind
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
}
