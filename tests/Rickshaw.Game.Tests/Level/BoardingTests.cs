/*
 * Checks how GameManager seats passengers, lets them off and switches between the driving and
 * cut-scene views. The tests call its methods directly on a LevelSession instead of driving to a
 * trigger, then read positions, parents, active figures and animator flags. Passenger and
 * PassengerAnimator are parallel arrays, so one slot number must address the same person in both.
 * Many tests call a method twice, because a repeated arrival must behave differently from the
 * first.
 */
using Rickshaw.Game.Level;
using Rickshaw.Platform;
using static Rickshaw.Game.Tests.Level.Placement;

namespace Rickshaw.Game.Tests.Level;

public class BoardingTests
{
    /// <summary>
    /// Prepares a slot as if its passenger were walking up. The animator is also stored in the
    /// manager's array, so the operation under test changes the same one that the test reads
    /// afterwards.
    /// </summary>
    private static Animator ShowWalking(GameManager gm, int slot, string walk)
    {
        gm.Passenger[slot].SetActive(true);
        var animator = gm.Passenger[slot].GetComponentInChildren<Animator>()!;
        gm.PassengerAnimator[slot] = animator;
        animator.SetBool(walk, true);
        return animator;
    }

    /// <summary>
    /// Finds the operation by name, so that a theory row can choose it. An unknown name gives null
    /// and fails at the call.
    /// </summary>
    private static void Call(GameManager gm, string operation) => Operations.Find(typeof(GameManager), operation)!(gm);

    /// <summary>
    /// The operation's number is one above its slot: StopPassenger1 seats slot 0. Slot 7 differs
    /// from the rest in walking on the "StartWalking" flag.
    /// </summary>
    [Theory]
    [InlineData(nameof(GameManager.StopPassenger1), 0, "IsWalking")]
    [InlineData(nameof(GameManager.StopPassenger2), 1, "IsWalking")]
    [InlineData(nameof(GameManager.StopPassenger3), 2, "IsWalking")]
    [InlineData(nameof(GameManager.StopPassenger4), 3, "IsWalking")]
    [InlineData(nameof(GameManager.StopPassenger5), 4, "IsWalking")]
    [InlineData(nameof(GameManager.StopPassenger6), 5, "IsWalking")]
    [InlineData(nameof(GameManager.StopPassenger7), 6, "IsWalking")]
    [InlineData(nameof(GameManager.StopPassenger8), 7, "StartWalking")]
    public void A_passenger_takes_the_seat_once_and_a_repeated_arrival_only_re_seats_it(string operation, int slot, string walk)
    {
        using var s = new LevelSession(2);
        s.Step();
        var gm = s.Gm;
        var animator = ShowWalking(gm, slot, walk);

        Call(gm, operation);

        AssertAt(gm.PassengerSittingArea, gm.Passenger[slot]);
        Assert.True(IsChildOf(gm.Passenger[slot], gm.PassengerSittingArea));
        Assert.True(animator.GetBool("Sitting"));
        Assert.False(animator.GetBool(walk));

        // Everything the first arrival did is undone by hand, so whatever changes next is the work
        // of the second call alone.
        gm.Passenger[slot].Transform.SetParent(null);
        gm.Passenger[slot].Transform.Position += new System.Numerics.Vector3(5, 0, 5);
        animator.SetBool("Sitting", false);
        animator.SetBool(walk, true);
        Call(gm, operation);

        AssertAt(gm.PassengerSittingArea, gm.Passenger[slot]);
        // The flags stay as set by hand: the repeated call restores the position but leaves the
        // animator alone.
        Assert.False(animator.GetBool("Sitting"));
        Assert.True(animator.GetBool(walk));
    }

    [Theory]
    [InlineData(nameof(GameManager.StopPassenger5), 4, "IsWalking")]
    [InlineData(nameof(GameManager.StopPassenger8), 7, "StartWalking")]
    public void The_fuel_and_second_leg_passengers_sit_under_latches_of_their_own(string operation, int slot, string walk)
    {
        using var s = new LevelSession(7);
        s.Step();
        var first = ShowWalking(s.Gm, 6, "IsWalking");
        // Seating slot 6 first uses up its latch. If the later passenger shared that latch, their
        // call would count as a repeat and they would be moved to the seat without sitting down.
        s.Gm.StopPassenger7();
        Assert.True(first.GetBool("Sitting"));
        var later = ShowWalking(s.Gm, slot, walk);

        Call(s.Gm, operation);

        Assert.True(later.GetBool("Sitting"));
        Assert.False(later.GetBool(walk));
    }

