using System.Numerics;
using TiltRoom.Platform;

/// <summary>
/// The room holds the character: it may stand on the floor and on what slides over it (furniture, a block),
/// but a pile that lifts it higher than one block tips it off again towards the middle of the room, so the
/// tilt can never carry it over the walls.
/// </summary>
public partial class PlayerControllScript
{
    /// <summary>Highest the feet may stand above the floor: a little over the tallest block.</summary>
    internal const float MAX_STAND_HEIGHT = 1.5f;

    private const float TIP_OFF_SPEED = 3f;

    private void HoldInRoom()
    {
        if (ClearFlg || FailedFlg || StageObj == SceneObject || PlayerRig.IsKinematic)
        {
            return;
        }
        var stage = StageObj.Transform;
        var local = stage.InverseTransformPoint(Transform.Position);
        if (local.Y <= MAX_STAND_HEIGHT)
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
