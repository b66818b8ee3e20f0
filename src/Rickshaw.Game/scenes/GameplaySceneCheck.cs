/*
 * Walks the finished level controller once and gathers the name of each gap it finds in one list,
 * so a single exception reports them together. Plain references and arrays are tested for null
 * first, then the child counts and components inside the objects. The second group passes over
 * null objects, because the first has already named them. How far some arrays must reach is worked
 * out from the levels' own data. The scene builder calls this as its last step, since the fields
 * are filled by many earlier ones; a check made sooner would report objects still to be built.
 */
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes;

/// <summary>
/// Checks, when the scene is built, that the level controller has every object and array entry the
/// level code reaches by fixed index; a gap fails the build with the entry's name rather than a
/// level that breaks halfway through.
/// </summary>
internal static class GameplaySceneCheck
{
    public static void Validate(GameManager gm)
    {
        var missing = new List<string>();
        // Tests the reference alone; what the object must contain is checked further down.
        void One(object? value, string name)
        {
            if (value is null)
            {
                missing.Add(name);
            }
        }

        // A null array is reported once by its bare name, a short or patchy one entry by entry.
        // With a count of 3 and an array of two whose first is null, the list gains name[0] and
        // name[2]. The length test comes before the indexing, so a short array is not read past
        // its end. Entries beyond the count are ignored, and a count of 0 still requires the array
        // itself.
        void Many<T>(T?[]? array, int count, string name) where T : class
        {
            if (array is null)
            {
                missing.Add(name);
                return;
            }

            for (var i = 0; i < count; i++)
            {
                if (i >= array.Length || array[i] is null)
                {
                    missing.Add($"{name}[{i}]");
                }
            }
        }

        // The builder sizes these arrays by RickshawModel.Count, while this number is separate:
        // keep the two in step, or the seats of an added rickshaw go unchecked.
        const int rickshaws = 2;
        Many(gm.RickShaws, rickshaws, nameof(gm.RickShaws));
        Many(gm.RickShawDriverSeat, rickshaws, nameof(gm.RickShawDriverSeat));
        Many(gm.Passenger2Seat, rickshaws, nameof(gm.Passenger2Seat));
        Many(gm.InjuredPassengerSeat, rickshaws, nameof(gm.InjuredPassengerSeat));
        Many(gm.RickShawSpawnArea, gm.Levels.Length, nameof(gm.RickShawSpawnArea));
        Many(gm.CameraParentPosition, gm.Levels.Length, nameof(gm.CameraParentPosition));
        // These arrays are indexed by numbers in the level data, so their required lengths come
        // from there and not from the number of levels.
        var (places, slots, texts) = Needed(gm.Levels);
        Many(gm.destinationPositions, places, nameof(gm.destinationPositions));
        Many(gm.Passenger, slots, nameof(gm.Passenger));
        Many(gm.PassengerAnimator, slots, nameof(gm.PassengerAnimator));
        Many(gm.Objectives, gm.Levels.Length, nameof(gm.Objectives));
        Many(gm.SubObjectiveParameterSting, texts, nameof(gm.SubObjectiveParameterSting));
        Many(gm.fuelPanel, 1, nameof(gm.fuelPanel));
        One(gm.RickShawDriver, nameof(gm.RickShawDriver));
        One(gm.DriverOnStartPosiition, nameof(gm.DriverOnStartPosiition));
        One(gm.CameraForCutSceneDisplay, nameof(gm.CameraForCutSceneDisplay));
        One(gm.Rcc_Camera, nameof(gm.Rcc_Camera));
        One(gm.CutScene, nameof(gm.CutScene));
        One(gm.WayPointManager, nameof(gm.WayPointManager));
        One(gm.WayPointHolder, nameof(gm.WayPointHolder));
        One(gm.PassengerSitting, nameof(gm.PassengerSitting));
        One(gm.PassengerSittingHolder, nameof(gm.PassengerSittingHolder));
        One(gm.PassengerSittingArea, nameof(gm.PassengerSittingArea));
        One(gm.WeddingWomanSecond, nameof(gm.WeddingWomanSecond));
        One(gm.pickupPoint, nameof(gm.pickupPoint));
        One(gm.Ai, nameof(gm.Ai));
        One(gm.Waypoints, nameof(gm.Waypoints));
        One(gm.PoliceChasedCutSceneCam, nameof(gm.PoliceChasedCutSceneCam));
        One(gm.PoliceChaseImg, nameof(gm.PoliceChaseImg));
        One(gm.RacingRickShaw, nameof(gm.RacingRickShaw));
        One(gm.DestoryCar, nameof(gm.DestoryCar));
        One(gm.RccCanvas, nameof(gm.RccCanvas));
        One(gm.canvas2, nameof(gm.canvas2));
        One(gm.Phone, nameof(gm.Phone));
        One(gm.PhoneRing, nameof(gm.PhoneRing));
        One(gm.TimerBG, nameof(gm.TimerBG));
        One(gm.Timer_txt, nameof(gm.Timer_txt));
        One(gm.SubObjectiveArea, nameof(gm.SubObjectiveArea));
        One(gm.SubObjectivetext, nameof(gm.SubObjectivetext));
        One(gm.Fillbars, nameof(gm.Fillbars));
        One(gm.WinPanel, nameof(gm.WinPanel));
        One(gm.NextButton, nameof(gm.NextButton));
        One(gm.FailedLevel, nameof(gm.FailedLevel));
        One(gm.Failed_Level_Limit_Cross, nameof(gm.Failed_Level_Limit_Cross));
        One(gm.PausePanel, nameof(gm.PausePanel));
        One(gm.PauseButton, nameof(gm.PauseButton));
        One(gm.StartRaceButton, nameof(gm.StartRaceButton));
        One(gm.WinSound, nameof(gm.WinSound));
        One(gm._loading, nameof(gm._loading));

        // What the level code reaches inside those objects.
        Children(gm.Phone, 4, nameof(gm.Phone), missing);
        Children(gm.Fillbars, 2, nameof(gm.Fillbars), missing);
        Children(gm.WinPanel, 2, nameof(gm.WinPanel), missing);
        Children(gm.FailedLevel, 3, nameof(gm.FailedLevel), missing);
        Children(gm.RccCanvas, 1, nameof(gm.RccCanvas), missing);
        Need<Animator>(gm.Phone, "Phone's Animator", missing);
        Need<NavAgent>(gm.Ai, "Ai's NavAgent", missing);
        Need<AudioSource>(gm.Ai, "Ai's AudioSource", missing);
        Need<PathFollower>(gm.RacingRickShaw, "RacingRickShaw's PathFollower", missing);
        Need<NavigationMarker>(gm.pickupPoint, "pickupPoint's NavigationMarker", missing);
        // CutScene holds the component, not its object; the null-conditional access hands on null
        // when it is unset, which Need skips.
        Need<Timeline>(gm.CutScene?.GameObject, "CutScene's Timeline", missing);
        // The child count is tested before GetChild(1), as Children only records a shortage and
        // does not stop the run.
        if (gm.Fillbars is { } bars && bars.Transform.ChildCount > 1 && bars.Transform.GetChild(1).GameObject.GetComponent<UiImage>() is null)
        {
            missing.Add("Fillbars child 1's UiImage");
        }

        // Runs over the array's real length, not the fixed count above, so a further rickshaw has
        // its components checked too.
        for (var i = 0; i < gm.RickShaws.Length; i++)
        {
            Need<VehicleController>(gm.RickShaws[i], $"RickShaws[{i}]'s VehicleController", missing);
            Need<PhysicsBody>(gm.RickShaws[i], $"RickShaws[{i}]'s PhysicsBody", missing);
        }

        // Covers the whole array, including slots that no level uses; null entries are skipped
        // here.
        for (var i = 0; i < gm.Passenger.Length; i++)
        {
            Need<PathFollower>(gm.Passenger[i], $"Passenger[{i}]'s PathFollower", missing);
            Need<NavigationMarker>(gm.Passenger[i], $"Passenger[{i}]'s NavigationMarker", missing);
            Need<Animator>(gm.Passenger[i], $"Passenger[{i}]'s Animator", missing);
        }

        // Thrown only after the last check, so one failed build lists the gaps together.
        if (missing.Count > 0)
        {
            throw new ContentException("Gameplay scene is missing " + string.Join(", ", missing));
        }
    }

