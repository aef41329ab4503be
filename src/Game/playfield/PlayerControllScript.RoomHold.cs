using System.Numerics;
using TiltRoom.Platform;

/// <summary>
/// The room holds the character: it may stand on the floor and on what slides over it (furniture, a block),
/// but a pile that lifts it higher than one block tips it off again towards the middle of the room, so the
/// tilt can never carry it over the walls. A squeeze the solver resolves through the floor, the lid or a wall puts it
/// back on the floor inside, at rest.
/// </summary>
public partial class PlayerControllScript
{
    /// <summary>Highest the feet may stand above the floor: a little over the tallest block.</summary>
    internal const float MAX_STAND_HEIGHT = 1.5f;

    private const float TIP_OFF_SPEED = 3f;

    /// <summary>How far inside the walls a character put back stands: its half width and a little.</summary>
    private const float PUT_BACK_MARGIN = 0.45f;

    private StageLayout? _room;

    private void HoldInRoom()
    {
        if (ClearFlg || FailedFlg || StageObj == SceneObject || PlayerRig.IsKinematic)
        {
            return;
        }
        var stage = StageObj.Transform;
        var local = stage.InverseTransformPoint(Transform.Position);
        _room ??= StageObj.GetComponent<StageInfo>()?.Layout;
        if (_room is { } room && (local.Y < -0.4f || local.Y > StageLayout.LidHeight || MathF.Abs(local.X) > room.HalfWidth || MathF.Abs(local.Z) > room.HalfLength))
        {
            var hw = room.HalfWidth - PUT_BACK_MARGIN;
            var hl = room.HalfLength - PUT_BACK_MARGIN;
            Transform.Position = stage.TransformPoint(new Vector3(Math.Clamp(local.X, -hw, hw), 0.05f, Math.Clamp(local.Z, -hl, hl)));
            PlayerRig.Velocity = Vector3.Zero;
            return;
        }
        // Falling is no standing: the floor drops away faster than the character falls at the start of a tilt.
        // Near the walls' tops it is tipped off all the same.
        var nearTops = _room is { } r && local.Y > r.WallHeight - 0.6f;
        if (local.Y <= MAX_STAND_HEIGHT || PlayerRig.Velocity.Y < -0.5f && !nearTops)
        {
            return;
        }
        var inward = new Vector3(-local.X, 0f, -local.Z);
        inward = inward.LengthSquared() > 1e-6f ? Vector3.Normalize(inward) : Vector3.UnitZ;
        var push = stage.TransformDirection(inward) * TIP_OFF_SPEED;
        push.Y = MathF.Min(PlayerRig.Velocity.Y, 0f);
        PlayerRig.Velocity = push;
    }
}
