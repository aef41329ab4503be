/*
 * Checks how the GameMain scene turns saved preferences and the game mode into one loaded stage
 * with one player. Most tests fill the store before the start, then compare the loaded objects
 * with GlobalDataScript and with what was written back to the preferences. The reload tests set
 * GameMode to NEXT and step frames; the load answers by replacing the stage and setting the mode
 * back to PLAY. GlobalDataScript is static, so its values belong to the game started last and have
 * to be read before another one starts.
 */
using System.Numerics;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests.PlayField;

public sealed class GameManagerTests
{
    [Fact]
    public void First_run_loads_stage_one_with_skin_one_at_the_respawn_point()
    {
        var g = TestGame.Start();
        var player = g.Player();
        var stage = g.Stage();
        Assert.Equal("Stage1", stage.Name);
        Assert.Null(stage.Parent);
        Assert.NotNull(player.GetComponent<PlayerControllScript>());
        Assert.Equal(1, g.Engine.Objects.Count(o => o.Name == "Player" && !o.IsDestroyed));
        var respawn = stage.FindChild("Respawn")!;
        // The respawn marker is switched off by the load, yet FindChild still returns it.
        Assert.False(respawn.ActiveSelf);
        Assert.Equal(respawn.Transform.Position, player.Transform.Position);
        // Skin 1's template is the orange capsule.
        Assert.Equal(PlayerSkins.All[0].BodyColor, player.FindChild("Model/Body")!.GetComponent<TiltRoom.Platform.MeshShape>()!.Color);
        g.Frames(1);
        Assert.Equal(1, g.Prefs.GetInt("ItemObj1", -1));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, g.Prefs.GetInt("VibeSelect", -1));
        Assert.Equal(5, GlobalDataScript.GameMaxLevel);
        Assert.Equal(10, GlobalDataScript.GameUpProgress);
        Assert.Equal([100, 200, 300, 400, 500, 600, 700, 800, 900, 1000], GlobalDataScript.GachaPrice);
        Assert.Equal([0, 100, 150, 200, 300, 500], GlobalDataScript.RouletteItemNum);
        Assert.Contains("Start", g.AnalyticsEvents());
    }

    [Fact]
    public void The_last_stage_file_plays_and_the_level_after_it_is_one_of_the_first_five_stages()
    {
        // The file count serves as the highest stage number, which holds as long as the files are
        // numbered from 1 without gaps.
        var last = Directory.GetFiles(StageTemplates.Folder, "Stage*.json").Length;
        var g = TestGame.Start(fillStore: p => { p.SetInt("NowLevel", last); p.SetInt("StageNum", last); });
        Assert.Equal("Stage" + last, g.Stage().Name);

        var after = TestGame.Start(fillStore: p => { p.SetInt("NowLevel", last + 1); p.SetInt("StageNum", last + 1); });
        // No stage exists for last + 1, so the load replaces StageNum with a number from 1 to 5.
        Assert.InRange(GlobalDataScript.StageNum, 1, 5);
        Assert.Equal("Stage" + GlobalDataScript.StageNum, after.Stage().Name);
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData("ItemObj3")] // left selected by a gacha draw the app was closed in
    [InlineData("ItemObj9")] // names no skin
    public void A_saved_selection_of_a_skin_not_owned_loads_the_first_skin(string saved)
    {
        // Skin 2 is owned but not selected, so the fallback has to go to the first skin and not to
        // another owned one.
        var g = TestGame.Start(fillStore: p => { p.SetString("SelectObj", saved); p.SetInt("ItemObj2", 1); });
        Assert.Equal("ItemObj1", GlobalDataScript.SelectItemKeyName);
        // The corrected selection is written back, so the next start does not meet the bad key
        // again.
        Assert.Equal("ItemObj1", g.Prefs.GetString("SelectObj"));
        Assert.Equal(PlayerSkins.All[0].BodyColor, g.Player().FindChild("Model/Body")!.GetComponent<TiltRoom.Platform.MeshShape>()!.Color);
        Assert.Empty(TiltRoom.Platform.Log.Errors);
    }

    [Fact]
    public void A_level_past_the_last_stage_draws_a_stage_that_is_kept_for_retries_and_restarts()
    {
        // A throwaway game supplies the resources to find the highest stage number; one more has
        // no template.
        var past = StageTemplates.Numbers(TestGame.Create().Engine.Resources).Max() + 1;
        var g = TestGame.Start(fillStore: p => { p.SetInt("NowLevel", past); p.SetInt("StageNum", past); });
        // Kept in a local because the second start below overwrites the static value.
        var drawn = GlobalDataScript.StageNum;
        Assert.InRange(drawn, 1, 5);
        Assert.Equal("Stage" + drawn, g.Stage().Name);
        // The drawn number is saved at once; without that, a restart would draw again.
        Assert.Equal(drawn, g.Prefs.GetInt("StageNum", -1));

        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.NEXT; // retry
        g.Frames(2);
        Assert.Equal("Stage" + drawn, g.Stage().Name);

        // Stands for a restart: the level is still past the end, but the saved StageNum names a
        // real stage and is loaded as it is.
        var again = TestGame.Start(fillStore: p => { p.SetInt("NowLevel", past); p.SetInt("StageNum", drawn); });
        Assert.Equal("Stage" + drawn, again.Stage().Name);
        Assert.Equal(past, GlobalDataScript.NowLevel);
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(0, 2, 1)]
    [InlineData(1, 3, 1)]
    public void The_tutorial_flag_turns_one_at_the_first_load_past_level_one(int flag, int level, int expected)
    {
        var g = TestGame.Start(fillStore: p => { p.SetInt("TutorialFlg", flag); p.SetInt("NowLevel", level); p.SetInt("StageNum", level); });
        // Level 1 leaves a flag of 0 alone, level 2 raises it, and a flag already at 1 stays.
        Assert.Equal(expected, GlobalDataScript.TutorialFlg);
        Assert.Equal(expected, g.Prefs.GetInt("TutorialFlg", -1));
    }

    [Fact]
    public void Next_reloads_the_stage_at_the_next_tick_and_returns_to_play()
    {
        var g = TestGame.Start();
        g.Frames(3);
        // Taken before the reload, because afterwards Stage() finds the new stage through the new
        // player.
        var oldStage = g.Stage();
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.NEXT;
        g.Frames(1);
        Assert.Equal(GlobalDataScript.E_GAME_MODE.PLAY, GlobalDataScript.GameMode);
        Assert.True(oldStage.IsDestroyed);
        Assert.Single(g.Engine.Objects, o => o.Name.StartsWith("Stage", StringComparison.Ordinal) && !o.IsDestroyed);
        Assert.Single(g.Engine.Objects, o => o.Name == "Player" && !o.IsDestroyed);
        Assert.NotNull(Camera(g));
    }

    [Fact]
    public void Entering_the_scene_with_next_still_set_loads_twice_and_leaves_one_stage()
    {
        var g = TestGame.Create();
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.NEXT;
        g.Engine.LoadSceneNow("GameMain");
        g.Frames(2);
        Assert.Equal(GlobalDataScript.E_GAME_MODE.PLAY, GlobalDataScript.GameMode);
        // There is no IsDestroyed filter here, so a destroyed first stage that was still listed
        // would fail the test too.
        Assert.Single(g.Engine.Objects, o => o.Name == "Stage1");
        Assert.Single(g.Engine.Objects, o => o.Name == "Player");
    }

    [Fact]
    public void A_reload_during_the_goal_camera_swing_keeps_the_camera()
    {
        var g = TestGame.Start();
        g.Frames(2);
        // The goal camera rides on the stage while it swings.
        g.CameraTransform().SetParent(g.Stage().Transform, keepWorld: true);
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.NEXT;
        g.Frames(2);
        // Being a child of the stage that the reload destroys, the camera is lost unless the
        // reload takes it off first.
        var camera = Camera(g);
        Assert.NotNull(camera);
        Assert.Equal(StageMoverScript.CAMERA_FIRST_ROT.X, camera!.Transform.EulerAngles.X, 2);
        // A camera left at the origin would mean it survived but was not placed for the new stage.
        Assert.NotEqual(Vector3.Zero, camera.Transform.Position);
    }

    /// <summary>
    /// This method hides the Camera type inside the class, so the type needs its full name here.
    /// </summary>
    private static TiltRoom.Platform.Camera? Camera(TestGame g) => TiltRoom.Platform.Camera.Main(g.Engine);
}
