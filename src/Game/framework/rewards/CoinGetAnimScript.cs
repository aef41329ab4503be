using System.Numerics;
using TiltRoom.Platform;

namespace Selvane;

/// <summary>
/// An award of coins: fifteen coin images appear around this element, one per frame, then fly to the
/// HUD coin counter, raising the number it shows at each arrival until the new total.
/// Only the shown number changes; crediting the wallet is the caller's business.
/// </summary>
public sealed class CoinGetAnimScript : SceneScript
{
    public enum E_ANIM_MODE
    {
        IDLE = 0,
        GENERATE_COIN = 1,
        COIN_MOVE = 2,
        END = 3,
    }

    private const int COIN_INSTANCE_NUM = 15;
    private const float COIN_ANIME_SPEED = 5.0f;
    private const float SPAWN_SPREAD = 150f;
    private const float ARRIVAL_MARGIN = 3f;

    private readonly List<SceneObject> ImgCoinList = [];
    private UiRect? MyRectT;
    private AudioSource? audio;
    private int AddCoin;
    private int SumCoin;

    /// <summary>The coin image; needs a UI rectangle and an audio source.</summary>
    public Template? ImgCoinPrefab { get; set; }

    /// <summary>Where the coins fly to: the HUD coin counter's element.</summary>
    public UiRect? GoalObj { get; set; }

    public AudioClip? audioEnd { get; set; }

    /// <summary>The counter whose shown number this drives.</summary>
    public UICoinScript? CoinScript { get; set; }

    public E_ANIM_MODE AnimMode { get; set; }

    /// <summary>The coin images still flying.</summary>
    internal IReadOnlyList<SceneObject> FlyingCoins => ImgCoinList;

    protected override void Start()
    {
        AnimMode = E_ANIM_MODE.IDLE;
        MyRectT = GetComponent<UiRect>();
    }

    /// <summary>Starts an award in which the counter counts from <paramref name="nowCoin"/> up by <paramref name="addCoin"/>.</summary>
    public void AnimStart(int nowCoin, int addCoin)
    {
        AnimMode = E_ANIM_MODE.GENERATE_COIN;
        ImgCoinList.Clear();
        SetShown(nowCoin);
        AddCoin = addCoin;
        SumCoin = nowCoin + addCoin;
        if (addCoin == 0)
        {
            SetShown(0);
            AnimMode = E_ANIM_MODE.END;
        }
    }

    protected override void FrameTick()
    {
        switch (AnimMode)
        {
            case E_ANIM_MODE.GENERATE_COIN:
                GenerateCoin();
                break;
            case E_ANIM_MODE.COIN_MOVE:
                MoveCoins();
                break;
        }
    }

    private void GenerateCoin()
    {
        if (ImgCoinList.Count >= COIN_INSTANCE_NUM)
        {
            AnimMode = E_ANIM_MODE.COIN_MOVE;
            return;
        }
        if (ImgCoinPrefab is null)
        {
            // Nothing to show: the award ends with the counter back on the wallet.
            Log.Error("CoinGetAnimScript: no coin image template.");
            SetShown(0);
            AnimMode = E_ANIM_MODE.END;
            return;
        }
        var coin = Engine.Instantiate(ImgCoinPrefab);
        var rect = coin.GetComponent<UiRect>();
        if (rect is not null && MyRectT is not null)
        {
            coin.Transform.SetParent(MyRectT.Transform.Parent, keepWorld: false);
            var rx = Random.Range(-SPAWN_SPREAD, SPAWN_SPREAD);
            var ry = Random.Range(-SPAWN_SPREAD, SPAWN_SPREAD);
            rect.AnchoredPosition = MyRectT.AnchoredPosition + new Vector2(rx, ry);
        }
        ImgCoinList.Add(coin);
    }

    private void MoveCoins()
    {
        if (ImgCoinList.Count == 0)
        {
            if (audio is not null)
            {
                audio.Clip = audioEnd;
                audio.Play();
            }
            SetShown(0);
            AnimMode = E_ANIM_MODE.END;
            return;
        }
        var t = Math.Clamp(Time.DeltaTime * COIN_ANIME_SPEED, 0f, 1f);
        var goal = GoalObj?.WorldPosition ?? default;
        for (var i = 0; i < ImgCoinList.Count; i++)
        {
            var coin = ImgCoinList[i];
            var rect = coin.GetComponent<UiRect>();
            var pos = goal;
            if (rect is not null && GoalObj is not null)
            {
                pos = Vector3.Lerp(rect.WorldPosition, goal, t);
                rect.WorldPosition = pos;
            }
            if (pos.Y >= goal.Y - ARRIVAL_MARGIN && pos.X <= goal.X + ARRIVAL_MARGIN)
            {
                audio = coin.GetComponent<AudioSource>();
                var shown = (CoinScript?.TmpNum ?? 0) + AddCoin / ImgCoinList.Count;
                if (shown >= SumCoin)
                {
                    shown = SumCoin;
                }
                SetShown(shown);
                Destroy(coin, 1.0f);
                ImgCoinList.RemoveAt(i);
                i--;
            }
        }
    }

    private void SetShown(int value)
    {
        if (CoinScript is not null)
        {
            CoinScript.TmpNum = value;
        }
    }
}
