/*
 * Passes a trigger box's overlaps to the player during play. ObstacleFlg is set before AddObj is
 * called, because AddObj reads that flag to decide whether to test for a crush.
 */
using Selvane;
using TiltRoom.Platform;

/// <summary>One of the player's five trigger volumes: reports every overlap to the player by name.</summary>
public class HitJudgeScript : SceneScript
{
    public PlayerControllScript? PlayerControllScript;

    protected override void TriggerEnter(BoxCollider other)
    {
        if (GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.PLAY || PlayerControllScript is null)
        {
            return;
        }
        if (other.SceneObject.Tag == "Obstacle")
        {
            PlayerControllScript.ObstacleFlg = true;
        }
        // Name is this box's own name; the crush tests look for "Box1" to "Box5".
        PlayerControllScript.AddObj(Name, other.SceneObject.Name);
    }

    protected override void TriggerExit(BoxCollider other)
    {
        if (GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.PLAY || PlayerControllScript is null)
        {
            return;
        }
        if (other.SceneObject.Tag == "Obstacle")
        {
            PlayerControllScript.ObstacleFlg = false;
        }
        PlayerControllScript.RemoveObj(Name, other.SceneObject.Name);
    }
}
