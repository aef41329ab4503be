/*
 * Start copies the shared game state into the input fields, and from then on the typed text stands
 * apart from that state until OK parses it back. The OK path runs each field through Parse, clamps
 * the number and hands it to a GlobalDataScript setter, which writes it to the preferences at
 * once. The skin and language buttons act immediately and don't wait for OK. Closing stores
 * nothing and loads the collection scene.
 */
using System.Globalization;
using TiltRoom.Platform;

namespace Selvane;

/// <summary>
/// The hidden test panel of the collection screen: edits the saved counters, resets or completes the
/// skins, switches the text language and the ad skip. A field that is not a whole number is refused
/// and keeps the value it had; the others are still stored.
/// </summary>
public sealed class CollectionDebugScript : SceneScript
{
    internal SceneObject? Pnl { get; set; }

    internal UiInputField? IptCoin { get; set; }

    internal UiInputField? IptStar { get; set; }

    internal UiInputField? IptLevel { get; set; }

    internal UiInputField? IptProgress { get; set; }

    internal UiInputField? IptTutorial { get; set; }

    internal UiButton? BtnLanguage { get; set; }

    internal UiText? txtVer { get; set; }

    internal UiToggle? TglAdSkip { get; set; }

    /// <summary>The line that names refused fields after OK; empty when all were taken.</summary>
    internal UiText? TxtRefused { get; set; }

    /// <summary>
    /// Looked up in Start; while it is null the toggle shows off and OK leaves the ad skip alone.
    /// </summary>
    private AdMobControllerScript? AdMob;

    protected override void Start()
    {
        Fill(IptCoin, GlobalDataScript.CoinCount);
        Fill(IptStar, GlobalDataScript.StarCount);
        Fill(IptLevel, GlobalDataScript.NowLevel);
        Fill(IptProgress, GlobalDataScript.GameProgress);
        Fill(IptTutorial, GlobalDataScript.TutorialFlg);
        SetLanguageLabel();
        txtVer?.Text = LabelScript.Format(LabelScript.eLABEL_NO.DEBUG_FW, GlobalDataScript.FRAMEWORK_VER);
        AdMob = AdMobControllerScript.Of(Engine);
        TglAdSkip?.IsOn = AdMob is not null && AdMob.DebugSkip;
        TxtRefused?.Text = "";
    }

    public void PointerUpImgDebug()
    {
        if (Pnl is not null)
        {
            Pnl.SetActive(!Pnl.ActiveSelf);
        }
    }

    /// <summary>
    /// Fields are independent: one refused entry doesn't undo or block the others, nor the ad skip.
    /// The inputs are not refilled, so a clamped entry still shows what was typed: 250000 coins are
    /// stored as 99999, -5 as 0.
    /// </summary>
    public void OnClickBtnOk()
    {
        List<string>? refused = null;
        // Below these the game has no meaning (a wallet in debt, a bar filled backwards); the tops are the store's own.
        if (Parse(IptCoin, "Coin", LabelScript.eLABEL_NO.DEBUG_COIN, ref refused, out var coin))
        {
            GlobalDataScript.CoinCount = Math.Max(coin, 0);
        }
        if (Parse(IptStar, "Star", LabelScript.eLABEL_NO.DEBUG_STAR, ref refused, out var star))
        {
            GlobalDataScript.StarCount = Math.Max(star, 0);
        }
        if (Parse(IptLevel, "Level", LabelScript.eLABEL_NO.DEBUG_LEVEL, ref refused, out var level))
        {
            // The NowLevel setter also sets StageNum, so OK replaces a stage drawn at random even
            // when the level was not edited.
            GlobalDataScript.NowLevel = Math.Max(level, 1);
        }
        if (Parse(IptProgress, "Progress", LabelScript.eLABEL_NO.DEBUG_PROGRESS, ref refused, out var progress))
        {
            GlobalDataScript.GameProgress = Math.Max(progress, 0);
        }
        if (Parse(IptTutorial, "Tutorial", LabelScript.eLABEL_NO.DEBUG_TUTORIAL, ref refused, out var tutorial))
        {
            // Stored as typed, negative numbers included; neither this line nor the setter limits
            // it.
            GlobalDataScript.TutorialFlg = tutorial;
        }
        if (AdMob is not null && TglAdSkip is not null)
        {
            AdMob.DebugSkip = TglAdSkip.IsOn;
        }
        TxtRefused?.Text = refused is null ? "" : LabelScript.Format(LabelScript.eLABEL_NO.DEBUG_NOT_A_NUMBER, string.Join(", ", refused));
    }

    public void OnClickBtnInitGacha()
    {
        var items = GlobalDataScript.ItemObjList;
        foreach (var item in items)
        {
            item.DebugInitGetFlg();
        }
        if (items.Count == 0)
        {
            Log.Error("CollectionDebugScript: no skins to reset.");
            return;
        }
        // The loop resets the first skin too, so it is opened only afterwards; InitItems opens the
        // same one.
        items[0].OpenItem();
        GlobalDataScript.SelectItemKeyName = items[0].KeyName;
    }

    public void OnClickBtnOpenGacha()
    {
        foreach (var item in GlobalDataScript.ItemObjList)
        {
            item.OpenItem();
        }
    }

    public void OnClickBtnLanguage()
    {
        // Any number other than 0 goes back to 0. The setter only changes the column, so LoadCsv
        // has to follow it to refill the texts.
        LanguageScript.LanguageNo = LanguageScript.LanguageNo == 0 ? 1 : 0;
        SetLanguageLabel();
        LanguageScript.LoadCsv();
    }

    public void OnClickBtnClose()
    {
        Pnl?.SetActive(false);
        Engine.LoadScene(GlobalDataScript.SCENE_ITEM_COLLECTION);
    }

    private void SetLanguageLabel()
    {
        // Inactive children are searched as well, so the label is found while the panel is hidden.
        var label = BtnLanguage?.SceneObject.GetComponentInChildren<UiText>(includeInactive: true);
        label?.Text = LabelScript.GetStr(LanguageScript.LanguageNo == 0 ? LabelScript.eLABEL_NO.DEBUG_JAPANESE : LabelScript.eLABEL_NO.DEBUG_ENGLISH);
    }

    private static void Fill(UiInputField? field, int value) => field?.Text = value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns true only with a usable number. A missing field gives false without being reported;
    /// bad text is logged and its label added to the list, which stays null until the first
    /// refusal. " -3 " passes, while "", "1,000", "1.5" and 3000000000 (beyond int) are refused.
    /// </summary>
    private static bool Parse(UiInputField? field, string name, LabelScript.eLABEL_NO label, ref List<string>? refused, out int value)
    {
        value = 0;
        if (field is null)
        {
            return false;
        }
        if (int.TryParse(field.Text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }
        Log.Error($"CollectionDebugScript: the {name} field \"{field.Text}\" is not a whole number; its value is kept.");
        (refused ??= []).Add(LabelScript.GetStr(label));
        return false;
    }
}
