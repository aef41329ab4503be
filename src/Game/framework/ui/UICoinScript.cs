using TiltRoom.Platform;
using static Selvane.GlobalDataScript;

namespace Selvane;

/// <summary>The HUD coin counter: the wallet plus the level's coins, or a running total during an award.</summary>
public sealed class UICoinScript : SceneScript
{
    private UiText? txt;
    private NumberText _number;

    /// <summary>Shown in place of the wallet while not 0; the coin award animation drives it.</summary>
    public int TmpNum;

    protected override void Start()
    {
        txt = GetComponent<UiText>();
        if (txt is not null)
        {
            txt.Text = "0";
        }
        TmpNum = 0;
    }

    protected override void FrameTick()
    {
        if (txt is not null)
        {
            txt.Text = _number.Of(TmpNum != 0 ? TmpNum : CoinCount + TempCoin);
        }
    }
}
