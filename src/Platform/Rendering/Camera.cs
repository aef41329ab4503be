using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>The view into the 3D scene. The renderer draws from the main camera's transform.</summary>
public sealed class Camera : Component
{
    public bool IsMain { get; set; } = true;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// Vertical shift of the picture's frame, in half-heights of the field of view: 0 centres the view on the
    /// camera's forward, 0.5 moves the frame up by a quarter of its height. The pose stays as it is.
    /// </summary>
    public float LensShift { get; set; }

    /// <summary>World offset the picture is drawn from this frame (a shake); the camera's transform stays put.</summary>
    public Vector3 Shake { get; set; }

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 200f;

    public Color Background { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>The active main camera of the engine's scene, or none.</summary>
    public static Camera? Main(GameEngine engine)
    {
        var objects = engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy)
            {
                var c = o.GetComponent<Camera>();
                if (c is not null && c.Enabled && c.IsMain)
                {
                    return c;
                }
            }
        }
        return null;
    }

    public Vector3 Position => Transform.Position;
}
