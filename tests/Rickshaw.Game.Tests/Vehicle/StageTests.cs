using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Vehicle;

// Every level's mission, played zone by zone: what the pick-up and the drop-off show, move, schedule
// and clear. Level index 6 (the race) and 7 (two legs) have tests of their own.
public sealed class StageTests
{
    // The passengers a level carries, the marker entry of its drop-off and the marker entry of its pick-up.
    public sealed record Mission(int[] Slots, int DropOff, int PickUp, bool ShowsObjectivePanel = false);

    private static readonly Dictionary<int, Mission> Missions = new()
    {
        [0] = new([0], 1, 0),
        [1] = new([1], 3, 2),
        [2] = new([2], 5, 4),
        [3] = new([3], 7, 6, ShowsObjectivePanel: true),
        [4] = new([4], 10, 9, ShowsObjectivePanel: true),
        [5] = new([5], 12, 11, ShowsObjectivePanel: true),
        [8] = new([8, 9], 19, 18),
        [9] = new([10], 21, 20),
    };

    public static TheoryData<int, int> Levels => new() { { 0, 0 }, { 1, 1 }, { 2, 0 }, { 3, 1 }, { 4, 0 }, { 5, 1 }, { 8, 0 }, { 9, 1 } };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_is_played_from_its_pick_up_to_its_drop_off(int level, int rickshaw)
    {
        var m = Missions[level];
        using var s = Start(level, rickshaw);
        var g = s.Gm;

        // Pick-up: the passenger walks over in the cut-scene view and the marker goes to the destination.
        g.SubObjectiveArea.SetActive(false);
        Assert.Equal(202, s.FillAndAct());
        Assert.Equal(1, g.levelStage);
        Assert.False(s.Car.PlayOneTime);
        Assert.False(s.Car.fillBarFilled);
        Assert.Equal(1, s.Count("reached Destination"));
        foreach (var slot in m.Slots)
        {
            Assert.True(s.Path(slot).IsMoving && !s.Path(slot).RunningReversed, $"slot {slot} walks to the rickshaw");
            Assert.True(s.Animator(slot).GetBool("IsWalking"));
        }

        Assert.False(MissionSession.MarkerOn(s.Slot(m.Slots[0])));
        Assert.True(MissionSession.MarkerOn(g.pickupPoint));
        Assert.True(g.canvas2.ActiveSelf);
        Assert.False(g.RccCanvas.ActiveSelf);
        AssertPlacedAt(g.destinationPositions[m.DropOff].Transform, g.pickupPoint.Transform);
        Assert.Equal(m.ShowsObjectivePanel, g.SubObjectiveArea.ActiveSelf);

        // The zone went with the marker: the stay has ended and the bar is empty.
        s.Steps(1);
        Assert.False(g.Fillbars.ActiveSelf);
        Assert.Equal(0f, s.Bar.Fill);

        // Drop-off: the level is completed and the bar closed for the rest of the level.
        s.Board(m.Slots[0]);
        Assert.Equal(202, s.FillAndAct());
        Assert.True(g.levelCompleted);
        Assert.Equal(1, g.levelStage);
        Assert.True(g.WinSound.ActiveSelf);
        Assert.True(g.SubObjectiveArea.ActiveSelf);
        Assert.EndsWith(g.SubObjectiveParameterSting[1][..1], g.SubObjectivetext.Text);
        Assert.Equal(1, s.Count("reached finish point"));
        Assert.False(GameManager.showFillBar);
        Assert.False(g.Fillbars.ActiveSelf);

        // The passengers get out 1.5 s later and walk back along their paths.
        s.AssertHappensAt(Time.Now + 1.5, () => g.ReverseMovement, "getting out");
        foreach (var slot in m.Slots)
        {
            Assert.True(s.Path(slot).IsMoving && s.Path(slot).RunningReversed, $"slot {slot} walks back");
            Assert.True(s.Slot(slot).ActiveSelf);
        }

        if (level != 8)
        {
            Assert.True(s.Animator(m.Slots[0]).GetBool("IsWalking"));
            Assert.False(s.Animator(m.Slots[0]).GetBool("Sitting"));
        }

        // Staying in the zone changes nothing more; the win panel comes as usual.
        s.RunUntil(() => g.WinPanel.ActiveSelf, 3f);
        Assert.Equal(1, s.Count("reached finish point"));
        Assert.Equal(1, g.levelStage);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void In_a_chase_level_the_drop_off_ends_the_chase_and_the_getting_out_hides_its_warning(int level)
    {
        using var s = PlayToPickedUp(level, 0);
        Assert.False(s.Car.PassengerIsDroped);
        s.FillAndAct();
        Assert.True(s.Car.PassengerIsDroped);
        Assert.False(s.Car.PlayOneTime2);

        // Between the bands the chase leaves the warning as it is; only the getting-out hides it.
        s.PolicePlacedAt(75f);
        s.Gm.PoliceChaseImg.SetActive(true);
        s.AssertHappensAt(Time.Now + 1.5, () => !s.Gm.PoliceChaseImg.ActiveSelf, "the warning going");
    }

    [Fact]
    public void Level_index_1_shows_the_win_panels_extra_part_with_the_completion()
    {
        using var s = PlayToPickedUp(1, 0);
        var extra = s.Gm.WinPanel.Transform.GetChild(1).GameObject;
        extra.SetActive(false);
        s.FillAndAct();
        Assert.True(extra.ActiveSelf);
        Assert.False(s.Gm.WinPanel.ActiveSelf);
    }

    [Fact]
    public void Level_index_9_offers_no_next_level()
    {
        using var s = PlayToPickedUp(9, 1);
        s.FillAndAct();
        Assert.False(s.Gm.NextButton.ActiveSelf);
        Assert.False(s.Car.PlayOneTime4);
    }

    [Fact]
    public void Level_index_4_logs_its_level_and_stage_at_every_step_in_the_zone()
    {
        using var s = Start(4, 0);
        s.EnterZone();
        s.Steps(3);
        Assert.Equal(3, s.Count("levelIndex4"));
        Assert.Equal(6, s.Count("levelStage0"));

        s.Steps(199);
        Assert.Equal(1, s.Gm.levelStage);
        s.Board(4);
        s.Log.Clear();
        s.EnterZone();
        s.Steps(3);
        Assert.Equal(3, s.Count("levelIndex4"));
        Assert.Equal(3, s.Count("levelStage1"));

        // The log goes on after the drop-off, as it does for every step in a zone.
        s.Steps(199);
        Assert.True(s.Gm.levelCompleted);
        s.Log.Clear();
        s.Steps(2);
        Assert.Equal(2, s.Count("levelIndex4"));
        Assert.Equal(2, s.Count("Fill bar full"));
    }

    [Fact]
    public void Level_index_8_marks_the_couple_dropping_at_every_step_and_lets_the_bride_walk_at_the_full_bar()
    {
        using var s = PlayToPickedUp(8, 1);
        var g = s.Gm;
        Assert.Equal(1, s.Count("PlayOneTimeTrue"));
        s.EnterZone();
        s.Steps(1);
        Assert.True(g.Droping);
        Assert.False(g.SecondLadyWalk);

        // The boarding operation clears it when it switches the couple; the zone sets it again.
        g.Droping = false;
        s.Steps(1);
        Assert.True(g.Droping);

        s.StepsUntil(() => g.levelCompleted);
        Assert.True(g.SecondLadyWalk);
        s.AssertHappensAt(Time.Now + 1.5, () => s.Path(8).RunningReversed && s.Path(9).RunningReversed, "both getting out");

        g.Droping = false;
        s.Steps(1);
        Assert.True(g.Droping);
    }

    /// <summary>A level with its phone answered and its first marker in place (the race's finish for index 6, the first pick-up for 7).</summary>
    internal static MissionSession Start(int level, int rickshaw)
    {
        var s = new MissionSession(level, rickshaw);
        var first = level switch { 6 => 13, 7 => 14, _ => Missions[level].PickUp };
        var pickUp = s.Gm.destinationPositions[first].Transform;

        // Level index 4 puts its pick-up in place a while after the call.
        s.RunUntil(() => s.Gm.pickupPoint.Transform.Position == pickUp.Position, 40f);
        return s;
    }

    internal static MissionSession PlayToPickedUp(int level, int rickshaw)
    {
        var s = Start(level, rickshaw);
        s.FillAndAct();
        s.Board(Missions[level].Slots[0]);
        return s;
    }

    internal static void AssertPlacedAt(Transform point, Transform placed)
    {
        Assert.Equal(point.Position, placed.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(point.Rotation, placed.Rotation)) > 0.99999f, "the marker takes the point's rotation");
    }
}
