/*
 * Runs the star roulette as a state machine: FrameTick turns the arrow according to RouletteMode
 * and times each phase from StartTime. Start loads a saved slot layout or shuffles and saves a new
 * one, and the stop button begins the slowdown. ShowResult pays the slot under the arrow and
 * deletes the saved status before any coin animation. A rewarded ad then leads through OneMore to
 * another spin with the won slot blanked.
 */
using System.Globalization;
using System.Numerics;
using TiltRoom.Platform;

namespace Selvane;

/// <summary>
/// The star roulette: the arrow speeds up, spins until stop, slows in two phases and rests on a slot,
/// whose prize is given. The slot layout is saved until a result, so an interrupted spin resumes with it.
/// </summary>
public sealed class RouletteControlScript : SceneScript
{
    /// <summary>
    /// The modes run in order from START to STOP. SPEED_MAX lasts until the stop button is pressed,
    /// and ONE_MORE returns to START once the ad's reward is due.
    /// </summary>
    public enum ROULETTE_MODE
    {
        START = 0,
        SPEED_UP = 1,
        SPEED_MAX = 2,
        SPEED_DOWN = 3,
        SPEED_DOWN_2 = 4,
        STOP = 5,
        ONE_MORE = 6,
    }

    /// <summary>
    /// Slot borders in degrees, 60 apart. Slot 0 straddles zero, from above 330 round to 30, so its
    /// lower border is the largest number; slot 1 runs from above 30 to 90.
    /// </summary>
    public const float ITEM_AREA_1 = 330.0f;
    public const float ITEM_AREA_2 = 30.0f;
    public const float ITEM_AREA_3 = 90.0f;
    public const float ITEM_AREA_4 = 150.0f;
    public const float ITEM_AREA_5 = 210.0f;
    public const float ITEM_AREA_6 = 270.0f;
    /// <summary>
    /// Speeds are in degrees per second, and the negative sign lowers the arrow's angle, so it
    /// passes the slots in the order 0, 5, 4, 3, 2, 1.
    /// </summary>
    public const float ROTATE_SPEED_MAX = -1000.0f;
    public const float ROTATE_SPEED_LAST = -50.0f;
    public const float MODE_TIME_START = 1.0f;
    public const float MODE_TIME_UP = 2.0f;
    public const float MODE_TIME_DOWN = 2.0f;
    public const float MODE_TIME_DOWN_2 = 2.0f;

    public SceneObject? ImgArrow { get; set; }

    public RouletteItemScript?[] RItems { get; set; } = new RouletteItemScript?[6];

    public SceneObject? Effect { get; set; }

    public SceneObject? ImgSelectItem { get; set; }

    public SceneObject? ImgStopBtn { get; set; }

    public SceneObject? ImgOnemoreBtn { get; set; }

    public UiText? TxtSelectNum { get; set; }

    public SceneObject? TxtNoThanks { get; set; }

    public SceneObject? ImgBackBtn { get; set; }

    public SceneObject? TxtRouletteStart { get; set; }

    public AdMobControllerScript? AdMob { get; private set; }

    public CoinGetAnimScript? CoinAnim { get; private set; }

    /// <summary>
    /// The last step passed to Turn, in degrees for that frame and not per second. SPEED_MAX turns
    /// through Rotate directly, so the value stands still during that mode.
    /// </summary>
    public float RotateSpeed { get; private set; }

    /// <summary>
    /// Coins per slot, where 0 stands for a skin. InitItemsNum resolves the 0 to an actual item, so
    /// the saved layout holds no item identity.
    /// </summary>
    public int[] ItemNum { get; } = new int[6];

    public int SelectIndex { get; private set; }

    public ROULETTE_MODE RouletteMode { get; private set; }

    public float StartTime { get; private set; }

    protected override void Start()
    {
        AdMob = AdMobControllerScript.Of(Engine);
        CoinAnim = GetComponent<CoinGetAnimScript>();
        SelectIndex = 0;
        ImgStopBtn?.SetActive(false);
        ImgBackBtn?.SetActive(false);
        ImgOnemoreBtn?.SetActive(false);
        TxtNoThanks?.SetActive(false);
        TxtRouletteStart?.SetActive(false);

        var prefs = Engine.Prefs;
        // Only the presence of the status key counts; its stored value is not read.
        if (prefs.HasKey(SavedKeys.RouletteStatus))
        {
            for (var i = 0; i < ItemNum.Length; i++)
            {
                ItemNum[i] = prefs.GetInt(SavedKeys.RoulettePosition(i), 0);
            }
            InitItemsNum();
        }
        else
        {
            for (var i = 0; i < ItemNum.Length; i++)
            {
                ItemNum[i] = GlobalDataScript.RouletteItemNum[i];
            }
            // Swapping only reorders the configured prizes, so each one still appears as often as
            // it does in RouletteItemNum.
            for (var i = 0; i < ItemNum.Length; i++)
            {
                var j = Random.Range(0, GlobalDataScript.ROULETTE_NUM);
                (ItemNum[i], ItemNum[j]) = (ItemNum[j], ItemNum[i]);
            }
            InitItemsNum();
            for (var i = 0; i < ItemNum.Length; i++)
            {
                prefs.SetInt(SavedKeys.RoulettePosition(i), ItemNum[i]);
            }
            // Written after the six positions, so the status key is not set before the layout it
            // vouches for.
            SaveRoulette();
        }
        StartTime = Time.SinceSceneLoad;
        RouletteMode = ROULETTE_MODE.START;
    }