    /// <summary>
    /// The rickshaw number also picks the seat, since each rickshaw has its own entry in
    /// Passenger2Seat.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_wedding_couple_ride_with_the_brides_second_figure_and_walk_off_at_the_drop_off(int rickshaw)
    {
        using var s = new LevelSession(8, rickshaw);
        s.Answer();
        var gm = s.Gm;
        var man = gm.PassengerAnimator[8]!;
        var woman = gm.PassengerAnimator[9]!;
        man.SetBool("IsWalking", true);
        woman.SetBool("IsWalking", true);

        gm.WeddingCouple();

        // The last log line tells the first event from a repeat: LadyPosition is logged as True
        // when the couple board and as False on the next call.
        Assert.Equal("LadyPosition True", s.Log[^1]);
        AssertAt(gm.Passenger2Seat[rickshaw], gm.Passenger[8]);
        Assert.True(IsChildOf(gm.Passenger[8], gm.Passenger2Seat[rickshaw]));
        // Slot 9 is the bride's walking figure. While she rides it is hidden and
        // WeddingWomanSecond is shown in its place, so exactly one of the two is visible.
        Assert.False(gm.Passenger[9].ActiveSelf);
        Assert.True(gm.WeddingWomanSecond.ActiveSelf);
        foreach (var a in new[] { man, woman })
        {
            Assert.True(a.GetBool("Sitting"));
            Assert.False(a.GetBool("IsWalking"));
        }

        // Riding: further events only keep the groom on his seat.
        gm.WeddingCouple();
        Assert.Equal("LadyPosition False", s.Log[^1]);
        Assert.True(gm.WeddingWomanSecond.ActiveSelf);
        Assert.True(man.GetBool("Sitting"));

        // The drop-off: the bride's walking figure is back and both walk off, once.
        gm.SecondLadyWalk = true;
        // Droping is a one-time request that the call clears, while SecondLadyWalk stays set. That
        // is why a later event does not start the walk again.
        gm.Droping = true;
        gm.WeddingCouple();
        Assert.True(gm.Passenger[9].ActiveSelf);
        Assert.False(gm.WeddingWomanSecond.ActiveSelf);
        Assert.False(gm.Droping);
        Assert.True(gm.SecondLadyWalk);
        // The animator is read from the slot again, so the checks follow its present entry and not
        // the reference taken before boarding.
        var womanNow = gm.PassengerAnimator[9]!;
        Assert.False(man.GetBool("Sitting"));
        Assert.True(man.GetBool("IsWalking"));
        Assert.False(womanNow.GetBool("Sitting"));
        Assert.True(womanNow.GetBool("IsWalking"));

        // The groom's walk is switched off by hand; it would come back on if the next event
        // repeated the drop-off.
        man.SetBool("IsWalking", false);
        gm.WeddingCouple();
        Assert.True(gm.Passenger[9].ActiveSelf);
        Assert.False(man.GetBool("IsWalking"));
    }

