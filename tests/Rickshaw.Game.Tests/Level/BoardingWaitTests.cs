using System.Globalization;
using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Tests.Vehicle;
using Rickshaw.Platform;
using Xunit.Abstractions;

namespace Rickshaw.Game.Tests.Level;

// A fare is never carried off without its passenger: at every pick-up of every level, with both
// rickshaws, the passenger sits before the driving view returns, the rickshaw waits for them even
// at full throttle, and no drop-off acts while they are still walking up.
public sealed class BoardingWaitTests(ITestOutputHelper output)
{
    // Where in the zone the rickshaw stops, as offsets from the marker: the middle and the four corners.
    private static readonly Vector2[] StoppingPlaces = [Vector2.Zero, new(3.2f, 3.2f), new(-3.2f, 3.2f), new(3.2f, -3.2f), new(-3.2f, -3.2f)];

    // Turns of the rickshaw from its spawn heading when it stops, in degrees: the spawn heading in an
    // ordinary run, all four with RICKSHAW_BOARDING_HEADINGS=all (about a minute and a half).
    private static readonly float[] Headings =
        Environment.GetEnvironmentVariable("RICKSHAW_BOARDING_HEADINGS") == "all" ? [0f, 90f, 180f, 270f] : [0f];

    public static TheoryData<int, int> LevelsAndRickshaws()
    {
        var data = new TheoryData<int, int>();
        foreach (var level in new[] { 0, 1, 2, 3, 4, 5, 7, 8, 9 })
        {
            data.Add(level, 0);
            data.Add(level, 1);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndRickshaws))]
    public void The_passenger_sits_before_the_driving_view_returns_and_the_rickshaw_waits_at_full_throttle(int level, int rickshaw)
    {
        using var s = new MissionSession(level, rickshaw);
        foreach (var pickUp in PickUps(s, level))
        {
            var g = s.Gm;
            var wait = BoardAtFullThrottle(s, pickUp, new Vector2(3.2f, -3.2f), 90f, out var heldAt, out _);
            Assert.True(wait <= 6.0, $"level {level}, rickshaw {rickshaw}: {wait:0.00} s from a full bar to seated");

            // Seated, and the rickshaw that was held where it stood drives on at once.
            AssertNear(heldAt, s.Rickshaw.Transform.Position, 0.05f);
            var start = s.Rickshaw.Transform.Position;
            s.RunUntil(() => Vector3.Distance(start, s.Rickshaw.Transform.Position) > 1f, 3f);
            s.Input.State.Keys[(int)Key.W] = false;

            // The cut scene's end came after the seating, or comes now.
            s.RunUntil(() => g.Rcc_Camera.ActiveSelf && !g.canvas2.ActiveSelf, 6f);
            Assert.All(pickUp.Slots, slot => Assert.True(SeatedIn(s, slot), $"slot {slot} seated"));
        }
    }

    [Theory]
    [InlineData(2, 0, 2)]
    [InlineData(8, 1, 8)]
    [InlineData(9, 0, 10)]
    public void No_drop_off_acts_while_the_passenger_is_still_walking_up(int level, int rickshaw, int slot)
    {
        using var s = new MissionSession(level, rickshaw);
        s.FillAndAct();
        var heldAt = s.Rickshaw.Transform.Position;
        Assert.True(s.Gm.PassengerWalkingUp);

        // Straight into the drop-off zone with the passenger still on foot: the bar fills, nothing acts.
        s.EnterZone();
        s.Steps(260);
        Assert.True(s.Car.fillBarFilled);
        Assert.False(s.Gm.levelCompleted);
        Assert.Equal(0, s.Count("reached finish point"));

        // Back where the passenger can reach the seat: they sit, and the drop-off then acts.
        s.Place(heldAt);
        s.RunUntil(() => !s.Gm.PassengerWalkingUp, 10f);
        Assert.True(SeatedIn(s, slot));
        // (The bar found full in the drop-off zone stays so: back in it, the drop-off acts at once.)
        s.EnterZone();
        s.StepsUntil(() => s.Gm.levelCompleted, 5);
    }

    [Theory]
    // the longest walks, hurried the most: the station, the nurse, the bride, the injured man (who limps)
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(8, 9)]
    [InlineData(9, 10)]
    public void A_hurried_passenger_steps_quicker_so_the_feet_keep_to_the_ground(int level, int slot)
    {
        var hurried = 0;
        foreach (var place in StoppingPlaces)
        {
            using var s = new MissionSession(level);
            var leg = s.Slot(slot).FindChild("LegLeft")!.Transform;
            var steps = 0;
            var walked = 0f;
            var last = s.Slot(slot).Transform.Position;
            var forward = true;
            var pace = 0f;
            BoardAtFullThrottle(s, PickUps(s, level).First(), place, 0f, out _, out _, () =>
            {
                // The pace of this passenger's own walk (of a couple, each walks at their own).
                pace = MathF.Max(pace, s.Path(slot).Speed);
                // One step each time the leg swings through the upright.
                var at = s.Slot(slot).Transform.Position;
                if (s.Path(slot).IsMoving && s.Slot(slot).ActiveInHierarchy)
                {
                    walked += new Vector2(at.X - last.X, at.Z - last.Z).Length();
                    var ahead = leg.LocalRotation.X >= 0;
                    steps += ahead != forward ? 1 : 0;
                    forward = ahead;
                }

                last = at;
            });

            hurried += pace > GameplayScene.WalkingSpeed * 1.3f ? 1 : 0;
            Assert.True(steps > 0 && walked / steps <= 1.0f, $"stopped at {place}: {walked:0.0} m in {steps} steps at {pace:0.00} m/s");
        }

        Assert.True(hurried > 0, "no walk was hurried");
    }

    // The figures: every level, both rickshaws, every stopping place (and heading); printed with
    // dotnet test tests/Rickshaw.Game.Tests --filter "FullyQualifiedName~Boarding_times" --logger "console;verbosity=detailed"
    [Fact]
    public void Boarding_times_from_a_full_bar_to_seated()
    {
        var table = new List<string> { "level  rickshaw  pick-up  slots   shortest  longest (s)  longest at walking pace (s)" };
        foreach (var level in new[] { 0, 1, 2, 3, 4, 5, 7, 8, 9 })
        {
            for (var rickshaw = 0; rickshaw < 2; rickshaw++)
            {
                var waits = new List<double>[PickUpCount(level)];
                var paced = new double[waits.Length];
                var slots = new string[waits.Length];
                foreach (var place in StoppingPlaces)
                {
                    foreach (var heading in Headings)
                    {
                        using var s = new MissionSession(level, rickshaw);
                        var n = 0;
                        foreach (var pickUp in PickUps(s, level))
                        {
                            var wait = BoardAtFullThrottle(s, pickUp, place, heading, out _, out var hurried);
                            (waits[n] ??= new()).Add(wait);
                            paced[n] = Math.Max(paced[n], wait * hurried / GameplayScene.WalkingSpeed);
                            s.Input.State.Keys[(int)Key.W] = false;
                            slots[n++] = string.Join("+", pickUp.Slots);
                        }
                    }
                }

                for (var n = 0; n < waits.Length; n++)
                {
                    table.Add(string.Create(CultureInfo.InvariantCulture, $"{level,5}  {rickshaw,8}  {n + 1,7}  {slots[n],-6}  {waits[n].Min(),8:0.00}  {waits[n].Max(),7:0.00}  {paced[n],17:0.00}"));
                }
            }
        }

        output.WriteLine(string.Join(Environment.NewLine, table));
        Assert.All(table.Skip(1), line => Assert.True(double.Parse(line[45..52], CultureInfo.InvariantCulture) <= 6.0, line));
    }

    private sealed record PickUp(int[] Slots);

    private static int PickUpCount(int level) => level == 7 ? 2 : 1;

    // The pick-ups of a level in order; each is handed out with the marker on it, and the next one
    // only after the previous leg was driven to its end.
    private static IEnumerable<PickUp> PickUps(MissionSession s, int level)
    {
        switch (level)
        {
            case 4:
                // The fuel level's passenger calls in some time into the level.
                s.Gm.DelayinStartLevel5();
                yield return new PickUp([4]);
                break;
            case 7:
                yield return new PickUp([6]);
                s.FillAndAct();
                s.RunUntil(() => s.Gm.PhoneIsRinging, 5f);
                s.Gm.PhonePicked();
                yield return new PickUp([7]);
                break;
            case 8:
                yield return new PickUp([8, 9]);
                break;
            case 9:
                yield return new PickUp([10]);
                break;
            default:
                yield return new PickUp([level]);
                break;
        }
    }

    // Stops in the zone at the given place and heading, waits out the bar, then holds full throttle
    // until the pick-up's passengers are seated; returns the game seconds from the full bar to seated.
    private static double BoardAtFullThrottle(MissionSession s, PickUp pickUp, Vector2 place, float heading, out Vector3 heldAt, out float pace, Action? eachFrame = null)
    {
        var g = s.Gm;
        var marker = g.pickupPoint.Transform.Position;
        s.Rickshaw.Transform.Rotation = g.RickShawSpawnArea[g.levelIndex].Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
        s.Place(marker + new Vector3(place.X, 0, place.Y));
        var stage = g.levelStage;
        s.StepsUntil(() => g.levelStage != stage, 450);
        var full = Time.Now;
        heldAt = s.Rickshaw.Transform.Position;
        pace = s.Path(pickUp.Slots[0]).Speed;
        s.Input.State.Keys[(int)Key.W] = true;
        while (!pickUp.Slots.All(slot => SeatedIn(s, slot)))
        {
            Assert.False(g.Rcc_Camera.ActiveSelf, "the driving view came back before the passenger sat");
            foreach (var slot in pickUp.Slots)
            {
                if (s.Slot(slot).ActiveInHierarchy)
                {
                    AssertInView(g.CameraForCutSceneDisplay, s.Slot(slot).Transform.Position + new Vector3(0, 1f, 0), $"slot {slot}");
                }
            }

            Assert.True(Time.Now - full < 20.0, "the passenger never sat down");
            s.Frames();
            eachFrame?.Invoke();
        }

        return Time.Now - full;
    }

    private static bool SeatedIn(MissionSession s, int slot)
    {
        var g = s.Gm;
        var number = Rickshaw.Game.Frontend.LevelSelectionController.RickShawNumber;
        return slot switch
        {
            // The bride rides as her second figure, in her place beside the groom.
            9 => g.WeddingWomanSecond.ActiveInHierarchy && !g.Passenger[9].ActiveSelf,
            8 => s.Slot(8).Transform.Parent == g.Passenger2Seat[number].Transform && !s.Path(8).IsMoving,
            10 => s.Slot(10).Transform.Parent == g.InjuredPassengerSeat[number].Transform && !s.Path(10).IsMoving,
            _ => s.Slot(slot).Transform.Parent == g.PassengerSittingArea.Transform && !s.Path(slot).IsMoving,
        };
    }

    // The cut-scene camera frames the point: inside its view at the window's 16:9, with a margin.
    private static void AssertInView(GameObject camera, Vector3 point, string what)
    {
        var cam = camera.GetComponent<Camera>()!;
        var t = camera.Transform;
        var d = point - t.Position;
        var ahead = Vector3.Dot(d, t.Forward);
        Assert.True(ahead > 0.5f, $"{what} is behind the cut-scene camera");
        var halfV = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var x = MathF.Abs(Vector3.Dot(d, t.Right)) / ahead / (halfV * 16f / 9f);
        var y = MathF.Abs(Vector3.Dot(d, t.Up)) / ahead / halfV;
        Assert.True(x < 0.95f && y < 0.95f, $"{what} is outside the cut-scene camera's view ({x:0.00}, {y:0.00} of the half-width and half-height)");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
}
