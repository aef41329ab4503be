using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>One mesh of a drawn model, in fractions of the object's box (centre and size), its colour shaded by a factor.</summary>
internal readonly record struct ModelPart(PrimitiveKind Kind, Vector3 Centre, Vector3 Size, float Shade);
