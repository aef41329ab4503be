/*
 * Builds and removes the boxes through which the controller reports ad trouble. NewBox allows one
 * message box at a time and keeps it in MsgBox, which DestryMsgBox clears on a button press or
 * when an ad loads. LoadingBox remembers which box was the loading box, so that its delayed close
 * button goes to no other. The failed panel stands apart from these fields and is recognised by
 * its object name.
 */
using TiltRoom.Platform;

namespace Selvane;

/// <summary>The boxes that tell the player of an ad that failed: the error, the loading box, the failed panel.</summary>
public sealed partial class AdMobControllerScript
{
    private static string OkLabel => LabelScript.GetStr(LabelScript.eLABEL_NO.OK);

    // ---- boxes -----------------------------------------------------------------------------

    private void ShowErrorMsg()
    {
        // Null while another box is up, so the earlier message stays and no close timer is
        // started.
        var box = NewBox();
        if (box?.GetComponent<MsgboxScript>() is not { } script)
        {
            return;
        }
        script.MsgOnlyInit(LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.LOADING_MESSAGE));
        LoadingBox = box;
        Invoke(nameof(OfferLoadingBoxClose), LOADING_BOX_CLOSE_AFTER);
    }

    /// <summary>The loading box gets a close button once it has been up a while: no network must not lock the game.</summary>
    public void OfferLoadingBoxClose()
    {
        // The box may have changed during the wait. If an ad loads after one second and an error
        // box opens at two, the timer at three finds MsgBox different from LoadingBox and leaves
        // it alone.
        if (!HasBox || MsgBox != LoadingBox)
        {
            return;
        }
        var script = MsgBox!.GetComponent<MsgboxScript>();
        if (script?.ImgBtnOk is not { } ok)
        {
            return;
        }
        script.MsgOkInit(LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.LOADING_MESSAGE), LabelScript.GetStr(LabelScript.eLABEL_NO.CLOSE));
        ok.SetActive(true);
        ok.GetComponent<UiPointerEvents>()?.AddPointerUp(DestryMsgBox);
    }

    private void ShowErrorOkMsg(string msg, string ok)
    {
        var box = NewBox();
        var script = box?.GetComponent<MsgboxScript>();
        if (script is null)
        {
            return;
        }
        script.MsgOkInit(msg, ok);
        script.ImgBtnOk?.GetComponent<UiPointerEvents>()?.AddPointerUp(DestryMsgBox);
    }

    private SceneObject? NewBox()
    {
        if (HasBox)
        {
            return null;
        }
        if (Loading is null)
        {
            Log.Error("AdMobControllerScript: no message box template.");
            return null;
        }
        MsgBox = Engine.Instantiate(Loading);
        var canvas = Find("Canvas");
        if (canvas is not null)
        {
            // Under the canvas the box is destroyed with it on a scene load; HasBox checks for
            // that, so a dead reference does not block the next box.
            MsgBox.Transform.SetParent(canvas.Transform, keepWorld: false);
        }
        return MsgBox;
    }

    private void DestryMsgBox()
    {
        if (MsgBox is not null)
        {
            if (!MsgBox.IsDestroyed)
            {
                Destroy(MsgBox);
            }
            // Cleared even when the object was already destroyed, so repeated calls do nothing.
            MsgBox = null;
        }
    }

    public void OnAdFailedPnl()
    {
        if (Find("PnlAdsFailed") is not null)
        {
            return;
        }
        var template = Engine.Resources.LoadTemplate(GlobalDataScript.RESOURCE_PREFAB_ADS_FAILED);
        if (template is null)
        {
            Log.Error("OnAdFailedPnl: no template at " + GlobalDataScript.RESOURCE_PREFAB_ADS_FAILED);
            return;
        }
        var panel = Engine.Instantiate(template);
        // This name is what the check at the top searches for, so changing only one of the two
        // would let panels pile up.
        panel.Name = "PnlAdsFailed";
        var canvas = Find("Canvas");
        if (canvas is not null)
        {
            panel.Transform.SetParent(canvas.Transform, keepWorld: false);
        }
        var text = panel.GetComponentInChildren<UiText>(includeInactive: true);
        if (text is not null)
        {
            text.Text = LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.ADS_FAILED);
        }
    }
}
