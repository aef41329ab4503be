using TiltRoom.Platform;
using static Selvane.GlobalDataScript;

namespace Selvane;

/// <summary>
/// The HUD progress: counts in one second from the saved progress up to what the level being played will
/// give, and fills the coloured present box to match.
/// </summary>
public sealed class UIProgressScript : SceneScript
{
    public bool AnimFlg = true;
    public const float PROGRESS_TIME = 1.0f;
    public float StartTime;
    public UiText? TxtProgress;
    public SceneObject? ColorPresentBox;
    public UiImage? ImgColorPresentBox;
    private NumberText _number;

    protected internal override void Start()
    {
        TxtProgress = GetComponent<UiText>();
        if (TxtProgress is not null)
        {
            TxtProgress.Text = _number.Of(GameProgress);
        }
        StartTime = Time.SinceSceneLoad;
        AnimFlg = true;
        ImgColorPresentBox = ColorPresentBox?.GetComponent<UiImage>();
    }

    protected internal override void OnEnabled()
    {
        StartTime = Time.SinceSceneLoad;
        AnimFlg = true;
    }

    protected internal override void FrameTick()
    {
        if (!AnimFlg)
        {
            return;
        }
        var t = Time.SinceSceneLoad - StartTime;
        int v;
        if (t <= PROGRESS_TIME)
        {
            v = GameProgress + (int)(t * GameUpProgress);
        }
        else
        {
            v = GameProgress + GameUpProgress;
            AnimFlg = false;
        }
        if (TxtProgress is not null)
        {
            TxtProgress.Text = _number.Of(v);
        }
        if (ImgColorPresentBox is not null)
        {
            ImgColorPresentBox.FillAmount = (v / 100f * 0.93f) + 0.05f;
        }
    }
}