    private static void Children(GameObject? go, int count, string name, List<string> missing)
    {
        // Children are numbered from 0, so the present count is also the index of the first one
        // lacking: a Phone with 2 children is reported as "Phone child 2 (it needs 4 children)".
        if (go is not null && go.Transform.ChildCount < count)
        {
            missing.Add($"{name} child {go.Transform.ChildCount} (it needs {count} children)");
        }
    }

    private static void Need<T>(GameObject? go, string name, List<string> missing) where T : class
    {
        // A null object adds nothing here, which keeps one missing object from being listed again
        // for each of its components.
        if (go is not null && go.GetComponent<T>() is null)
        {
            missing.Add(name);
        }
    }

    // How many places, passenger slots and texts the levels' scripts index.
    private static (int Places, int Slots, int Texts) Needed(LevelInfo[] levels)
    {
        // Each count is the highest index used plus one: places 0 and 3 give 4, so entries 1 and 2
        // are required as well. With no levels all three stay 0.
        int places = 0, slots = 0, texts = 0;
        foreach (var level in levels)
        {
            foreach (var p in level.Places)
            {
                places = Math.Max(places, p + 1);
            }

            foreach (var p in level.Passengers)
            {
                slots = Math.Max(slots, p + 1);
            }

            var script = level.Script;
            // Joins a stage's three step lists with the script's opening and late start. A new
            // kind of step list has to be added here, or its texts are left out of the count.
            foreach (var steps in script.Stages.SelectMany(st => new[] { st.Every, st.WhenFull, st.Steps }).Append(script.Opening).Append(script.LateStart))
            {
                foreach (var step in steps)
                {
                    // A Text of -1 gives 0 and so leaves the count as it was.
                    texts = Math.Max(texts, step.Text + 1);
                }
            }
        }

        return (places, slots, texts);
    }
}
