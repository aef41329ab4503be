/*
 * Init binds the cell to a skin in its greyed, unselected look, and UpdateItem then brings it in
 * line with ownership and the selected key. A press changes only the global key; the scroll view
 * sees that and calls UpdateItem on its cells.
 */
using TiltRoom.Platform;

namespace Selvane;

/// <summary>One cell of the skin grid: the skin's picture, greyed until owned, and its selection frame.</summary>
public sealed class ItemControlScript : SceneScript
{
    public static readonly Color NotOwnedColor = new(0.3f, 0.3f, 0.3f, 0.5f);

    private ItemObjScript? _itemObj;

    public SceneObject? ImgSelect { get; set; }

    public UiImage? ImgItem { get; set; }

    public ItemObjScript? ItemObj => _itemObj;

    public void Init(ItemObjScript itemObj)
    {
        _itemObj = itemObj;
        if (ImgItem is not null)
        {
            ImgItem.Sprite = RewardSprites.Load(Engine, itemObj.IconFile);
            ImgItem.Color = NotOwnedColor;
        }
        ImgSelect?.SetActive(false);
    }

    public void UpdateItem()
    {
        if (_itemObj is null)
        {
            return;
        }
        ImgSelect?.SetActive(string.Equals(_itemObj.KeyName, GlobalDataScript.SelectItemKeyName, StringComparison.Ordinal));
        // Goes one way only, from grey to white; only Init greys the picture again.
        if (_itemObj.GetFlg == ItemObjScript.GET_FLG_TRUE && ImgItem is not null)
        {
            ImgItem.Color = Color.White;
        }
    }

    public void PointerUpSelectItem()
    {
        // A skin not owned cannot be selected by a press, and makes no sound.
        if (_itemObj is null || _itemObj.GetFlg != ItemObjScript.GET_FLG_TRUE)
        {
            return;
        }
        GetComponent<AudioSource>()?.Play();
        GlobalDataScript.SelectItemKeyName = _itemObj.KeyName;
    }
}
