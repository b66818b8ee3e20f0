using System.Numerics;
using Rickshaw.Game.Autopilot;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>How the monkey plays a level it has entered, drawn afresh for every level.</summary>
internal enum MonkeyMood
{
    /// <summary>Its driving hand takes the fare: to the marker, round the police, waiting for passengers.</summary>
    Fare,

    /// <summary>Its driving hand goes for the police car where there is one, and for the marker straight through the chase.</summary>
    Reckless,

    /// <summary>No driving hand: only the random ones.</summary>
    Idle,

    /// <summary>In the level that ends on an empty tank, its driving hand circles with the throttle held until the tank runs dry; elsewhere it takes the fare.</summary>
    Dry,
}

/// <summary>
/// The monkey's driving hand: for the frames of one event it plays as the autopilot does, with the
/// autopilot's own route driver and pointer hand. It answers a ringing phone, starts the race, and
/// steers along the roads to the current target, stopping in the marker's zone until its bar fills
/// and waiting while a passenger walks up; stuck against something for a while, it presses R as a
/// player would. It looks only at what a player sees.
/// </summary>
internal sealed class MonkeySteering
{
    // The police car's berth (its chase starts at 50 m) and the race's lane beside the rival.
    private const float PoliceBerth = 85f;
    private const float PoliceWeight = 900f;
    private const float RaceLane = 2f;

    /// <summary>The level that fails when the tank runs dry.</summary>
    public const int FuelLevel = 5;

    // Standing still this long while it means to drive (a wall, a parked car, a post): R.
    private const float StuckSeconds = 3f;

    private readonly RouteDriver _driver = new();
    private readonly FareLeg _leg = new();
    private readonly List<Hazard> _hazards = new();
    private PointerHand? _hand;
    private Engine? _handEngine;
    private InputState? _handState;
    private Scene? _scene;
    private CityMap? _map;
    private float _slowFor;
    private bool _resetHeld;

    /// <summary>What the hand did on the last frame, for a failure report.</summary>
    public string Doing { get; private set; } = "";

    /// <summary>Plays frame <paramref name="frame"/> of a driving event lasting <paramref name="frames"/>.</summary>
    public void Play(Engine engine, InputState state, int frame, int frames, MonkeyMood mood)
    {
        if (_hand is null || !ReferenceEquals(engine, _handEngine) || !ReferenceEquals(state, _handState))
        {
            _hand = new PointerHand(engine, state);
            _handEngine = engine;
            _handState = state;
        }

        if (frame == 0)
        {
            // Other hands have had the wheel since the last drive: plan from where the rickshaw is now.
            _driver.Forget();
        }

        _hand.Advance();
        if (_resetHeld)
        {
            // R goes down for one frame only.
            state.Keys[(int)Key.R] = false;
            _resetHeld = false;
        }

        if (frame == frames - 1)
        {
            // The next hand starts with nothing held.
            _hand.Abandon();
            RouteDriver.Release(state);
            state.PointerButtons[0] = false;
            return;
        }

        var scene = engine.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _map = scene.Name == GameScenes.Gameplay ? scene.FindObjectOfType<CityMap>() : null;
            _leg.Reset();
            _hand.Abandon();
            _driver.Forget();
        }

        if (scene.Name != GameScenes.Gameplay || GameManager.Instance is not { } gm || !ReferenceEquals(gm.GameObject.Scene, scene)
            || engine.PendingLoads > 0 || AdService.InterstitialVisible)
        {
            Doing = "waiting";
            RouteDriver.Release(state);
            return;
        }

        var vehicle = gm.SelectedVehicle;
        if (_hand.Busy)
        {
            return;
        }

        if (_hand.Click("AnswerButton") || _hand.Click("StartRaceButton"))
        {
            Doing = "answering the phone or starting the race";
            RouteDriver.Hold(vehicle, state);
            return;
        }

        if (!vehicle.inputEnabled || _map is null || Time.Scale == 0f)
        {
            Doing = "waiting for the wheel";
            RouteDriver.Release(state);
            return;
        }

        Drive(gm, vehicle, state, mood);
    }

    private void Drive(GameManager gm, VehicleController vehicle, InputState state, MonkeyMood mood)
    {
        var roads = _map!.Graph;
        var race = gm.Features.Race;
        _hazards.Clear();
        if (gm.Ai.ActiveInHierarchy)
        {
            if (mood == MonkeyMood.Reckless)
            {
                // Straight at the police car: the capture is one of the ways a level ends.
                Doing = "driving at the police car";
                Go(vehicle, state, roads, gm.Ai.Transform.Position, Arrival.Through, 0f);
                return;
            }

            _hazards.Add(new Hazard(gm.Ai.Transform.Position, PoliceBerth, PoliceWeight));
        }

        if (mood == MonkeyMood.Dry && gm.levelIndex == FuelLevel)
        {
            // The throttle held with the handbrake on and the wheel on full lock: round in a tight
            // circle, burning fuel as fast as it ever burns, until the tank is empty.
            Doing = "circling with the throttle held to run the tank dry";
            RouteDriver.Release(state);
            state.Keys[(int)Key.W] = true;
            state.Keys[(int)Key.Space] = true;
            state.Keys[(int)Key.D] = true;
            return;
        }

        var step = _leg.Next(gm, vehicle, _driver, race);
        _slowFor = step == FareLeg.Step.Drive && MathF.Abs(vehicle.Speed) < 1f ? _slowFor + Time.Delta : 0f;
        if (_slowFor > StuckSeconds)
        {
            Doing = "stuck: pressing R";
            _slowFor = 0f;
            RouteDriver.Release(state);
            state.Keys[(int)Key.R] = true;
            _resetHeld = true;
            return;
        }

        switch (step)
        {
            case FareLeg.Step.WaitForCall:
                Doing = "waiting for the fare's call";
                RouteDriver.Hold(vehicle, state);
                return;
            case FareLeg.Step.LetBoard:
                Doing = "letting the passenger board";
                RouteDriver.Hold(vehicle, state);
                return;
            case FareLeg.Step.WaitInZone:
                Doing = "waiting in the zone";
                RouteDriver.Hold(vehicle, state);
                return;
        }

        Doing = "driving to the marker";
        Go(vehicle, state, roads, gm.pickupPoint.Transform.Position, race ? Arrival.Through : Arrival.Stop, race ? RaceLane : 0f);
    }

    private void Go(VehicleController vehicle, InputState state, RoadGraph roads, Vector3 goal, Arrival arrival, float lane)
    {
        if (!_driver.Drive(vehicle, state, roads, goal, arrival, _hazards, lane))
        {
            Doing = "finding no road";
            RouteDriver.Hold(vehicle, state);
        }
    }
}