    [Fact]
    public void A_first_couple_event_after_the_drop_off_flag_ends_with_the_bride_walking_figure_shown()
    {
        using var s = new LevelSession(8);
        s.Answer();
        // The flag is set before the couple have boarded, so this one call is both their first
        // event and one after the drop-off flag. The walking figure must win.
        s.Gm.SecondLadyWalk = true;

        s.Gm.WeddingCouple();

        Assert.True(s.Gm.Passenger[9].ActiveSelf);
        Assert.False(s.Gm.WeddingWomanSecond.ActiveSelf);
        Assert.False(s.Gm.LadyPosition);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_injured_passenger_lies_on_the_seat_and_stops_walking_without_sitting(int rickshaw)
    {
        using var s = new LevelSession(9, rickshaw);
        s.Answer();
        var gm = s.Gm;
        var animator = gm.PassengerAnimator[10]!;
        animator.SetBool("IsWalking", true);

        // Despite its number, Passenger9 works on slot 10 and seats it in InjuredPassengerSeat,
        // not in PassengerSittingArea.
        gm.Passenger9();

        AssertAt(gm.InjuredPassengerSeat[rickshaw], gm.Passenger[10]);
        Assert.True(IsChildOf(gm.Passenger[10], gm.InjuredPassengerSeat[rickshaw]));
        Assert.False(animator.GetBool("IsWalking"));
        // Unlike the other passengers, this one must not get the "Sitting" flag.
        Assert.False(animator.GetBool("Sitting"));
    }

    [Fact]
    public void A_passenger_path_event_hides_its_passenger_before_a_drop_off_and_shows_everyone_walking_after()
    {
        using var s = new LevelSession(2);
        s.Step();
        var gm = s.Gm;
        for (var slot = 0; slot <= 10; slot++)
        {
            // Only slots still without an animator are filled. The checks below read the flag of
            // every entry, and a null one would throw.
            gm.PassengerAnimator[slot] ??= gm.Passenger[slot].GetComponentInChildren<Animator>();
        }

        gm.Passenger[2].SetActive(true);
        gm.StopPassenger(gm.Passenger[2]);
        Assert.False(gm.Passenger[2].ActiveSelf);
        Assert.DoesNotContain(gm.PassengerAnimator, a => a!.GetBool("IsWalking"));

        // This flag reverses the meaning of the same call: before, it hid the passenger passed in;
        // now it shows that passenger and sets slots 0 to 9 walking.
        gm.ReverseMovement = true;
        gm.StopPassenger(gm.Passenger[2]);

        Assert.True(gm.Passenger[2].ActiveSelf);
        for (var slot = 0; slot <= 9; slot++)
        {
            Assert.True(gm.PassengerAnimator[slot]!.GetBool("IsWalking"), "slot " + slot);
        }

        // Slot 10, the injured passenger, is left out of the general walk.
        Assert.False(gm.PassengerAnimator[10]!.GetBool("IsWalking"));
    }
}

/// <summary>
/// Checks the pair CutScenePlay and CutSceneStop, which swap the driving canvas and camera for the
/// cut-scene ones and back. Playing also zeroes the three engine volumes and enables input;
/// stopping restores the volumes and leaves input as it is.
/// </summary>
public class CutSceneViewTests
{
    [Fact]
    public void The_cut_scene_view_silences_the_engine_hands_over_input_and_the_driving_view_brings_the_engine_back()
    {
        using var s = new LevelSession(3);
        s.Step();
        var gm = s.Gm;

        gm.CutScenePlay();

        Assert.False(gm.RccCanvas.ActiveSelf);
        Assert.False(gm.Rcc_Camera.ActiveSelf);
        Assert.True(gm.canvas2.ActiveSelf);
        Assert.True(gm.CameraForCutSceneDisplay.ActiveSelf);
        Assert.True(gm.CutScene.IsPlaying);
        Assert.Equal(0f, s.Vehicle.engineIdleVolume);
        Assert.Equal(0f, s.Vehicle.engineMinVolume);
        Assert.Equal(0f, s.Vehicle.engineMaxVolume);
        Assert.True(s.Vehicle.inputEnabled);

        gm.CutSceneStop();

        Assert.True(gm.RccCanvas.ActiveSelf);
        Assert.True(gm.Rcc_Camera.ActiveSelf);
        Assert.False(gm.canvas2.ActiveSelf);
        Assert.False(gm.CameraForCutSceneDisplay.ActiveSelf);
        Assert.Equal(VehicleController.DefaultEngineVolume, s.Vehicle.engineIdleVolume);
        Assert.Equal(VehicleController.DefaultEngineVolume, s.Vehicle.engineMinVolume);
        Assert.Equal(VehicleController.DefaultEngineVolume, s.Vehicle.engineMaxVolume);
        Assert.True(s.Vehicle.inputEnabled);
    }

    [Fact]
    public void Leaving_a_cut_scene_that_never_started_shows_the_driving_view_and_leaves_input_alone()
    {
        using var s = new LevelSession(0);
        s.Step();
        // One volume is zeroed by hand, so the check below shows that CutSceneStop sets it even
        // when no cut scene silenced it.
        s.Vehicle.engineIdleVolume = 0f;

        s.Gm.CutSceneStop();

        Assert.True(s.Gm.RccCanvas.ActiveSelf);
        Assert.True(s.Gm.Rcc_Camera.ActiveSelf);
        Assert.False(s.Gm.CameraForCutSceneDisplay.ActiveSelf);
        Assert.Equal(VehicleController.DefaultEngineVolume, s.Vehicle.engineIdleVolume);
        // Input is still off, so stopping alone does not give the player control.
        Assert.False(s.Vehicle.inputEnabled);
    }
}
