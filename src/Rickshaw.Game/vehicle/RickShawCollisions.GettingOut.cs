using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Vehicle;

// Getting passengers out after a drop-off: each walks back along the path that brought it, run from
// its end, out of the door on the kerb's side (not into the traffic). These run as delayed calls by
// name (or from scene events), so they take no argument.
#pragma warning disable CA1707, IDE1006

public sealed partial class RickShawCollisions
{
    /// <summary>Sends the passenger of a slot back along its path, shown, and marks that passengers now walk away.</summary>
    public void DropPassenger(int passengerId)
    {
        var gm = GameManager.Instance!;
        gm.ReverseMovement = true;
        OutOnKerbSide(gm);
        var path = gm.Passenger[passengerId].GetComponent<PathFollower>()!;
        path.Reverse = true;
        path.StartPath();
        gm.Passenger[passengerId].SetActive(true);
    }

    /// <summary>Level index 0: the chase warning goes and slot 0 gets out.</summary>
    public void DropPass_1()
    {
        var gm = GameManager.Instance!;
        gm.PoliceChaseImg.SetActive(false);
        StandUp(gm, 0);
        DropPassenger(0);
    }

    /// <summary>Level index 1: the chase warning goes and slot 1 gets out.</summary>
    public void DropPass_2()
    {
        var gm = GameManager.Instance!;
        gm.PoliceChaseImg.SetActive(false);
        StandUp(gm, 1);
        DropPassenger(1);
    }

    /// <summary>Level index 2: slot 2 gets out.</summary>
    public void DropPass_3() => StandUpAndDrop(2);

    /// <summary>Level index 3: slot 3 gets out.</summary>
    public void DropPass_4() => StandUpAndDrop(3);

    /// <summary>Level index 4: slot 4 gets out.</summary>
    public void DropPass_5() => StandUpAndDrop(4);

    /// <summary>Level index 5: slot 5 gets out.</summary>
    public void DropPass_6() => StandUpAndDrop(5);

    /// <summary>The second drop-off of a level with a second call: its second fare walks back; the level keeps them shown itself.</summary>
    public void DropPass_7()
    {
        var gm = GameManager.Instance!;
        if (gm.Features.SecondCall is not [_, var second])
        {
            return;
        }

        var animator = gm.PassengerAnimator[second]!;
        animator.SetBool("Sitting", false);
        animator.SetBool("StartWalking", true);
        gm.SubObjectiveArea.SetActive(true);
        OutOnKerbSide(gm);
        var path = gm.Passenger[second].GetComponent<PathFollower>()!;
        path.Reverse = true;
        path.StartPath();
    }

    /// <summary>Slot 7 gets out (for a scene event).</summary>
    public void DropPass_8() => DropPassenger(7);

    /// <summary>Slot 8 gets out (for a scene event).</summary>
    public void DropPass_9() => DropPassenger(8);

    /// <summary>The couple's level: the groom gets out, first of the couple; their boarding operation switches them from riding to walking.</summary>
    public void DropPass_10()
    {
        // The couple's own path events come only when a walk ends, too late for the getting-out:
        // run it here, while both still ride, so the groom stands up and the bride's walking figure
        // takes her riding figure's place before either sets off.
        if (GameManager.Instance!.Features.Couple is [var groom, _])
        {
            GameManager.Instance.WeddingCouple();
            DropPassenger(groom);
        }
    }

    /// <summary>The couple's level: the bride gets out.</summary>
    public void DropPass_11()
    {
        if (GameManager.Instance!.Features.Couple is [_, var bride])
        {
            DropPassenger(bride);
        }
    }

    /// <summary>The injured passenger, who never sat, walks away.</summary>
    public void DropPass_12()
    {
        var injured = GameManager.Instance!.Features.Injured;
        if (injured < 0)
        {
            return;
        }

        GameManager.Instance!.PassengerAnimator[injured]!.SetBool("IsWalking", true);
        DropPassenger(injured);
    }

    /// <summary>The first drop-off of a level with a second call: the first fare gets out while the second call comes in.</summary>
    public void PassengerDrop5()
    {
        var gm = GameManager.Instance!;
        if (gm.Features.SecondCall is not [var first, _])
        {
            return;
        }

        StandUp(gm, first);
        gm.Passenger[first].SetActive(true);
        gm.ReverseMovement = true;
        OutOnKerbSide(gm);
        var path = gm.Passenger[first].GetComponent<PathFollower>()!;
        path.Reverse = true;
        path.StartPath();
    }

    /// <summary>The first fare of a level with a second call leaves the scene, wherever they are on their way back.</summary>
    public void DelayInHidePassenger6() => HideFirstFare();

    /// <summary>Hides the first fare of a level with a second call (for a scene event).</summary>
    public void StopPassenger7() => HideFirstFare();

    private static void HideFirstFare()
    {
        var gm = GameManager.Instance!;
        if (gm.Features.SecondCall is [var first, _])
        {
            gm.Passenger[first].SetActive(false);
        }
    }

    /// <summary>The passenger of <paramref name="slot"/> gets out <paramref name="seconds"/> of game time from now (any level's drop-off).</summary>
    internal void GetOutAfter(float seconds, int slot) => StartRoutine(GetOut(seconds, slot));

    private System.Collections.IEnumerator GetOut(float seconds, int slot)
    {
        yield return Wait.Seconds(seconds);
        StandUpAndDrop(slot);
    }

    private void StandUpAndDrop(int slot)
    {
        StandUp(GameManager.Instance!, slot);
        DropPassenger(slot);
    }

    // The door the passengers step out of: on the side the kerb is, or, with no kerb in reach either
    // way (an open square), the side they came in by.
    private static void OutOnKerbSide(GameManager gm)
    {
        var points = gm.WayPointManager.Transform;
        var side = WalkUpRoute.KerbSide(gm.SelectedRickshaw.Transform);
        if (side == 0)
        {
            side = points.GetChild(1).LocalPosition.X > 0f ? 1 : -1;
        }

        WalkUpRoute.GetOut(points, side);
    }

    private static void StandUp(GameManager gm, int slot)
    {
        var animator = gm.PassengerAnimator[slot]!;
        animator.SetBool("Sitting", false);
        animator.SetBool("IsWalking", true);
    }
}
