using System.Globalization;
using Selvane;
using TiltRoom.Platform;

/// <summary>
/// Runs the game scene: sets the tuning values, builds the skin items, loads the stage of the current
/// level with the selected skin at its respawn point, and reloads it whenever the mode turns to NEXT.
/// </summary>
public partial class GameManagerScript : SceneScript
{
    private const string STAGE_PREFAB_PATH = "Prefab/Level/Stage";
    private const string PLAYER_PREFAB_PATH = "Prefab/Player/Player";
    private const string PLAYER_ICON_PATH = "Icon/Player_";
    private const int ITEM_NUM = 5;

    public SceneObject? LevelStage;

    protected override void Created() => CreateAdController();

    partial void CreateAdController();

    protected override void Start()
    {
        GlobalDataScript.GameMaxLevel = 5;
        GlobalDataScript.GameUpProgress = 10;
        GlobalDataScript.GameSceneName = "GameMain";

        var icons = new string[ITEM_NUM];
        var prefabs = new string[ITEM_NUM];
        for (var n = 1; n <= ITEM_NUM; n++)
        {
            icons[n - 1] = PLAYER_ICON_PATH + n.ToString(CultureInfo.InvariantCulture);
            prefabs[n - 1] = PLAYER_PREFAB_PATH + n.ToString(CultureInfo.InvariantCulture);
        }
        GlobalDataScript.InitItems(icons, prefabs);
        KeepSelectionOwned();

        GlobalDataScript.GachaPrice.Clear();
        for (var price = 100; price <= 1000; price += 100)
        {
            GlobalDataScript.GachaPrice.Add(price);
        }
        GlobalDataScript.RewardGachaFlg = false;
        GlobalDataScript.RewardCoinNum = 0;
        GlobalDataScript.VibeSelectFlg = GlobalDataScript.VIBE_SELECT_FLG_NULL;
        GlobalDataScript.ProgressCoinNum = 100;
        GlobalDataScript.RouletteItemNum[1] = 100;
        GlobalDataScript.RouletteItemNum[2] = 150;
        GlobalDataScript.RouletteItemNum[3] = 200;
        GlobalDataScript.RouletteItemNum[4] = 300;
        GlobalDataScript.RouletteItemNum[5] = 500;
        GlobalDataScript.RouletteBlank = 10;
        GlobalDataScript.RewardUpGameCoinRate = 5;

        LoadLevelStage();

        GAManagerScript.instance?.GACompleteEventSend("Start");
    }

    protected override void FrameTick()
    {
        if (GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.NEXT)
        {
            return;
        }
        LoadLevelStage();
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.PLAY;
    }

    private void LoadLevelStage()
    {
        if (GlobalDataScript.TutorialFlg == 0 && GlobalDataScript.NowLevel != 1)
        {
            GlobalDataScript.TutorialFlg = GlobalDataScript.TutorialFlg + 1;
        }

        if (LevelStage is not null)
        {
            // The goal camera rides on the stage until it arrives; a reload before that must not take it along.
            var camera = Camera.Main(Engine);
            if (camera is not null && camera.Transform.IsChildOf(LevelStage.Transform))
            {
                camera.Transform.SetParent(null, keepWorld: true);
            }
            Destroy(LevelStage);
            LevelStage = null;
        }

        // A designer's stage file, when one is played, stands in for every numbered stage.
        var template = Engine.Resources.LoadTemplate(StageTemplates.PlayedFilePath)
            ?? Engine.Resources.LoadTemplate(STAGE_PREFAB_PATH + GlobalDataScript.StageNum.ToString(CultureInfo.InvariantCulture));
        if (template is null)
        {
            GlobalDataScript.RandamLevel(stage => (template = Engine.Resources.LoadTemplate(STAGE_PREFAB_PATH + stage.ToString(CultureInfo.InvariantCulture))) is not null);
        }
        if (template is null)
        {
            Log.Error($"No stage template for stage {GlobalDataScript.StageNum}.");
            return;
        }
        LevelStage = Instantiate(template);

        var item = GlobalDataScript.GetSelectItemObj();
        var skinTemplate = item is null ? null : Engine.Resources.LoadTemplate(item.ObjPrefab);
        if (skinTemplate is null)
        {
            Log.Error($"No skin template for the selected item \"{GlobalDataScript.SelectItemKeyName}\".");
            return;
        }
        var player = Instantiate(skinTemplate);
        player.Transform.SetParent(LevelStage.Transform, keepWorld: true);
        player.Name = "Player";
        player.AddComponent(new DrawTraits { IsPlayer = true });

        var respawn = FindWithTag("Respawn");
        if (respawn is not null)
        {
            player.Transform.Position = respawn.Transform.Position;
            player.Transform.Rotation = respawn.Transform.Rotation;
            respawn.SetActive(false);
        }
    }

    /// <summary>
    /// A skin not owned (the app closed during a gacha draw, whose flips select each candidate) gives way to
    /// the skin chosen before the draw; a selection that names no owned item falls back to the first skin,
    /// which is always owned.
    /// </summary>
    private static void KeepSelectionOwned()
    {
        var drawn = GlobalDataScript.SelectItemKeyName;
        if (GlobalDataScript.RestoreSelectionBeforeDraw())
        {
            Log.Info($"A gacha draw did not end (\"{drawn}\" was on show); \"{GlobalDataScript.SelectItemKeyName}\" is selected again.");
            return;
        }
        var item = GlobalDataScript.GetSelectItemObj();
        if (item is not null && item.GetFlg == ItemObjScript.GET_FLG_TRUE || GlobalDataScript.ItemObjList.Count == 0)
        {
            return;
        }
        var first = GlobalDataScript.ItemObjList[0];
        Log.Warning($"The selected skin \"{GlobalDataScript.SelectItemKeyName}\" is not owned; selecting \"{first.KeyName}\".");
        GlobalDataScript.SelectItemKeyName = first.KeyName;
    }
}
