using TiltRoom.Platform;

namespace Selvane;

/// <summary>Banks the cleared level and goes on.</summary>
public sealed class BtnNextLvScript : SceneScript
{
    private AdMobControllerScript? AdMob;

    protected internal override void Start() => AdMob = ButtonSupport.FindAdController(this);

    public void PointerUpUI()
    {
        ButtonSupport.PlayOwnAudio(this);
        GlobalDataScript.ClearStage();
        FirebaseControllerScript.FirebaseEventSend("Level", GlobalDataScript.NowLevel, "LevelClear");
        ButtonSupport.LevelEndRouting(Engine, AdMob);
    }
}
