using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Vehicle;

// The police car of level indices 0 and 1, steered every frame by its distance to the rickshaw.
// The bands are strict and leave gaps (exactly 15, 50 and 100, and 50 to 100): there the car keeps
// the destination, sound and warning of the last band it was in.
#pragma warning disable CA1707, IDE1006

public sealed partial class RickShawCollisions
{
    private const float FarDistance = 100f;
    private const float ChaseDistance = 50f;
    private const float CaptureDistance = 15f;
    private const float CaptureTimeScale = 0.3f;

    // Game time, so at the capture's slow motion it lasts about 13 s of real time.
    private const float CaptureToFailure = 4f;

    /// <inheritdoc/>
    protected override void Update()
    {
        // Runs also while time is stopped: the car does not move then, so the band stays the same.
        if (GameManager.Instance is not { } gm || gm.Features.Chase is null)
        {
            return;
        }

        gm.Ai.SetActive(true);
        PoliceComponentHolder = gm.Ai.Transform;
        var rickshaw = gm.SelectedRickshaw.Transform.Position;
        var distance = Vector3.Distance(PoliceComponentHolder.Position, rickshaw);

        // While the rickshaw is held for a passenger walking up, the player cannot get away: the
        // police car waits where it is and makes no capture until the passenger sits.
        if (gm.PassengerWalkingUp)
        {
            gm.Ai.GetComponent<NavAgent>()!.Destination = PoliceComponentHolder.Position;
            return;
        }

        if (distance > FarDistance)
        {
            gm.Ai.GetComponent<AudioSource>()!.Enabled = false;
            gm.Ai.GetComponent<NavAgent>()!.Destination = gm.Waypoints.Transform.Position;
            gm.PoliceChaseImg.SetActive(false);
        }

        if (distance > CaptureDistance && distance < ChaseDistance)
        {
            gm.Ai.GetComponent<AudioSource>()!.Enabled = true;
            gm.Ai.GetComponent<NavAgent>()!.Destination = rickshaw;
            gm.PoliceChaseImg.SetActive(!PassengerIsDroped);
            PoliceComponentHolder.LookAtFlat(rickshaw);
        }

        // A level is decided once: a capture never starts on a level that is already over (its slow
        // motion would set a stopped game running again) or that is being left.
        if (distance < CaptureDistance && !PassengerIsDroped && callOneTime && !gm.LevelIsOver)
        {
            Capture(gm);
        }
    }

    /// <summary>The end of the capture's slow motion: the level fails and the game stops.</summary>
    public void PoliceHasChasedYou()
    {
        // Completed or failed some other way during the slow motion, or being left: the capture no
        // longer decides the level, and stopping time now would hold up the win panel or the load.
        if (GameManager.Instance is not { } gm || gm.LevelIsOver)
        {
            return;
        }

        gm.Ai.GetComponent<AudioSource>()!.Enabled = false;
        gm.RccCanvas.SetActive(true);
        gm.FailedBecause = LevelFailure.Police;
        gm.LevelFailed();
        Time.Scale = 0f;
    }

    private void Capture(GameManager gm)
    {
        var vehicle = gm.SelectedVehicle;
        vehicle.engineIdleVolume = 0f;
        vehicle.engineMinVolume = 0f;
        vehicle.engineMaxVolume = 0f;

        // Only the capture's part: the panel itself waits for the failure.
        gm.FailedLevel.Transform.GetChild(2).GameObject.SetActive(true);
        vehicle.inputEnabled = false;
        gm.PoliceChasedCutSceneCam.SetActive(true);
        gm.PoliceChasedCutSceneCam.Transform.SetParent(gm.SelectedRickshaw.Transform, keepWorld: true);
        Time.Scale = CaptureTimeScale;
        gm.RccCanvas.SetActive(false);
        Invoke(nameof(PoliceHasChasedYou), CaptureToFailure);
        callOneTime = false;
    }
}
