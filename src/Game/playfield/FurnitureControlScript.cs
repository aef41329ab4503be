using TiltRoom.Platform;

/// <summary>A loose piece of furniture: a tenth smaller than its template, sounds on bumps inside a "Range" volume.</summary>
public class FurnitureControlScript : SceneScript
{
    internal AudioSource? HitSE;
    public bool RangeFlg;
    internal bool InitFlg;

    protected internal override void Start()
    {
        HitSE = GetComponent<AudioSource>();
        InitFlg = true;
        Transform.LocalScale *= 0.9f;
    }

    protected internal override void ContactBegin(Collision collision)
    {
        if (RangeFlg && InitFlg && HitSE is not null && !HitSE.IsPlaying)
        {
            HitSE.Play();
        }
    }

    protected internal override void TriggerEnter(BoxCollider other)
    {
        if (other.SceneObject.Tag == "Range")
        {
            RangeFlg = true;
        }
    }

    protected internal override void TriggerExit(BoxCollider other)
    {
        if (other.SceneObject.Tag == "Range")
        {
            RangeFlg = false;
        }
    }
}
