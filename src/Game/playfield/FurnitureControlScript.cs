using TiltRoom.Platform;

/// <summary>A loose piece of furniture: a tenth smaller than its template, sounds on bumps inside a "Range" volume.</summary>
public class FurnitureControlScript : SceneScript
{
    internal AudioSource? HitSE;
    public bool RangeFlg;
    internal bool InitFlg;

    protected override void Start()
    {
        HitSE = GetComponent<AudioSource>();
        InitFlg = true;
        Transform.LocalScale *= 0.9f;
    }

    protected override void ContactBegin(Collision collision)
    {
        if (RangeFlg && InitFlg && HitSE is not null && !HitSE.IsPlaying)
        {
            HitSE.Play();
        }
    }

    protected override void TriggerEnter(BoxCollider other)
    {
        if (other.SceneObject.Tag == "Range")
        {
            RangeFlg = true;
        }
    }

    protected override void TriggerExit(BoxCollider other)
    {
        if (other.SceneObject.Tag == "Range")
        {
            RangeFlg = false;
        }
    }
}