    protected override void FrameTick()
    {
        var dt = Time.DeltaTime;
        // Seconds in the current timed phase. Each change into a timed phase must reset StartTime,
        // or the new phase would begin partly or wholly elapsed.
        var t = Time.SinceSceneLoad - StartTime;
        switch (RouletteMode)
        {
            case ROULETTE_MODE.START:
                if (t <= MODE_TIME_START)
                {
                    TxtRouletteStart?.SetActive(true);
                }
                else
                {
                    TxtRouletteStart?.SetActive(false);
                    RouletteMode = ROULETTE_MODE.SPEED_UP;
                    StartTime = Time.SinceSceneLoad;
                }
                break;
            case ROULETTE_MODE.SPEED_UP:
                if (t <= MODE_TIME_UP)
                {
                    // The speed grows linearly: one second in, t / 2 is 0.5 and the arrow turns at
                    // -500 degrees per second.
                    Turn(dt * (t / MODE_TIME_UP * ROTATE_SPEED_MAX));
                }
                else
                {
                    Turn(dt * ROTATE_SPEED_MAX);
                    ImgStopBtn?.SetActive(true);
                    // StartTime is left alone here because SPEED_MAX has no time limit;
                    // PointerUpStop sets it for the next phase.
                    RouletteMode = ROULETTE_MODE.SPEED_MAX;
                }
                break;
            case ROULETTE_MODE.SPEED_MAX:
                Rotate(dt * ROTATE_SPEED_MAX);
                UpdateSelectItem();
                break;
            case ROULETTE_MODE.SPEED_DOWN:
                if (t <= MODE_TIME_DOWN)
                {
                    // Falls linearly with the final speed added on top: -1050 degrees per second
                    // at t = 0, -550 at one second and -50 at two, which meets the start of the
                    // next phase without a jump.
                    Turn(dt * ((ROTATE_SPEED_MAX * (1f - (t / MODE_TIME_DOWN))) + ROTATE_SPEED_LAST));
                }
                else
                {
                    Turn(dt * ROTATE_SPEED_LAST);
                    RouletteMode = ROULETTE_MODE.SPEED_DOWN_2;
                    StartTime = Time.SinceSceneLoad;
                }
                break;
            case ROULETTE_MODE.SPEED_DOWN_2:
                if (t <= MODE_TIME_DOWN_2)
                {
                    // Runs from -50 down to zero, so the arrow is almost still when the result is
                    // read: at one second the speed is -25.
                    Turn(dt * (ROTATE_SPEED_LAST * (1f - (t / MODE_TIME_DOWN_2))));
                }
                else
                {
                    ShowResult();
                    RouletteMode = ROULETTE_MODE.STOP;
                }
                break;
            case ROULETTE_MODE.STOP:
                // Reached while the coins fly. Setting the mode back to IDLE consumes the END, so
                // the sound and buttons come once per flight. A result without a flight has
                // already shown its buttons.
                if (CoinAnim is not null && CoinAnim.AnimMode == CoinGetAnimScript.E_ANIM_MODE.END)
                {
                    CoinAnim.AnimMode = CoinGetAnimScript.E_ANIM_MODE.IDLE;
                    ShowResultButtons();
                }
                break;
            case ROULETTE_MODE.ONE_MORE:
                if (GlobalDataScript.CheckRewardFlg(GlobalDataScript.E_REWARD_ID.STAR_ROULETTE))
                {
                    OneMore();
                }
                break;
        }
    }

    public void PointerUpStop()
    {
        // Hidden at once so that a second press cannot restart the slowdown.
        ImgStopBtn?.SetActive(false);
        RouletteMode = ROULETTE_MODE.SPEED_DOWN;
        StartTime = Time.SinceSceneLoad;
    }

    public void PointerUpOnemore()
    {
        // The reward id goes in before the ad call, which may raise the flag before it returns.
        // The result buttons stay visible until OneMore runs, so the player can still ask again or
        // leave if no reward comes.
        GlobalDataScript.RewardID = GlobalDataScript.E_REWARD_ID.STAR_ROULETTE;
        if (AdMob is null)
        {
            Log.Error("RouletteControlScript: no ad controller; the extra spin waits for a reward that cannot come.");
        }
        AdMob?.ShowRewardedAd();
        RouletteMode = ROULETTE_MODE.ONE_MORE;
    }

    public void RouletteStart() => TxtRouletteStart?.SetActive(false);

