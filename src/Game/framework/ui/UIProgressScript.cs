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
    private int _countedLevel;

    protected override void Start()
    {
        TxtProgress = GetComponent<UiText>();
        if (TxtProgress is not null)
        {
            TxtProgress.Text = _number.Of(GameProgress);
        }
        StartTime = Time.SinceSceneLoad;
        AnimFlg = true;
        _countedLevel = NowLevel;
        ImgColorPresentBox = ColorPresentBox?.GetComponent<UiImage>();
    }

    protected override void OnEnabled()
    {
        StartTime = Time.SinceSceneLoad;
        AnimFlg = true;
        _countedLevel = NowLevel;
    }

    protected override void FrameTick()
    {
        // The next level reloads only the stage, never this object: count up again for the new level.
        if (NowLevel != _countedLevel)
        {
            _countedLevel = NowLevel;
            StartTime = Time.SinceSceneLoad;
            AnimFlg = true;
        }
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
