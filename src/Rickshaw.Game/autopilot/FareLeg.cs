using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Autopilot;

/// <summary>
/// What a driver on its way to the fare does next, as a player would judge it from the screen: wait
/// for the call while the marker is not down, stand still while a passenger walks up, stand in the
/// zone while the bar fills, or drive to the marker. The autopilot and the monkey's driving hand
/// both play a level by it.
/// </summary>
internal sealed class FareLeg
{
    // Stopped this close to the marker's centre the rickshaw is well inside its zone; once waiting
    // there, a little roll is allowed before it drives back in.
    private const float HoldRadius = 2.2f;
    private const float StayRadius = 3.6f;

    // How long a boarding is waited for, at most, in game seconds.
    private const float BoardingLimit = 25f;

    private Vector3 _lastMarker;
    private bool _markerKnown;
    private bool _holding;
    private double _boardingSince = double.NaN;

    /// <summary>The next thing to do.</summary>
    public enum Step
    {
        WaitForCall,
        LetBoard,
        WaitInZone,
        Drive,
    }

    /// <summary>Forgets the level's marker and waits: a new level, or a new scene.</summary>
    public void Reset()
    {
        _markerKnown = false;
        _holding = false;
        _boardingSince = double.NaN;
    }

    /// <summary>Decides this frame's step; <paramref name="driver"/> forgets its route when the marker moves on.</summary>
    public Step Next(GameManager gm, VehicleController vehicle, RouteDriver driver, bool race)
    {
        var marker = gm.pickupPoint.Transform.Position;
        if (marker.Y < -10f)
        {
            // The marker is not down yet: the fare has not called.
            return Step.WaitForCall;
        }

        var now = Time.Now;
        if (_markerKnown && Flat(marker - _lastMarker).Length() > 1f)
        {
            // The bar acted: the marker moved on. A passenger may be walking up to the rickshaw.
            if (_holding)
            {
                _boardingSince = now;
            }

            _holding = false;
            driver.Forget();
        }

        _lastMarker = marker;
        _markerKnown = true;
        if (!double.IsNaN(_boardingSince))
        {
            if (now - _boardingSince < BoardingLimit && Autopilot.SomeoneBoarding(gm, vehicle))
            {
                return Step.LetBoard;
            }

            _boardingSince = double.NaN;
        }

        var distance = Flat(marker - vehicle.Transform.Position).Length();
        if (!race && (distance < HoldRadius || (_holding && distance < StayRadius)))
        {
            // In the zone: stand still until the bar fills and the marker moves or the level ends.
            _holding = true;
            return Step.WaitInZone;
        }

        _holding = false;
        return Step.Drive;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
