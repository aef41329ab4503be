using TiltRoom.Platform;
using static Selvane.GlobalDataScript;

namespace Selvane;

/// <summary>
/// Turns the game mode into what the player sees: play controls, the clear screens, the failed screen and
/// the store-review prompt. At start it sends the player on to a reward scene that is due.
/// </summary>
public sealed class GameModeControllerScript : SceneScript
{
    public const string STORE_URL_PREFIX = "market://details?id=";
    private const float REVIEW_DELAY = 1.0f;

    public SceneObject? GameClearUI;
    public SceneObject? GameFailedUI;
    public Template? GameReview;
    public SceneObject? ClearBonusBtn;
    public SceneObject? ClearBonusNoThanks;
    public SceneObject? ClearRetry;
    public SceneObject? ClearNext;
    public SceneObject? PnlBg;
    public SceneObject? BtnSkins;
    public SceneObject? BtnSkip;
    public SceneObject? PresentBox;
    private SceneObject? MsgBox;
    private bool _reviewWaiting;

    /// <summary>The review box while it is open.</summary>
    public SceneObject? OpenReviewBox => MsgBox is { IsDestroyed: false } ? MsgBox : null;

    protected override void Start()
    {
        if (GameProgress >= PROGRESS_MAX)
        {
            Engine.LoadScene(SCENE_PROGRESS_RESULT);
        }
        else if (StarCount == STAR_MAX)
        {
            Engine.LoadScene(SCENE_STAR_ROULETTE);
        }
    }

    protected override void FrameTick()
    {
        switch (GameMode)
        {
            case E_GAME_MODE.PLAY:
                // A prompt still waiting from the last clear belongs to that clear screen, not to this level.
                CancelReview();
                Show(PnlBg, false);
                Show(GameClearUI, false);
                Show(GameFailedUI, false);
                Show(PresentBox, true);
                Show(BtnSkins, true);
                Show(BtnSkip, true);
                break;
            case E_GAME_MODE.CLEAR:
            case E_GAME_MODE.CLEAR_INST:
                ClearLayout(bonus: false);
                break;
            case E_GAME_MODE.BONUS_CLEAR:
                ClearLayout(bonus: true);
                break;
            case E_GAME_MODE.REVIEW_CLEAR:
                ClearLayout(bonus: true);
                Invoke(nameof(ReviewDue), REVIEW_DELAY);
                _reviewWaiting = true;
                GameMode = E_GAME_MODE.CLEAR;
                break;
            case E_GAME_MODE.FAILED:
                CancelReview();
                Show(PnlBg, true);
                Show(GameFailedUI, true);
                Show(BtnSkins, false);
                // The failed panel has its own skip button; a second one beside it only confuses.
                Show(BtnSkip, false);
                break;
            case E_GAME_MODE.NEXT:
            default:
                CancelReview();
                break;
        }
    }

    /// <summary>The delayed prompt of a review clear: only while its clear screen is still up.</summary>
    private void ReviewDue()
    {
        _reviewWaiting = false;
        if (GameMode is E_GAME_MODE.CLEAR or E_GAME_MODE.CLEAR_INST or E_GAME_MODE.BONUS_CLEAR)
        {
            ReviewShow();
        }
    }

    private void CancelReview()
    {
        if (_reviewWaiting)
        {
            _reviewWaiting = false;
            CancelInvoke();
        }
    }

    /// <summary>Opens the review prompt under "Canvas"; a second call while it is open does nothing.</summary>
    public void ReviewShow()
    {
        if (OpenReviewBox is not null)
        {
            return;
        }
        if (GameReview is null)
        {
            Log.Error("GameModeControllerScript: no review box template; the review prompt is skipped.");
            return;
        }
        MsgBox = Instantiate(GameReview);
        var canvas = Find("Canvas");
        if (canvas is not null)
        {
            MsgBox.Transform.SetParent(canvas.Transform, keepWorld: false);
        }
        else
        {
            Log.Error("GameModeControllerScript: no scene object \"Canvas\" for the review box.");
        }
        var box = MsgBox.GetComponent<MsgboxScript>();
        if (box is null)
        {
            Log.Error("GameModeControllerScript: the review box template has no MsgboxScript.");
            return;
        }
        box.Init(LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.REVIEW_MESSAGE), LabelScript.GetStr(LabelScript.eLABEL_NO.REVIEW_OK), LabelScript.GetStr(LabelScript.eLABEL_NO.REVIEW_CANCEL));
        box.ImgBtnOk?.GetComponent<UiPointerEvents>()?.AddPointerUp(ReviewEvent);
        box.ImgBtnCancel?.GetComponent<UiPointerEvents>()?.AddPointerUp(CancelEvent);
    }

    /// <summary>The rating answer: the store page, then the prompt closes whether or not it opened.</summary>
    public void ReviewEvent()
    {
        try
        {
            Engine.App.OpenUrl(STORE_URL_PREFIX + Engine.App.Identifier);
        }
        catch (Exception e)
        {
            Log.Error($"GameModeControllerScript: the store page could not be opened: {e.Message}");
        }
        finally
        {
            CloseBox();
        }
    }

    public void CancelEvent() => CloseBox();

    private void CloseBox()
    {
        if (MsgBox is not null)
        {
            Destroy(MsgBox);
            MsgBox = null;
        }
    }

    private void ClearLayout(bool bonus)
    {
        Show(PnlBg, true);
        Show(GameClearUI, true);
        Show(GameFailedUI, false);
        Show(ClearBonusBtn, bonus);
        Show(ClearBonusNoThanks, bonus);
        Show(ClearRetry, !bonus);
        Show(ClearNext, !bonus);
        Show(PresentBox, true);
        Show(BtnSkins, false);
        Show(BtnSkip, false);
    }

    private static void Show(SceneObject? o, bool on) => o?.SetActive(on);
}
