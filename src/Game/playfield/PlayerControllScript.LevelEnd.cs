/*
 * Decides when the player is crushed and plays out both ends of a level. AddObj and RemoveObj keep
 * the lists of touching judge boxes and touched objects; one crush starts a blink, a count of two
 * leads to StartFailure, and entering the goal leads to GoalTest. These set FailedFlg or ClearFlg,
 * which switches the frame tick from steering to FailedTick or GoalTick. Both flags are checked on
 * entry, so only one ending starts and the two can share PeformanceFlg. Delayed calls then set
 * GameMode.
 */
using System.Collections;
using System.Numerics;
using Selvane;
using TiltRoom.Platform;

public partial class PlayerControllScript
{
    /// <summary>A hit judge named <paramref name="myName"/> began to overlap the object <paramref name="otherName"/>.</summary>
    public void AddObj(string myName, string otherName)
    {
        // The blink takes about 1.6 s (16 waits of 0.1 s); overlaps that begin meanwhile are not
        // listed, so they cannot add a second crush.
        if (CrushPeformance != CRUSH_TYPE.NO_CRUSH || ClearFlg || FailedFlg)
        {
            return;
        }
        // Added before the duplicate check, so a second box on an object already listed still
        // counts in a later test.
        HitMyList.Add(myName);
        if (HitOtherList.Contains(otherName))
        {
            return;
        }
        HitOtherList.Add(otherName);
        if (!ObstacleFlg)
        {
            return;
        }
        // The paired tests imply two entries anyway; the minimum matters for Box5, which has no
        // partner and needs one more overlap beside its own.
        if (HitMyList.Count >= BOX_HIT_NUM)
        {
            if (HitMyList.Contains(JudgeName(HIT_AROUND)) && HitMyList.Contains(JudgeName(HIT_AROUND + 1)))
            {
                Crush(CRUSH_TYPE.CRUSH_AROUND);
            }
            if (HitMyList.Contains(JudgeName(HIT_HORIZONTAL)) && HitMyList.Contains(JudgeName(HIT_HORIZONTAL + 1)))
            {
                Crush(CRUSH_TYPE.CRUSH_HORIZONTAL);
            }
            if (HitMyList.Contains(JudgeName(HIT_VERTICAL)))
            {
                Crush(CRUSH_TYPE.CRUSH_VERTICAL);
            }
        }
        // Two axes matching in one call fail the level at once: from 0, Box1 to Box4 together
        // count 1, then 2.
        if (CrushCount >= CRUSH_NUM)
        {
            StartFailure();
        }
        else if (CrushPeformanceFlg)
        {
            StartRoutine(nameof(StartCrushPeformance));
        }
    }

    /// <summary>The overlap reported by <see cref="AddObj"/> ended.</summary>
    public void RemoveObj(string myName, string otherName)
    {
        // A box is listed once per overlap and Remove takes out one entry, so a box still touching
        // something else stays listed.
        HitMyList.Remove(myName);
        HitOtherList.Remove(otherName);
    }

