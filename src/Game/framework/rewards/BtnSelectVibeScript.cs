/*
 * Start picks the sprite from VibeSelectFlg, and each press swaps both the sprite and the flag
 * between on and off. The flag in GlobalDataScript is the only state; nothing is cached here.
 */
using TiltRoom.Platform;

namespace Selvane;

/// <summary>The vibration switch; hidden while the choice is unset.</summary>
public sealed class BtnSelectVibeScript : SceneScript
{
    public UiImage? ImgVibe { get; set; }

    protected override void Start()
    {
        switch (GlobalDataScript.VibeSelectFlg)
        {
            case GlobalDataScript.VIBE_SELECT_FLG_ON:
                SceneObject.SetActive(true);
                SetSprite(GlobalDataScript.RESOURCE_SPRITE_VIBE_ON);
                break;
            case GlobalDataScript.VIBE_SELECT_FLG_OFF:
                SceneObject.SetActive(true);
                SetSprite(GlobalDataScript.RESOURCE_SPRITE_VIBE_OFF);
                break;
            // Any value but on or off hides the button. The flag is read for this only in Start,
            // so a later choice made elsewhere does not bring the button up.
            default:
                SceneObject.SetActive(false);
                break;
        }
    }

    public void PointerUpUI()
    {
        // No default case: a press while the choice is unset leaves it unset.
        switch (GlobalDataScript.VibeSelectFlg)
        {
            case GlobalDataScript.VIBE_SELECT_FLG_OFF:
                SetSprite(GlobalDataScript.RESOURCE_SPRITE_VIBE_ON);
                GlobalDataScript.VibeSelectFlg = GlobalDataScript.VIBE_SELECT_FLG_ON;
                break;
            case GlobalDataScript.VIBE_SELECT_FLG_ON:
                SetSprite(GlobalDataScript.RESOURCE_SPRITE_VIBE_OFF);
                GlobalDataScript.VibeSelectFlg = GlobalDataScript.VIBE_SELECT_FLG_OFF;
                break;
        }
    }

    private void SetSprite(string path)
    {
        // Without an image the flag still flips; only the picture is missing.
        if (ImgVibe is not null)
        {
            ImgVibe.Sprite = Engine.Resources.Load<Sprite>(path);
        }
    }
}
