using System.Numerics;
using Selvane;
using TiltRoom.Platform;
using static UiBuild;

/// <summary>The message-box templates: a dimmed screen, a panel, a message, an OK and a cancel button.</summary>
public static class MsgboxTemplate
{
    /// <summary>The plain box (grey OK and cancel), for loading and error messages.</summary>
    public const string Plain = "Framework/Prefab/Msgbox";

    /// <summary>The review prompt: a gold OK for the rating, a grey decline.</summary>
    public const string Review = GlobalDataScript.RESOURCE_PREFAB_STORE_REVIEW;

    public static void Register(GameEngine engine)
    {
        engine.Resources.RegisterTemplate(Plain, e => Build(e, "Msgbox", UiSprites.ButtonBlue, UiSprites.ButtonGrey));
        engine.Resources.RegisterTemplate(Review, e => Build(e, "PnlStoreReview", UiSprites.ButtonOrange, UiSprites.ButtonGrey));
    }

    private static SceneObject Build(GameEngine engine, string name, string okSprite, string cancelSprite)
    {
        var root = engine.CreateObject(name);
        root.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        // The dimmed screen takes the presses meant for what lies below: the box is modal.
        Image(root, engine, null, new Color(0f, 0f, 0f, 0.55f), raycast: true);

        var panel = Rect(root, "PnlMsg", Centre, Vector2.Zero, new Vector2(900, 640));
        Image(panel, engine, UiSprites.Panel);
        var msg = Label(panel, "TxtMsg", Centre, new Vector2(0, 90), new Vector2(840, 360), "", 58, UiSprites.Ink);

        var ok = WithRole(Button(panel, engine, "ImgBtnOk", Centre, new Vector2(-205, -200), new Vector2(370, 150), okSprite, LabelScript.GetStr(LabelScript.eLABEL_NO.OK), 60, Color.White, "TxtBtnOk"), ButtonRole.Primary, BoxRank);
        var cancel = WithRole(Button(panel, engine, "ImgBtnCancel", Centre, new Vector2(205, -200), new Vector2(370, 150), cancelSprite, LabelScript.GetStr(LabelScript.eLABEL_NO.CANCEL), 52, Color.White, "TxtBtnCancel"), ButtonRole.Back, BoxRank);

        var box = root.AddComponent<MsgboxScript>();
        box.ImgBtnOk = ok;
        box.ImgBtnCancel = cancel;
        box.SetTexts(msg, ok.FindChild("TxtBtnOk")!.GetComponent<UiText>()!, cancel.FindChild("TxtBtnCancel")!.GetComponent<UiText>()!);
        return root;
    }
}