    /// <summary>The slot under an arrow at <paramref name="z"/> degrees in [0, 360); a boundary angle belongs to the slot whose range ends there.</summary>
    public static int SlotOf(float z)
    {
        // The tests must run from the largest border down, since the first match wins. For example
        // 345 gives 0, 330 gives 5, 31 gives 1 and 30 gives 0.
        if (z > ITEM_AREA_1)
        {
            return 0;
        }
        if (z > ITEM_AREA_6)
        {
            return 5;
        }
        if (z > ITEM_AREA_5)
        {
            return 4;
        }
        if (z > ITEM_AREA_4)
        {
            return 3;
        }
        if (z > ITEM_AREA_3)
        {
            return 2;
        }
        return z > ITEM_AREA_2 ? 1 : 0;
    }

    internal void InitItemsNum()
    {
        for (var i = 0; i < RItems.Length && i < ItemNum.Length; i++)
        {
            var slot = RItems[i];
            if (slot is null)
            {
                continue;
            }
            if (ItemNum[i] != 0)
            {
                slot.Init(null, ItemNum[i]);
            }
            else if (GlobalDataScript.GetNotHaveItem() is { } item)
            {
                slot.Init(item, 1);
            }
            else
            {
                slot.Init(null, GlobalDataScript.RouletteBlank);
            }
        }
    }

    internal void UpdateSelectItem()
    {
        if (ImgArrow is null)
        {
            return;
        }
        var index = SlotOf(ImgArrow.Transform.LocalEulerAngles.Z);
        // Work is done only when the arrow crosses into another slot, so the tick sounds once per
        // crossing and not on each frame.
        if (index == SelectIndex)
        {
            return;
        }
        SelectIndex = index;
        foreach (var slot in RItems)
        {
            slot?.NoSelectItem();
        }
        RItems[index]?.SelectItem();
    }

    /// <summary>Gives the prize under the arrow, spends the stars and ends the saved spin, all at once.</summary>
    internal void RouletteResult()
    {
        RItems[SelectIndex]?.OpenItem();
        GlobalDataScript.StarCount = 0;
        DeleteRoulette();
    }

    private void ShowResultButtons()
    {
        ImgSelectItem?.GetComponent<AudioSource>()?.Play();
        ImgBackBtn?.SetActive(true);
        ImgOnemoreBtn?.SetActive(true);
        TxtNoThanks?.SetActive(true);
    }

    internal void SaveRoulette() => Engine.Prefs.SetInt(SavedKeys.RouletteStatus, 0);

    internal void DeleteRoulette() => Engine.Prefs.DeleteKey(SavedKeys.RouletteStatus);

    private void Turn(float degrees)
    {
        RotateSpeed = degrees;
        Rotate(degrees);
        UpdateSelectItem();
    }

    private void Rotate(float degrees)
    {
        if (ImgArrow is null)
        {
            return;
        }
        var t = ImgArrow.Transform;
        // The step is converted to radians and added to the current rotation. At 60 frames per
        // second full speed is about 16.7 degrees a frame, well under a 60-degree slot, so no slot
        // is skipped.
        t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    private void ShowResult()
    {
        RotateSpeed = 0f;
        // Settles SelectIndex on the arrow's final angle before the prize is read from that slot.
        UpdateSelectItem();
        Effect?.SetActive(true);
        var slot = RItems[SelectIndex];
        var num = slot?.GetNum() ?? 0;
        if (TxtSelectNum is not null)
        {
            TxtSelectNum.Text = "x" + num.ToString(CultureInfo.InvariantCulture);
        }
        if (ImgSelectItem is not null)
        {
            if (ImgSelectItem.GetComponent<UiImage>() is { } image && slot is not null)
            {
                image.Sprite = RewardSprites.Load(Engine, slot.GetIconFile());
            }
            ImgSelectItem.SetActive(true);
        }
        // Banked as the wheel stops, so a close during the coins' flight neither loses the prize nor spins again;
        // the flight only shows it.
        var before = GlobalDataScript.CoinCount;
        RouletteResult();
        // A skin slot always carries the number 1, so it has no coins to fly and the buttons
        // appear straight away. Larger amounts wait for the STOP mode to see the flight end.
        if (num == 1 || CoinAnim is null)
        {
            ShowResultButtons();
        }
        else
        {
            CoinAnim.AnimStart(before, num);
        }
    }

    private void OneMore()
    {
        GlobalDataScript.StarCount = 3;
        // The prize just won becomes a blank, so the extra spin cannot win it again from this
        // slot.
        RItems[SelectIndex]?.Init(null, GlobalDataScript.RouletteBlank);
        Engine.Prefs.SetInt(SavedKeys.RoulettePosition(SelectIndex), GlobalDataScript.RouletteBlank);
        // Restores the status key that RouletteResult deleted. The other positions were never
        // removed from the prefs, so rewriting the one changed slot is enough to make the extra
        // spin resumable.
        SaveRoulette();
        RotateSpeed = 0f;
        ImgBackBtn?.SetActive(false);
        ImgOnemoreBtn?.SetActive(false);
        TxtNoThanks?.SetActive(false);
        Effect?.SetActive(false);
        ImgSelectItem?.SetActive(false);
        RouletteMode = ROULETTE_MODE.START;
        StartTime = Time.SinceSceneLoad;
    }
}
