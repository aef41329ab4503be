using TiltRoom.Platform;

namespace Selvane;

/// <summary>Banks the cleared level and goes on.</summary>
public sealed class BtnNextLvScript : SceneScript
{
    private AdMobControllerScript? AdMob;

    /// <summary>The clear screen's coin award; presses wait until it has landed.</summary>
    public CoinGetAnimScript? Award { get; set; }

    protected override void Start() => AdMob = ButtonSupport.FindAdController(this);

    public void PointerUpUI()
    {
        if (ButtonSupport.AwardRunning(Award))
        {
            return;
        }
        ButtonSupport.PlayOwnAudio(this);
        GlobalDataScript.ClearStage();
        FirebaseControllerScript.FirebaseEventSend("Level", GlobalDataScript.NowLevel, "LevelClear");
        ButtonSupport.LevelEndRouting(Engine, AdMob);
    }
}
