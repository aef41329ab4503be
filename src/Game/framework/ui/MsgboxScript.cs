using System.Numerics;
using TiltRoom.Platform;

namespace Selvane;

/// <summary>
/// A modal message box with a message and up to two buttons. Its owner creates it from a template,
/// fills it through one of the initialisers, adds pointer-up triggers to the buttons and destroys it.
/// </summary>
public sealed class MsgboxScript : SceneScript
{
    public SceneObject? ImgBtnOk;
    public SceneObject? ImgBtnCancel;
    private UiText? TxtMsg;
    private UiText? TxtBtnOk;
    private UiText? TxtBtnCancel;

    /// <summary>The template builder wires the texts (the scene editor's part).</summary>
    internal void SetTexts(UiText msg, UiText ok, UiText cancel)
    {
        TxtMsg = msg;
        TxtBtnOk = ok;
        TxtBtnCancel = cancel;
    }

    public void Init(string msg, string ok, string cancel)
    {
        SetText(TxtMsg, msg);
        SetText(TxtBtnOk, ok);
        SetText(TxtBtnCancel, cancel);
    }

    /// <summary>A message with no button: it stays until its owner destroys it.</summary>
    public void MsgOnlyInit(string msg)
    {
        SetText(TxtMsg, msg);
        ImgBtnOk?.SetActive(false);
        ImgBtnCancel?.SetActive(false);
    }

    /// <summary>A message with the OK button alone, moved to the middle.</summary>
    public void MsgOkInit(string msg, string ok)
    {
        ImgBtnCancel?.SetActive(false);
        var rect = ImgBtnOk?.GetComponent<UiRect>();
        if (rect is not null)
        {
            rect.AnchoredPosition = new Vector2(0f, rect.AnchoredPosition.Y);
        }
        SetText(TxtMsg, msg);
        SetText(TxtBtnOk, ok);
    }

    private static void SetText(UiText? t, string s)
    {
        if (t is not null)
        {
            t.Text = s;
        }
    }
}
