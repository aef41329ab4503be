using TiltRoom.Platform;

namespace Selvane;

/// <summary>Into the skin collection; the level being played is dropped.</summary>
public sealed class BtnNextCollectionScript : SceneScript
{
    public void PointerUpUI()
    {
        ButtonSupport.PlayOwnAudio(this);
        GlobalDataScript.TempCoin = 0;
        GlobalDataScript.TempStar = 0;
        Engine.LoadScene(GlobalDataScript.SCENE_ITEM_COLLECTION);
    }
}
