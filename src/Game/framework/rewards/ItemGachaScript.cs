using System.Globalization;
using TiltRoom.Platform;

namespace Selvane;

/// <summary>
/// A skin gacha: the preview flips through the skins not owned, fast then slow, and stops on the prize.
/// With a price text the draw costs coins (charged at its end); without one it is the rewarded gacha.
/// </summary>
public sealed class ItemGachaScript : SceneScript
{
    public const float ANIME_START_TIME_MIN = 2.5f;
    public const float ANIME_START_TIME_MAX = 3.5f;
    public const float ANIME_START_SWITCHING_TIME = 0.1f;
    public const float ANIME_DECELERATE_TIME = 2.0f;
    public const float ANIME_DECELERATE_SWITCHING_TIME = 0.5f;
    public const int ANIME_IDLE = 0;
    public const int ANIME_START = 1;
    public const int ANIME_DECELERATE = 2;
    public const int ANIME_END = 3;

    public SceneObject? GachaParent { get; set; }

    public SceneObject? EffectRay { get; set; }

    public SceneObject? PnlFilter { get; set; }

    public UiText? TxtGachaPrice { get; set; }

    /// <summary>Says why a coin draw did not start: the coins still missing. Shown for a moment after a press.</summary>
    public UiText? TxtGachaShort { get; set; }

    /// <summary>Seconds the reason stays up.</summary>
    public const float SHORT_NOTICE_TIME = 2.0f;

    /// <summary>The face of a coin draw the wallet cannot pay for: the grey button, so it looks switched off.</summary>
    public Sprite? ShortFace { get; set; }

    private Sprite? _liveFace;
    private float _shortNoticeLeft;

    public UiImage? ImgGachaItemSelect { get; set; }

    public int AnimMode { get; private set; } = ANIME_IDLE;

    // The skin selected before a draw: the draw flips through skins not owned, so leaving mid-draw goes back to it.

    public float AnimeStartTime { get; private set; } = ANIME_START_TIME_MIN;

    public float StartTime { get; private set; }

    public float StopTime { get; private set; }

    public int SelectItemNum { get; private set; }

    public AudioSource? MyAudio { get; private set; }

    public AudioClip? AcpGachaSelect { get; set; }

    public AudioClip? AcpGachaGet { get; set; }

    public List<ItemObjScript> NotGetItems { get; } = [];

    public AdMobControllerScript? AdMob { get; private set; }

    protected override void Start()
    {
        AdMob = AdMobControllerScript.Of(Engine);
        EffectRay?.SetActive(false);
        PnlFilter?.SetActive(false);
        MyAudio = GetComponent<AudioSource>();
        ShowPrice();
    }

    /// <summary>A coin draw the wallet cannot pay for now.</summary>
    public bool Short => TxtGachaPrice is not null && GlobalDataScript.CoinCount < GlobalDataScript.GetNowGachaPrice();

    protected override void FrameTick()
    {
        ShowAffordable();
        switch (AnimMode)
        {
            case ANIME_IDLE:
                if (GlobalDataScript.CheckRewardFlg(GlobalDataScript.E_REWARD_ID.ITEM_GET_GACHA))
                {
                    InitGachaAnim();
                }
                break;
            case ANIME_START:
                GachaSelectItemAnim(AnimeStartTime, ANIME_START_SWITCHING_TIME, ANIME_DECELERATE);
                break;
            case ANIME_DECELERATE:
                GachaSelectItemAnim(ANIME_DECELERATE_TIME, ANIME_DECELERATE_SWITCHING_TIME, ANIME_END);
                break;
            case ANIME_END:
                EndDraw();
                break;
        }
    }

    public void PointerUpGacha()
    {
        if (AnimMode != ANIME_IDLE)
        {
            return;
        }
        if (!Short)
        {
            InitGachaAnim();
            return;
        }
        if (TxtGachaShort is not null)
        {
            var missing = GlobalDataScript.GetNowGachaPrice() - GlobalDataScript.CoinCount;
            TxtGachaShort.Text = string.Format(CultureInfo.InvariantCulture, LabelScript.GetStr(LabelScript.eLABEL_NO.GACHA_SHORT), missing);
            TxtGachaShort.SceneObject.SetActive(true);
            _shortNoticeLeft = SHORT_NOTICE_TIME;
        }
    }

    /// <summary>Greys the coin draw out while it cannot be paid for, and lets the reason fade after its moment.</summary>
    private void ShowAffordable()
    {
        if (TxtGachaPrice is null)
        {
            return;
        }
        if (GachaParent?.GetComponent<UiImage>() is { } face && ShortFace is not null)
        {
            _liveFace ??= face.Sprite;
            face.Sprite = Short && AnimMode == ANIME_IDLE ? ShortFace : _liveFace;
        }
        if (_shortNoticeLeft > 0f)
        {
            _shortNoticeLeft -= Time.DeltaTime;
            if (_shortNoticeLeft <= 0f || !Short)
            {
                _shortNoticeLeft = 0f;
                TxtGachaShort?.SceneObject.SetActive(false);
            }
        }
    }

