/*
 * A release plays the button's own sound, if it has one, and loads GameSceneName.
 */
using TiltRoom.Platform;

namespace Selvane;

/// <summary>Back to the game scene.</summary>
public sealed class BtnGameBackScript : SceneScript
{
    public void PointerUpUI()
    {
        ButtonSupport.PlayOwnAudio(this);
        Engine.LoadScene(GlobalDataScript.GameSceneName);
    }
}
