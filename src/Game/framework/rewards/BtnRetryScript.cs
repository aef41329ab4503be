using TiltRoom.Platform;

namespace Selvane;

/// <summary>Plays the same level again without its pickups.</summary>
public sealed class BtnRetryScript : SceneScript
{
    public void PointerUpUI()
    {
        ButtonSupport.PlayOwnAudio(this);
        GlobalDataScript.TempCoin = 0;
        GlobalDataScript.TempStar = 0;
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.NEXT;
    }
}
