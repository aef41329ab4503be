using TiltRoom.Platform;

namespace Selvane;

/// <summary>Sets up the collection screen: the debug entry and which gacha button is offered.</summary>
public sealed class ItemCollectionControlScript : SceneScript
{
    public SceneObject? ImgGachaRe { get; set; }

    public SceneObject? ImgGacha { get; set; }

    public SceneObject? ImgDebug { get; set; }

    public SceneObject? PnlDebugBG { get; set; }

    /// <summary>Shown in place of the gacha once every skin is owned.</summary>
    public SceneObject? TxtComplete { get; set; }

    protected override void Start()
    {
        PnlDebugBG?.SetActive(false);
        ImgDebug?.SetActive(GlobalDataScript.DebugFlg);
        if (GlobalDataScript.GetNotHaveItem() is null)
        {
            ImgGachaRe?.SetActive(false);
            ImgGacha?.SetActive(false);
            return;
        }
        ImgGachaRe?.SetActive(GlobalDataScript.RewardGachaFlg);
        ImgGacha?.SetActive(!GlobalDataScript.RewardGachaFlg);
    }

    // The last skin can be won on this screen: the caption follows.
    protected override void FrameTick() => TxtComplete?.SetActive(GlobalDataScript.GetNotHaveItem() is null);
}
