using System.Numerics;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Level;

// Passengers taking their seats when their walk to the rickshaw ends, and the switch between the
// driving view and the cut-scene view that plays meanwhile. The path followers' arrival events
// call these; an event may come more than once, so each seating animation is latched once per level
// and a repeated arrival only re-seats the passenger.
//
// A fare is never carried off without its passenger: from the pick-up until the passenger sits, the
// rickshaw is held where it stands (input stays on, so it drives on the moment they sit), the cut
// scene's end waits for the seating, and the zone logic lets no drop-off act meanwhile.
#pragma warning disable CA1707, IDE1006

public sealed partial class GameManager
{
    /// <summary>The longest walk from a full bar to the seat; a passenger who has further to go hurries.</summary>
    internal const float LongestBoardingWalk = 5.5f;

    // Slots walking up to the rickshaw now, each with the pace it walks at when it is not hurrying.
    private readonly Dictionary<int, float> _walkingUp = new();
    private bool _cutSceneEndDue;

    // The cut-scene camera's place on the rickshaw, as the set-up put it for the level.
    private (Vector3 Position, Quaternion Rotation) _cutSceneCameraPlace;

    /// <summary>A passenger is walking up to the rickshaw and has not sat down yet.</summary>
    internal bool PassengerWalkingUp => _walkingUp.Count > 0;

    /// <summary>Where the passengers walking up to the rickshaw are now (the cut scene frames them), or null.</summary>
    internal Vector3? WalkingUpPosition
    {
        get
        {
            // The couple walk up side by side: frame the pair.
            var sum = Vector3.Zero;
            var count = 0;
            foreach (var (slot, _) in _walkingUp)
            {
                if (Passenger[slot].ActiveInHierarchy)
                {
                    sum += Passenger[slot].Transform.Position;
                    count++;
                }
            }

            return count == 0 ? null : sum / count;
        }
    }

    /// <summary>The pick-up has sent these slots walking to the rickshaw: hold it until they sit.</summary>
    internal void AwaitBoarding(params int[] slots)
    {
        WalkUpRoute.Board(WayPointManager.Transform, Passenger[slots[0]].Transform.Position);
        foreach (var slot in slots)
        {
            var follower = Passenger[slot].GetComponent<PathFollower>()!;
            var pace = _walkingUp.TryGetValue(slot, out var known) ? known : follower.Speed;
            _walkingUp[slot] = pace;

            // The path's points ride on the rickshaw, which stands still from here, so its length is
            // the walk left to do.
            follower.Speed = MathF.Max(pace, WalkLength(follower) / LongestBoardingWalk);
        }

        SelectedRickshaw.GetComponent<PhysicsBody>()!.FreezeAll = true;
    }

    /// <summary>Seats the arriving passenger on the bench: the boarding of any single passenger, an added level's too.</summary>
    public void BoardPassenger(GameObject passenger)
    {
        var slot = Array.IndexOf(Passenger, passenger);
        if (slot >= 0)
        {
            BoardSingle(slot, ref SitOnlyOne, "IsWalking");
        }
    }

    /// <summary>Seats the first level's passenger.</summary>
    public void StopPassenger1() => BoardSingle(0, ref SitOnlyOne, "IsWalking");

    /// <summary>Seats the second level's passenger.</summary>
    public void StopPassenger2() => BoardSingle(1, ref SitOnlyOne, "IsWalking");

    /// <summary>Seats the third level's passenger.</summary>
    public void StopPassenger3() => BoardSingle(2, ref SitOnlyOne, "IsWalking");

    /// <summary>Seats the fourth level's passenger.</summary>
    public void StopPassenger4() => BoardSingle(3, ref SitOnlyOne, "IsWalking");

    /// <summary>Seats the fuel level's passenger.</summary>
    public void StopPassenger5() => BoardSingle(4, ref SitOnlyTwo, "IsWalking");

    /// <summary>Seats the sixth level's passenger.</summary>
    public void StopPassenger6() => BoardSingle(5, ref SitOnlyOne, "IsWalking");

    /// <summary>Seats the first passenger of the two-leg level.</summary>
    public void StopPassenger7() => BoardSingle(6, ref SitOnlyOne, "IsWalking");

    /// <summary>Seats the second passenger of the two-leg level, whose walk is driven by "StartWalking".</summary>
    public void StopPassenger8() => BoardSingle(7, ref SitOnlyThree, "StartWalking");

    /// <summary>The wedding couple's path events: seats the groom, swaps the bride's figure and starts or ends their ride.</summary>
    public void WeddingCouple()
    {
        if (Features.Couple is not [var groom, var bride])
        {
            return;
        }

        var number = LevelSelectionController.RickShawNumber;
        PutOnSeat(Passenger[groom], Passenger2Seat[number]);

        // Either one's arrival seats the pair: the groom on his seat and the bride as her riding
        // figure; whoever is still on the way stops walking.
        if (_walkingUp.ContainsKey(groom) || _walkingUp.ContainsKey(bride))
        {
            Passenger[groom].GetComponent<PathFollower>()!.StopPath();
            Passenger[bride].GetComponent<PathFollower>()!.StopPath();
        }

        Seated(groom);
        Seated(bride);
        Debug.Log("LadyPosition " + LadyPosition);

        // The bride's riding figure stands in for her while she is seated; the tests are separate
        // on purpose, so a call that finds both flags set ends with her walking figure shown.
        if (LadyPosition)
        {
            Passenger[bride].SetActive(false);
            WeddingWomanSecond.SetActive(true);
            LadyPosition = false;
        }

        if (SecondLadyWalk)
        {
            // She gets up from where her riding figure sat, not where she stepped in at the pick-up.
            if (WeddingWomanSecond.ActiveSelf)
            {
                Passenger[bride].Transform.PlaceAt(WeddingWomanSecond.Transform);
            }

            Passenger[bride].SetActive(true);
            WeddingWomanSecond.SetActive(false);
        }

        if (SitOnlyOne && number is 0 or 1)
        {
            SetSeated(PassengerAnimator[groom]!, true);
            SetSeated(PassengerAnimator[bride]!, true);
            SitOnlyOne = false;
        }

        if (Droping)
        {
            SetSeated(PassengerAnimator[groom]!, false);
            SetSeated(PassengerAnimator[bride]!, false);
            Droping = false;
        }
    }

