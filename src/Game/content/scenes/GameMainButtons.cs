/*
 * Finds the buttons of a finished game canvas by name, adds the script that handles each one and
 * binds its release. Bind lists the pairs, Add does the work for one button, and Find logs any
 * name that is missing. A missing button is skipped and the rest are still bound.
 */
using Selvane;
using TiltRoom.Platform;

/// <summary>Puts the result and reward scripts on the game canvas's buttons and binds their releases.</summary>
internal static class GameMainButtons
{
    public static void Bind(SceneObject canvas)
    {
        var engine = canvas.Engine;
        // Inactive objects are searched too, so the coin counter is found even while the HUD is
        // hidden.
        var coins = canvas.GetComponentInChildren<UICoinScript>(includeInactive: true);

        // Add returns null when the button is missing, so the results kept here are used with ?.
        // further down.
        var retry = Add<BtnRetryScript>(canvas, "BtnRetry", s => s.PointerUpUI);
        var next = Add<BtnNextLvScript>(canvas, "BtnNext", s => s.PointerUpUI);
        // Declining the bonus is the plain next level.
        var noThanks = Add<BtnNextLvScript>(canvas, "BtnClearBonusNoThanks", s => s.PointerUpUI);
        Add<BtnSkipScript>(canvas, "BtnSkip", s => s.PointerUpUI);
        Add<BtnNextCollectionScript>(canvas, "BtnSkins", s => s.PointerUpUI);
        // The failed screen's own retry and skip, where the canvas has them.
        if (canvas.Transform.FindDeep("BtnFailedRetry") is not null)
        {
            Add<BtnRetryScript>(canvas, "BtnFailedRetry", s => s.PointerUpUI);
        }
        // Checked first because Add would log an error for a missing button, and these two are
        // optional.
        if (canvas.Transform.FindDeep("BtnFailedSkip") is not null)
        {
            Add<BtnSkipScript>(canvas, "BtnFailedSkip", s => s.PointerUpUI);
        }

        var bonus = Find(canvas, "BtnClearBonus");
        if (bonus is not null)
        {
            // The clear screen's buttons wait for the bonus coins to land.
            var award = AdsTemplates.AddCoinAnim(engine, bonus, coins);
            // All three buttons share the one award object made for the bonus button.
            retry?.Award = award;
            next?.Award = award;
            noThanks?.Award = award;
            // The script cannot be null here, since Find has just found the same name.
            var script = Add<BtnGameClearBonusScript>(canvas, "BtnClearBonus", s => s.PointerUpUI);
            script!.TxtNum = bonus.Transform.FindDeep("TxtNum")?.SceneObject.GetComponent<UiText>();
        }

        var reward = Find(canvas, "BtnRewardCoin");
        if (reward is not null)
        {
            // The returned animation is not kept: no other button waits for these coins.
            AdsTemplates.AddCoinAnim(engine, reward, coins);
            var script = Add<BtnRewardCoinScript>(canvas, "BtnRewardCoin", s => s.PointerUpUI);
            script!.TxtNum = reward.Transform.FindDeep("TxtNum")?.SceneObject.GetComponent<UiText>();
        }

        var vibe = Add<BtnSelectVibeScript>(canvas, "BtnVibe", s => s.PointerUpUI);
        if (vibe is not null)
        {
            // Prefers the icon child and falls back to the button's own image where there is none.
            vibe.ImgVibe = vibe.SceneObject.FindChild("ImgVibe")?.GetComponent<UiImage>() ?? vibe.GetComponent<UiImage>();
        }
    }

    private static SceneObject? Find(SceneObject canvas, string name)
    {
        var o = canvas.Transform.FindDeep(name)?.SceneObject;
        if (o is null)
        {
            Log.Error($"GameMainButtons: no button \"{name}\" on the canvas.");
        }
        return o;
    }

    /// <summary>
    /// The handler receives the script just added and picks the method to bind, so the release goes
    /// to that very instance. An existing UiPointerEvents is reused, which keeps a button from
    /// getting a second one.
    /// </summary>
    private static T? Add<T>(SceneObject canvas, string name, Func<T, Action> handler) where T : SceneScript, new()
    {
        var button = Find(canvas, name);
        if (button is null)
        {
            return null;
        }
        var script = button.AddComponent<T>();
        var events = button.GetComponent<UiPointerEvents>() ?? button.AddComponent<UiPointerEvents>();
        events.AddPointerUp(handler(script));
        return script;
    }
}
