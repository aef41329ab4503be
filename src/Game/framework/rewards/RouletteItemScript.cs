using System.Globalization;
using TiltRoom.Platform;

namespace Selvane;

/// <summary>One slot of the star roulette: a skin, or a number of coins.</summary>
public sealed class RouletteItemScript : SceneScript
{
    private string _iconFile = "";

    public SceneObject? ImgFrame { get; set; }

    public UiImage? ImgItem { get; set; }

    public UiText? TxtNum { get; set; }

    public ItemObjScript? ItemObj { get; private set; }

    public int Num { get; private set; }

    protected override void Start() => ImgFrame?.SetActive(false);

    public void Init(ItemObjScript? itemObj, int num)
    {
        ItemObj = itemObj;
        Num = num;
        if (TxtNum is not null)
        {
            TxtNum.Text = "x" + num.ToString(CultureInfo.InvariantCulture);
        }
        _iconFile = itemObj?.IconFile ?? GlobalDataScript.RESOURCE_SPRITE_ROULETTE_COIN;
        if (ImgItem is not null)
        {
            ImgItem.Sprite = RewardSprites.Load(Engine, _iconFile);
        }
    }

    /// <summary>Marks the slot under the arrow and plays the tick.</summary>
    public void SelectItem()
    {
        ImgFrame?.SetActive(true);
        GetComponent<AudioSource>()?.Play();
    }

    public void NoSelectItem() => ImgFrame?.SetActive(false);

    public string GetIconFile() => _iconFile;

    public int GetNum() => Num;

    /// <summary>Gives the slot's prize; a skin won here becomes owned but not selected.</summary>
    public void OpenItem()
    {
        if (ItemObj is null)
        {
            GlobalDataScript.CoinCount = GlobalDataScript.CoinCount + Num;
        }
        else
        {
            ItemObj.OpenItem();
        }
    }
}