    /// <summary>Seats the injured passenger, who lies rather than sits.</summary>
    public void Passenger9()
    {
        var injured = Features.Injured;
        if (injured < 0)
        {
            return;
        }

        PutOnSeat(Passenger[injured], InjuredPassengerSeat[LevelSelectionController.RickShawNumber]);
        Seated(injured);
        if (SitOnlyOne)
        {
            PassengerAnimator[injured]!.SetBool("IsWalking", false);
            SitOnlyOne = false;
        }
    }

    /// <summary>A path event with its passenger: before a drop-off it hides the passenger, after one it shows it walking.</summary>
    public void StopPassenger(GameObject Passenger)
    {
        if (!ReverseMovement)
        {
            Passenger.SetActive(false);
            return;
        }

        Passenger.SetActive(true);

        // Everyone who sat walks away; the injured passengers never sat, and their walk is their own.
        for (var slot = 0; slot < PassengerAnimator.Length; slot++)
        {
            if (!IsInjured(slot))
            {
                PassengerAnimator[slot]?.SetBool("IsWalking", true);
            }
        }
    }

    /// <summary>Switches to the cut-scene view: its camera and HUD, the timeline, a silent engine.</summary>
    public void CutScenePlay()
    {
        RccCanvas.SetActive(false);
        Rcc_Camera.SetActive(false);
        canvas2.SetActive(true);
        CameraForCutSceneDisplay.SetActive(true);

        // Every play starts from the level's placement beside the rickshaw, not from wherever the
        // last play's move left the camera (which would close in further at every pick-up).
        var camera = CameraForCutSceneDisplay.Transform;
        if (camera.Parent == SelectedRickshaw.Transform)
        {
            camera.LocalPosition = _cutSceneCameraPlace.Position;
            camera.LocalRotation = _cutSceneCameraPlace.Rotation;
        }

        CutScene.Play();
        MuteEngine();
        SelectedVehicle.inputEnabled = true;
    }

    /// <summary>Back to the driving view with the engine heard again (bound to the end of the cut scene).</summary>
    public void CutSceneStop()
    {
        // The passenger is put on the seat while the cut-scene view plays: its end waits for them.
        if (PassengerWalkingUp)
        {
            _cutSceneEndDue = true;
            return;
        }

        _cutSceneEndDue = false;
        RccCanvas.SetActive(true);
        Rcc_Camera.SetActive(true);
        CameraForCutSceneDisplay.SetActive(false);
        canvas2.SetActive(false);
        RestoreEngine();
    }

    private void BoardSingle(int slot, ref bool latch, string walkParameter)
    {
        PutOnSeat(Passenger[slot], PassengerSittingArea);
        Seated(slot);
        if (latch)
        {
            var animator = PassengerAnimator[slot]!;
            animator.SetBool("Sitting", true);
            animator.SetBool(walkParameter, false);
            latch = false;
        }
    }

    // A passenger of the pick-up sat down: once all have, the rickshaw may go and the view returns.
    private void Seated(int slot)
    {
        if (!_walkingUp.Remove(slot, out var pace))
        {
            return;
        }

        Passenger[slot].GetComponent<PathFollower>()!.Speed = pace;
        if (PassengerWalkingUp)
        {
            return;
        }

        // A completed level keeps its rickshaw frozen (no completion can come while someone walks
        // up, but the freeze of a completion is not ours to undo).
        if (!levelCompleted)
        {
            SelectedRickshaw.GetComponent<PhysicsBody>()!.FreezeAll = false;
        }

        if (_cutSceneEndDue)
        {
            CutSceneStop();
        }
    }

    private static float WalkLength(PathFollower follower)
    {
        var from = follower.Transform.Position;
        var length = 0f;
        foreach (var point in follower.Waypoints)
        {
            var to = point.Position;
            length += new Vector2(to.X - from.X, to.Z - from.Z).Length();
            from = to;
        }

        return length;
    }

    private static void SetSeated(Animator animator, bool seated)
    {
        animator.SetBool("Sitting", seated);
        animator.SetBool("IsWalking", !seated);
    }

    // The passenger rides along from here: placed on the seat, then made its child where it stands.
    private static void PutOnSeat(GameObject passenger, GameObject seat)
    {
        passenger.Transform.PlaceAt(seat.Transform);
        passenger.Transform.SetParent(seat.Transform, keepWorld: true);
    }

    private bool IsInjured(int slot)
    {
        foreach (var level in Levels)
        {
            if (level.Script.Features.Injured == slot)
            {
                return true;
            }
        }

        return false;
    }
}
