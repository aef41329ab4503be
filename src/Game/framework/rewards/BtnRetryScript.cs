using TiltRoom.Platform;

namespace Selvane;

/// <summary>Plays the same level again without its pickups.</summary>
public sealed class BtnRetryScript : SceneScript
{
    /// <summary>The clear screen's coin award; presses wait until it has landed.</summary>
    public CoinGetAnimScript? Award { get; set; }

    public void PointerUpUI()
    {
        if (ButtonSupport.AwardRunning(Award))
        {
            return;
        }
        ButtonSupport.PlayOwnAudio(this);
        GlobalDataScript.TempCoin = 0;
        GlobalDataScript.TempStar = 0;
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.NEXT;
    }
}
