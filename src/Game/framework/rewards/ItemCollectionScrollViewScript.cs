/*
 * Start builds the cells from ItemObjList, and FrameTick then compares the global selected key
 * with KeyName, the key last shown here. Cells and the gacha write only the global key, so this
 * polling is what moves the selection frame and changes the large picture.
 */
using TiltRoom.Platform;

namespace Selvane;

/// <summary>Builds one grid cell per skin under the scroll content and keeps the cells and the large picture on the selected skin.</summary>
public sealed class ItemCollectionScrollViewScript : SceneScript
{
    public UiRect? RContent { get; set; }

    public Template? ImgItemFramePrefab { get; set; }

    public UiImage? ImgSelectItem { get; set; }

    public List<SceneObject> ItemList { get; } = [];

    public string KeyName { get; private set; } = "";

    protected override void Start()
    {
        // Taken before the cells are built, so the first FrameTick does not repeat the work unless
        // the selection has changed since.
        KeyName = GlobalDataScript.SelectItemKeyName;
        if (RContent is null || ImgItemFramePrefab is null)
        {
            Log.Error("ItemCollectionScrollViewScript: no content element or cell template; the grid stays empty.");
            return;
        }
        foreach (var item in GlobalDataScript.ItemObjList)
        {
            var cell = Instantiate(ImgItemFramePrefab);
            cell.Transform.SetParent(RContent.Transform, keepWorld: false);
            var control = cell.GetComponent<ItemControlScript>();
            // Init must come first: it greys the picture and hides the frame, which would undo
            // what UpdateItem sets.
            control?.Init(item);
            control?.UpdateItem();
            ItemList.Add(cell);
            if (IsSelected(item))
            {
                ShowLarge(item);
            }
        }
    }

    protected override void FrameTick()
    {
        if (string.Equals(GlobalDataScript.SelectItemKeyName, KeyName, StringComparison.Ordinal))
        {
            return;
        }
        KeyName = GlobalDataScript.SelectItemKeyName;
        // Every cell is updated, not just the newly selected one, because the previous one has to
        // drop its frame.
        foreach (var cell in ItemList)
        {
            var control = cell.GetComponent<ItemControlScript>();
            if (control is null)
            {
                continue;
            }
            control.UpdateItem();
            if (control.ItemObj is { } item && IsSelected(item))
            {
                ShowLarge(item);
            }
        }
    }

    private static bool IsSelected(ItemObjScript item) =>
        string.Equals(item.KeyName, GlobalDataScript.SelectItemKeyName, StringComparison.Ordinal);

    private void ShowLarge(ItemObjScript item)
    {
        if (ImgSelectItem is not null)
        {
            ImgSelectItem.Sprite = RewardSprites.Load(Engine, item.IconFile);
        }
    }
}
