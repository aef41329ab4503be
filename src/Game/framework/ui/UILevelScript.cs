/*
 * Finds the text component once at start, then sets the current level each frame through
 * NumberText, which builds a new string only when the number changes.
 */
using TiltRoom.Platform;

namespace Selvane;

/// <summary>The HUD level number.</summary>
public sealed class UILevelScript : SceneScript
{
    private UiText? txt;
    private NumberText _number;

    protected override void Start()
    {
        txt = GetComponent<UiText>();
        if (txt is not null)
        {
            txt.Text = "1";
        }
    }

    protected override void FrameTick()
    {
        if (txt is not null)
        {
            txt.Text = _number.Of(GlobalDataScript.NowLevel);
        }
    }
}