    public void PointerUpGachaRe()
    {
        if (AnimMode != ANIME_IDLE)
        {
            return;
        }
        GlobalDataScript.RewardID = GlobalDataScript.E_REWARD_ID.ITEM_GET_GACHA;
        if (AdMob is null)
        {
            Log.Error("ItemGachaScript: no ad controller; the draw waits for a reward that cannot come.");
        }
        AdMob?.ShowRewardedAd();
    }

    public void HideEffect() => EffectRay?.SetActive(false);

    internal void InitGachaAnim()
    {
        NotGetItems.Clear();
        foreach (var item in GlobalDataScript.ItemObjList)
        {
            if (item.GetFlg == ItemObjScript.GET_FLG_FALSE)
            {
                NotGetItems.Add(item);
            }
        }
        if (NotGetItems.Count == 0)
        {
            return;
        }
        // Kept in the save too, for a close in the middle of the draw.
        GlobalDataScript.KeepSelectionBeforeDraw();
        StartTime = Time.SinceSceneLoad;
        EffectRay?.SetActive(false);
        AnimMode = ANIME_START;
        AnimeStartTime = Random.Range(ANIME_START_TIME_MIN, ANIME_START_TIME_MAX);
        ImgGachaItemSelect?.Color = GlobalDataScript.UnownedItemColor;
        PnlFilter?.SetActive(true);
    }

    internal void GachaSelectItemAnim(float modeTime, float animTime, int nextMode)
    {
        var t = Time.SinceSceneLoad - StartTime;
        if (t > modeTime)
        {
            AnimMode = nextMode;
            StartTime = Time.SinceSceneLoad;
            return;
        }
        StopTime -= Time.DeltaTime;
        if (StopTime > 0f)
        {
            return;
        }
        StopTime = animTime;
        if (SelectItemNum >= NotGetItems.Count)
        {
            SelectItemNum = 0;
        }
        var shown = NotGetItems[SelectItemNum];
        ImgGachaItemSelect?.Sprite = RewardSprites.Load(Engine, shown.IconFile);
        GlobalDataScript.SelectItemKeyName = shown.KeyName;
        SelectItemNum++;
        Play(AcpGachaSelect);
    }

    /// <summary>The screen was left during a draw (the debug panel stays pressable over it): no prize, the old skin again.</summary>
    protected override void Destroyed()
    {
        if (AnimMode != ANIME_IDLE)
        {
            GlobalDataScript.RestoreSelectionBeforeDraw();
        }
    }

    private void EndDraw()
    {
        AnimMode = ANIME_IDLE;
        if (TxtGachaPrice is not null && GlobalDataScript.CoinCount < GlobalDataScript.GetNowGachaPrice())
        {
            // The wallet changed under the draw (the debug panel can do that): no prize for coins no longer there.
            Log.Warning($"ItemGachaScript: the wallet holds {GlobalDataScript.CoinCount} coins, less than the draw's price; the draw gives nothing.");
            GlobalDataScript.RestoreSelectionBeforeDraw();
            if (GlobalDataScript.GetSelectItemObj() is { } kept)
            {
                ImgGachaItemSelect?.Sprite = RewardSprites.Load(Engine, kept.IconFile);
            }
            ImgGachaItemSelect?.Color = Color.White;
            PnlFilter?.SetActive(false);
            return;
        }
        if (SelectItemNum >= NotGetItems.Count)
        {
            SelectItemNum = 0;
        }
        var prize = NotGetItems[SelectItemNum];
        ImgGachaItemSelect?.Sprite = RewardSprites.Load(Engine, prize.IconFile);
        var owned = GlobalDataScript.ItemObjList.Find(i => string.Equals(i.KeyName, prize.KeyName, StringComparison.Ordinal)) ?? prize;
        owned.OpenItem();
        GlobalDataScript.SelectItemKeyName = owned.KeyName;
        GlobalDataScript.ForgetSelectionBeforeDraw();
        ImgGachaItemSelect?.Color = Color.White;
        Play(AcpGachaGet);
        EffectRay?.SetActive(true);
        PnlFilter?.SetActive(false);
        Invoke(nameof(HideEffect), 2.0f);
        if (TxtGachaPrice is not null)
        {
            GlobalDataScript.CoinCount = GlobalDataScript.CoinCount - GlobalDataScript.GetNowGachaPrice();
            GlobalDataScript.UpdateGachaPrice();
            ShowPrice();
        }
        if (GlobalDataScript.GetNotHaveItem() is null)
        {
            GachaParent?.SetActive(false);
        }
    }

    private void ShowPrice() => TxtGachaPrice?.Text = GlobalDataScript.GetNowGachaPrice().ToString(CultureInfo.InvariantCulture);

    private void Play(AudioClip? clip)
    {
        if (MyAudio is null)
        {
            return;
        }
        MyAudio.Clip = clip;
        MyAudio.Play();
    }
}