    private static string JudgeName(int number) => number switch
    {
        1 => "Box1",
        2 => "Box2",
        3 => "Box3",
        4 => "Box4",
        5 => "Box5",
        _ => "Box" + number.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private void Crush(CRUSH_TYPE type)
    {
        CrushPeformanceFlg = true;
        CrushPeformance = type;
        CrushCount++;
        // The first crush leaves the scale to the blink; from the second on the axis stays flat,
        // as no blink follows to restore it.
        if (CrushCount >= 2)
        {
            Transform.LocalScale = Squashed(Transform.LocalScale, type);
        }
    }

    private static Vector3 Squashed(Vector3 scale, CRUSH_TYPE type) => type switch
    {
        CRUSH_TYPE.CRUSH_AROUND => scale with { Z = SHRINK_SIZE },
        CRUSH_TYPE.CRUSH_HORIZONTAL => scale with { X = SHRINK_SIZE },
        CRUSH_TYPE.CRUSH_VERTICAL => scale with { Y = SHRINK_SIZE },
        _ => scale,
    };

    private static float SquashedAxis(Vector3 scale, CRUSH_TYPE type) => type switch
    {
        CRUSH_TYPE.CRUSH_AROUND => scale.Z,
        CRUSH_TYPE.CRUSH_HORIZONTAL => scale.X,
        _ => scale.Y,
    };

    /// <summary>The blink of a survived squash: 16 toggles of the squashed axis, 0.1 s apart.</summary>
    private IEnumerator StartCrushPeformance()
    {
        PlayClip(1);
        for (var i = 0; i < CRUSH_PEFORMANCE_NUM; i++)
        {
            if (CrushPeformance != CRUSH_TYPE.NO_CRUSH)
            {
                var scale = Transform.LocalScale;
                // The exact comparison works because Squashed writes the same constant. From full
                // size, even passes flatten and odd ones restore, so an even number of toggles
                // ends at full size.
                Transform.LocalScale = SquashedAxis(scale, CrushPeformance) == SHRINK_SIZE ? Vector3.One : Squashed(scale, CrushPeformance);
            }
            yield return new WaitSeconds(0.1f);
        }
        // Lets AddObj accept overlaps again.
        CrushPeformance = CRUSH_TYPE.NO_CRUSH;
        CrushPeformanceFlg = false;
        SEControl.Stop();
    }

    private void StartFailure()
    {
        // Stops further crushes and the goal test as well as steering.
        FailedFlg = true;
        PlayerRig.IsKinematic = true;
        _stageMover?.SetisKinematic();
        MouseDownFlg = false;
        if (PlayerAnime is not null)
        {
            PlayerAnime.Play("Stand");
            PlayerAnime.Enabled = false;
        }
        SEControl.Stop();
        SEControl.Volume = 1f;
        PlayClip(2);
    }

    private void FailedTick()
    {
        // Worked out anew each frame, so the camera goes on following the body once it is let go.
        // From the play view the way is about 10.7 units, roughly 0.7 s.
        var target = Transform.Position + FAILED_OFFSET;
        if (!SameVector(MainCameraTR.Position, target))
        {
            MainCameraTR.Position = MathUtil.MoveTowards(MainCameraTR.Position, target, CAMERA_POS_SPEED * Time.DeltaTime);
            return;
        }
        if (!PeformanceFlg)
        {
            // The body was held still while the camera came in; without constraints it can now
            // topple. PeformanceFlg makes this happen once.
            PlayerRig.IsKinematic = false;
            PlayerRig.Constraints = BodyConstraints.None;
            PeformanceFlg = true;
            Invoke(nameof(FailedMode), 0.5f);
        }
    }

    private void FailedMode()
    {
        GAManagerScript.instance?.GACompleteEventSend("Failed");
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.FAILED;
    }

    private void GoalTest(BoxCollider other)
    {
        // A squashed body may still slide or fall into the goal: a failed level stays failed.
        if (other.SceneObject.Tag != "Finish" || ClearFlg || FailedFlg)
        {
            return;
        }
        SEControl.Stop();
        PlayerRig.IsKinematic = true;
        var collider = GetComponent<BoxCollider>();
        if (collider is not null)
        {
            collider.Enabled = false;
        }
        _stageMover?.SetisKinematic();
        // This half turn also holds back the walk in GoalTick, which waits for zero angles until
        // FinishRun sets them.
        Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        PlayerAnime?.Play("Victory");
        // As a child of the stage, the camera can be moved towards CameraGoalPos in the stage's
        // local space.
        MainCameraTR.SetParent(StageObj.Transform, keepWorld: true);
        CameraGoalPos = _stageMover?.GoalOffset ?? Vector3.Zero;
        if (ClearEffect is not null)
        {
            // Under the stage, so the next stage load takes the looping effect away with it.
            Engine.Instantiate(ClearEffect, Transform.Position + Vector3.UnitY, Quaternion.Identity, StageObj.Transform);
        }
        MouseDownFlg = false;
        ClearFlg = true;
    }

    private void GoalTick()
    {
        if (!PeformanceFlg)
        {
            var stageRotation = StageObj.Transform.Rotation;
            if (SameVector(MainCameraTR.LocalPosition, CameraGoalPos) && SameRotation(MainCameraTR.Rotation, stageRotation))
            {
                // Detached on arrival, so the camera no longer moves with the stage.
                MainCameraTR.SetParent(null, keepWorld: true);
                PeformanceFlg = true;
                _stageMover?.SetObjActive();
                Invoke(nameof(FinishRun), 0.5f);
            }
            else
            {
                MainCameraTR.Rotation = MathUtil.RotateTowards(MainCameraTR.Rotation, stageRotation, CAMERA_ROT_SPEED * Time.DeltaTime);
                MainCameraTR.LocalPosition = MathUtil.MoveTowards(MainCameraTR.LocalPosition, CameraGoalPos, CAMERA_POS_SPEED * Time.DeltaTime);
            }
        }
        if (PeformanceFlg && SameVector(Transform.LocalEulerAngles, Vector3.Zero))
        {
            Transform.Translate(new Vector3(0f, 0f, 2f * Time.DeltaTime));
        }
    }

    private void FinishRun()
    {
        Transform.LocalEulerAngles = Vector3.Zero;
        PlayerAnime?.Play("Run");
        // ClearMode follows about 1.5 s after the camera arrives: 0.5 s before this call and 1 s
        // of running.
        Invoke(nameof(ClearMode), 1.0f);
    }

    private void ClearMode()
    {
        GAManagerScript.instance?.GACompleteEventSend("Clear");
        var stage = GlobalDataScript.StageNum;
        // Stages 5 and 3 must come before the odd test, which would also match them; stage 7 gives
        // CLEAR and stage 4 CLEAR_INST.
        GlobalDataScript.GameMode = stage switch
        {
            5 => GlobalDataScript.E_GAME_MODE.BONUS_CLEAR,
            3 => GlobalDataScript.E_GAME_MODE.REVIEW_CLEAR,
            _ when stage % 2 != 0 => GlobalDataScript.E_GAME_MODE.CLEAR,
            _ => GlobalDataScript.E_GAME_MODE.CLEAR_INST,
        };
    }

    // Vectors and rotations count as equal within float rounding, as the maths layer's own tests do.
    private static bool SameVector(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool SameRotation(Quaternion a, Quaternion b) => MathUtil.Angle(a, b) == 0f;
}
