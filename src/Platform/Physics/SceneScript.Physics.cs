namespace TiltRoom.Platform;

public abstract partial class SceneScript
{
    /// <summary>A solid contact of one of this object's colliders began.</summary>
    protected internal virtual void ContactBegin(Collision collision) { }

    /// <summary>The contact lasts, once per physics step.</summary>
    protected internal virtual void ContactContinue(Collision collision) { }

    protected internal virtual void ContactEnd(Collision collision) { }

    /// <summary>One of this object's colliders and a trigger began to overlap (either may be the trigger).</summary>
    protected internal virtual void TriggerEnter(BoxCollider other) { }

    protected internal virtual void TriggerExit(BoxCollider other) { }

    /// <summary>As <see cref="TriggerEnter"/>, for colliders tested in the x-y plane.</summary>
    protected internal virtual void TriggerEnter2D(BoxCollider other) { }

    protected internal virtual void TriggerExit2D(BoxCollider other) { }
}
