using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>
/// Squash and stretch on the squash blink: while one axis of the figure is flattened the other two bulge, and
/// for a moment after it springs back it overshoots along that axis. Only the drawing changes.
/// </summary>
internal sealed class SquashStretch
{
    private const float Flat = 0.5f;
    private const float Bulge = 1.35f;
    private const float Overshoot = 0.3f;
    private const float SpringTime = 0.12f;

    private readonly Dictionary<Animator, (int Axis, float ReleasedAt)> _state = [];

    /// <summary>Scale factors in the figure's own axes for this frame (one for an unsquashed figure at rest).</summary>
    public Vector3 Factors(Animator a, float now)
    {
        var s = a.Transform.LossyScale;
        var axis = s.X < Flat ? 0 : s.Y < Flat ? 1 : s.Z < Flat ? 2 : -1;
        _state.TryGetValue(a, out var last);
        if (axis >= 0)
        {
            _state[a] = (axis + 1, float.NaN);
            var f = new Vector3(Bulge);
            f[axis] = 1f;
            return f;
        }
        if (last.Axis > 0 && float.IsNaN(last.ReleasedAt))
        {
            last.ReleasedAt = now;
            _state[a] = last;
        }
        var t = now - last.ReleasedAt;
        if (last.Axis == 0 || !(t < SpringTime))
        {
            return Vector3.One;
        }
        var k = Overshoot * MathF.Sin(t / SpringTime * MathF.PI);
        var g = new Vector3(1f - k * 0.4f);
        g[last.Axis - 1] = 1f + k;
        return g;
    }

    /// <summary>Forgets figures of an unloaded scene.</summary>
    public void Clear() => _state.Clear();
}
