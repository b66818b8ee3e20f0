using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Autopilot;

// Playing a level: the phone, the wheel, the drive to the marker, the wait in its zone while the
// bar fills, the passenger's boarding, and reading the win or failure panel. Everything here is
// what a player sees: panels and buttons on screen, the marker, the roads, where the rickshaw, the
// police car, the rival and the passengers are.
public sealed partial class Autopilot
{
    private const string Driving = "driving to the marker";

    // A passenger walking to the rickshaw within this distance is one to wait for.
    private const float BoardingRange = 30f;

    // The police car is given a wide berth: its chase starts at 50 m.
    private const float PoliceBerth = 85f;
    private const float PoliceWeight = 900f;

    // The race is run in the lane beside the rival's, so the rickshaw passes it rather than
    // planning round it: a detour costs more than the whole lead.
    private const float RaceLane = 2f;

    private readonly RouteDriver _driver = new();
    private readonly FareLeg _leg = new();
    private readonly List<Hazard> _hazards = new();
    private GameManager? _gm;
    private CityMap? _map;
    private bool _failureSeen;

    private void ResetLevelState()
    {
        ResetLevelScene();
        ResetOnPurpose();
    }

    private void ResetLevelScene()
    {
        _gm = null;
        _map = null;
        _leg.Reset();
        _failureSeen = false;
        _driver.Forget();
        _driver.LookAheadSeconds = Plan.LookAheadSeconds;
        _driver.ReactionSeconds = Plan.ReactionSeconds;
    }

    private void PlayLevel()
    {
        var gm = GameManager.Instance;
        if (ReferenceEquals(_scene, _chosenOn) || gm is null || gm.IsDestroyed || !ReferenceEquals(gm.GameObject.Scene, _scene))
        {
            RouteDriver.Release(_keys);
            Situation("loading the level", Watch.Wait);
            return;
        }

        if (!ReferenceEquals(gm, _gm))
        {
            _gm = gm;
            _map = _scene!.FindObjectOfType<CityMap>();
            if (gm.levelIndex != _current!.Level)
            {
                Decide(LevelRun.Failed("level index " + gm.levelIndex + " was played instead"));
                return;
            }
        }

        var vehicle = gm.SelectedVehicle;
        if (gm.WinPanel.ActiveInHierarchy)
        {
            Decide(LevelRun.Completed);
            return;
        }

        if (gm.FailedLevel.ActiveInHierarchy)
        {
            // Read on the frame after it came up, when the panel has written its reason.
            RouteDriver.Hold(vehicle, _keys);
            if (_failureSeen)
            {
                Decide(LevelRun.Failed(FailureReason(gm)));
            }

            _failureSeen = true;
            return;
        }

        if (_hand.Busy)
        {
            return;
        }

        if (_hand.Click("AnswerButton"))
        {
            RouteDriver.Hold(vehicle, _keys);
            Situation("answering the phone", Watch.Wait);
            return;
        }

        if (_hand.Click("StartRaceButton"))
        {
            Situation("starting the race", Watch.Wait);
            return;
        }

        if (!vehicle.inputEnabled)
        {
            RouteDriver.Release(_keys);
            Situation("waiting for the wheel", Watch.Wait);
            return;
        }

        if (_map is null)
        {
            RouteDriver.Hold(vehicle, _keys);
            Situation("looking for the roads", Watch.Wait);
            return;
        }

        if (Plan.FailOnPurpose != FailOnPurpose.None && FailOnPurposeStep(gm, vehicle, _map))
        {
            return;
        }

        PlayToWin(gm, vehicle, _map.Graph);
    }

    private void PlayToWin(GameManager gm, VehicleController vehicle, RoadGraph roads)
    {
        var race = gm.Features.Race;
        switch (_leg.Next(gm, vehicle, _driver, race))
        {
            case FareLeg.Step.WaitForCall:
                RouteDriver.Hold(vehicle, _keys);
                Situation("waiting for the passenger's call", Watch.Wait);
                return;
            case FareLeg.Step.LetBoard:
                RouteDriver.Hold(vehicle, _keys);
                Situation("letting the passenger board", Watch.Wait);
                return;
            case FareLeg.Step.WaitInZone:
                RouteDriver.Hold(vehicle, _keys);
                Situation("waiting in the zone", Watch.Wait);
                return;
        }

        var marker = gm.pickupPoint.Transform.Position;
        _hazards.Clear();
        if (gm.Ai.ActiveInHierarchy)
        {
            _hazards.Add(new Hazard(gm.Ai.Transform.Position, PoliceBerth, PoliceWeight));
        }

        var arrival = race ? Arrival.Through : Arrival.Stop;
        if (!_driver.Drive(vehicle, _keys, roads, marker, arrival, _hazards, lane: race ? RaceLane : 0f))
        {
            RouteDriver.Hold(vehicle, _keys);
            Situation("finding no road to the marker", Watch.Wait);
            return;
        }

        Situation(Driving, Watch.Progress, _driver.Remaining);
    }

    // Someone close by walking up to the rickshaw (not away from it after a drop-off).
    internal static bool SomeoneBoarding(GameManager gm, VehicleController vehicle)
    {
        var at = vehicle.Transform.Position;
        foreach (var passenger in gm.Passenger)
        {
            if (passenger is not { ActiveInHierarchy: true }
                || passenger.GetComponent<PathFollower>() is not { IsMoving: true, RunningReversed: false }
                || Vector3.Distance(passenger.Transform.Position, at) > BoardingRange)
            {
                continue;
            }

            return true;
        }

        return false;
    }

    // What the failure panel says, in a word or two: caught by the police, into the river, or the
    // line under the title (time, fuel, the race).
    internal static string FailureReason(GameManager gm)
    {
        var panel = gm.FailedLevel.Transform;
        for (var i = 0; i < panel.ChildCount; i++)
        {
            var child = panel.GetChild(i).GameObject;
            if (child.Name == "PoliceCaught" && child.ActiveSelf)
            {
                return "police";
            }
        }

        if (!gm.Failed_Level_Limit_Cross.ActiveSelf)
        {
            return "river";
        }

        var text = gm.Failed_Level_Limit_Cross.GetComponentInChildren<UiText>()?.Text ?? "";
        if (text.Contains("finish line", StringComparison.OrdinalIgnoreCase))
        {
            return "race lost";
        }

        if (text.Contains("tank", StringComparison.OrdinalIgnoreCase) || text.Contains("fuel", StringComparison.OrdinalIgnoreCase))
        {
            return "fuel";
        }

        if (text.Contains("time", StringComparison.OrdinalIgnoreCase))
        {
            return "time";
        }

        return text.Length > 0 ? text : "unknown";
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
