using TiltRoom.Platform;
using TiltRoom.Platform.Ads;

namespace TiltRoom.Desktop;

/// <summary>What a press can reach on the screen now: the elements with handlers that nothing covers, or an ad's close button.</summary>
public static class Pressables
{
    /// <summary>
    /// Fills <paramref name="into"/> with what can be pressed now, in draw order. A full-screen ad or the advertiser's
    /// page leaves only its close button; a full-window element (a drag area) is not a button.
    /// </summary>
    public static void Fill(GameEngine engine, List<Pressable> into, List<UiDrawItem> scratch)
    {
        into.Clear();
        var w = engine.Input.ScreenWidth;
        var h = engine.Input.ScreenHeight;
        var ads = engine.GetModule<AdsSdk>();
        if (ads?.Page is { } page)
        {
            into.Add(new Pressable(null, page.CloseButton));
            return;
        }
        if (ads?.ShowingAd is { } ad)
        {
            into.Add(new Pressable(null, ad.CloseButton));
            return;
        }
        if (engine.GetModule<UiSystem>() is not { } ui)
        {
            return;
        }
        ui.UpdateLayout();
        ui.FillDrawList(scratch);
        foreach (var item in scratch)
        {
            if (!Takes(item.Object) || Holds(into, item.Object))
            {
                continue;
            }
            var r = item.Clipped ? item.Rect.Intersect(item.Clip) : item.Rect;
            if (r.Width <= 0 || r.Height <= 0)
            {
                continue;
            }
            var min = ui.CanvasToScreen(r.Min);
            var max = ui.CanvasToScreen(r.Max);
            var rect = new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
            if (rect.Width * rect.Height > 0.5f * w * h || Target(ui.HitTest(rect.Center)) != item.Object || ads?.Covers(rect.Center) == true)
            {
                continue;
            }
            into.Add(new Pressable(item.Object, rect));
        }
    }

    // A loop, not a lambda: this runs for every drawn element every frame and must not allocate.
    private static bool Holds(List<Pressable> list, SceneObject element)
    {
        foreach (var p in list)
        {
            if (p.Element == element)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the element takes presses: a button, a toggle, a field, or pointer handlers.</summary>
    public static bool HasHandlers(SceneObject o) =>
        o.GetComponent<UiPointerEvents>() is not null || o.GetComponent<UiButton>() is not null
        || o.GetComponent<UiToggle>() is not null || o.GetComponent<UiInputField>() is not null;

    /// <summary>The element a press on <paramref name="hit"/> goes to: it or the nearest parent with handlers.</summary>
    public static SceneObject? Target(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (HasHandlers(o))
            {
                return o;
            }
        }
        return null;
    }

    // A field takes typing, not a press; a button switched off, or pointer events without a handler, take nothing.
    private static bool Takes(SceneObject o) => o.GetComponent<UiButton>() is { } b
        ? b.Interactable
        : o.GetComponent<UiToggle>() is not null || o.GetComponent<UiPointerEvents>() is { } e && (e.PointerUpHandlers.Count > 0 || e.PointerDownHandlers.Count > 0);
}
