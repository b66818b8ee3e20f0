using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Autopilot;

// Losing on purpose, one way per failure the game has: so that each one is seen to end the level
// and to be reported for what it is.
public sealed partial class Autopilot
{
    // How far out over the water to aim: well past the embankment's edge.
    private const float IntoTheWater = 20f;

    private Vector3 _river;
    private bool _riverChosen;

    private void ResetOnPurpose()
    {
        _riverChosen = false;
    }

    // One frame of losing on purpose; false when this level offers no way to lose like that, and
    // it is played to win instead.
    private bool FailOnPurposeStep(GameManager gm, VehicleController vehicle, CityMap map)
    {
        var roads = map.Graph;
        switch (Plan.FailOnPurpose)
        {
            case FailOnPurpose.WaitOutCountdown:
                RouteDriver.Hold(vehicle, _keys);
                Situation("waiting out the countdown", Watch.Patient);
                return true;

            case FailOnPurpose.LoseRace:
                // The start button has been pressed: the rival is off, and the rickshaw stays put.
                RouteDriver.Hold(vehicle, _keys);
                Situation("letting the rival win", Watch.Patient);
                return true;

            case FailOnPurpose.DriveIntoPolice:
                if (!gm.Ai.ActiveInHierarchy)
                {
                    return false;
                }

                _hazards.Clear();
                DriveOrHold(vehicle, roads, gm.Ai.Transform.Position, "driving at the police car");
                return true;

            case FailOnPurpose.DriveIntoRiver:
                if (!_riverChosen)
                {
                    _river = RiverPoint(roads, map.LandEdge, vehicle.Transform.Position);
                    _riverChosen = true;
                }

                _hazards.Clear();
                DriveOrHold(vehicle, roads, _river, "driving into the river");
                return true;

            case FailOnPurpose.EmptyTank:
                BurnFuel();
                return true;

            default:
                return false;
        }
    }

    private void DriveOrHold(VehicleController vehicle, RoadGraph roads, Vector3 goal, string what)
    {
        if (_driver.Drive(vehicle, _keys, roads, goal, Arrival.Through, _hazards))
        {
            Situation(what, Watch.Progress, _driver.Remaining);
        }
        else
        {
            RouteDriver.Hold(vehicle, _keys);
            Situation("finding no road there", Watch.Wait);
        }
    }

    // The throttle held with the handbrake on and the wheel on full lock: the rickshaw creeps
    // round in a tight circle while the engine burns fuel as fast as it ever does.
    private void BurnFuel()
    {
        RouteDriver.Release(_keys);
        _keys.Keys[(int)Key.W] = true;
        _keys.Keys[(int)Key.Space] = true;
        _keys.Keys[(int)Key.D] = true;
        Situation("circling with the throttle held", Watch.Patient);
    }

    // Over the water off the nearest shore, straight out from a crossing of the ring road, where
    // no car is parked at the kerb.
    private static Vector3 RiverPoint(RoadGraph roads, Vector2 landEdge, Vector3 at)
    {
        var toEast = landEdge.X - at.X;
        var toWest = landEdge.X + at.X;
        var toNorth = landEdge.Y - at.Z;
        var toSouth = landEdge.Y + at.Z;
        var nearest = MathF.Min(MathF.Min(toEast, toWest), MathF.Min(toNorth, toSouth));
        var outward = nearest == toEast ? Vector3.UnitX
            : nearest == toWest ? -Vector3.UnitX
            : nearest == toNorth ? Vector3.UnitZ
            : -Vector3.UnitZ;

        // The outermost crossing on that side, nearest to the rickshaw along the shore.
        var best = -1;
        var bestScore = float.NegativeInfinity;
        for (var n = 0; n < roads.NodeCount; n++)
        {
            if (roads.Neighbours(n).Count < 3)
            {
                continue;
            }

            var p = roads[n];
            var score = (Vector3.Dot(p, outward) * 100f) - Flat(p - at).Length();
            if (score > bestScore)
            {
                bestScore = score;
                best = n;
            }
        }

        var crossing = best >= 0 ? roads[best] : at;
        var edge = MathF.Abs(outward.X) > 0f ? landEdge.X : landEdge.Y;
        var alongShore = crossing - (outward * Vector3.Dot(crossing, outward));
        return alongShore + (outward * (edge + IntoTheWater));
    }
}
