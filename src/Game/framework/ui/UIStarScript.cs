/*
 * Start loads both sprites and looks up the slot images by child name; each frame then chooses
 * every slot's sprite afresh from the star total.
 */
using TiltRoom.Platform;
using static Selvane.GlobalDataScript;

namespace Selvane;

/// <summary>The three HUD star slots, filled by the banked stars plus the level's.</summary>
public sealed class UIStarScript : SceneScript
{
    private static readonly string[] SlotNames = ["ImgStar1", "ImgStar2", "ImgStar3"];

    public UiImage?[] imgStars = [];
    public Sprite? StarFalse;
    public Sprite? StarTrue;

    protected override void Start()
    {
        StarFalse = Engine.Resources.Load<Sprite>(RESOURCE_SPRITE_STARFALSE);
        StarTrue = Engine.Resources.Load<Sprite>(RESOURCE_SPRITE_STARTRUE);
        imgStars = new UiImage?[SlotNames.Length];
        for (var i = 0; i < SlotNames.Length; i++)
        {
            // A missing child or image leaves null here, and FrameTick skips that slot.
            imgStars[i] = SceneObject.FindChild(SlotNames[i])?.GetComponent<UiImage>();
        }
    }

    protected override void FrameTick()
    {
        var n = StarCount + TempStar;
        for (var i = 0; i < imgStars.Length; i++)
        {
            if (imgStars[i] is { } img)
            {
                // With a total of 2, slots 0 and 1 light and slot 2 stays off; 3 or more lights
                // them all.
                img.Sprite = n > i ? StarTrue : StarFalse;
            }
        }
    }
}
