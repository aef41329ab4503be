/*
 * The owned flag is read from the store once, at construction; after that GetFlg answers from the
 * field, and OpenItem and DebugInitGetFlg change field and store together so that the two agree.
 * Init supplies the icon and template, which are not saved.
 */
namespace Selvane;

/// <summary>One collectible player skin: key, icon, skin template and the owned flag saved under the key.</summary>
public class ItemObjScript
{
    public const int GET_FLG_TRUE = 1;
    public const int GET_FLG_FALSE = 0;

    private readonly string _keyName;
    private string _iconFile;
    private string _objPrefab;
    private int _getFlg;

    public ItemObjScript(string key_name)
    {
        _keyName = key_name;
        _iconFile = "";
        _objPrefab = "";
        _getFlg = GameStore.Prefs.GetInt(key_name, GET_FLG_FALSE);
    }

    public string KeyName => _keyName;

    public string IconFile => _iconFile;

    public string ObjPrefab => _objPrefab;

    public int GetFlg => _getFlg;

    public void Init(string icon_file, string obj_prefab)
    {
        _iconFile = icon_file;
        _objPrefab = obj_prefab;
    }

    public void OpenItem()
    {
        // Any nonzero flag counts as owned, so a repeated call writes nothing to the store.
        if (_getFlg != GET_FLG_FALSE)
        {
            return;
        }
        _getFlg = GET_FLG_TRUE;
        GameStore.Prefs.SetInt(_keyName, GET_FLG_TRUE);
    }

    public void DebugInitGetFlg()
    {
        _getFlg = GET_FLG_FALSE;
        GameStore.Prefs.SetInt(_keyName, GET_FLG_FALSE);
    }
}
