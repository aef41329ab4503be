using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>One contact point between two colliders, in world space.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
