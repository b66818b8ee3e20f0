using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Vehicle;

// The destination zone and its fill bar; what a full bar does at each stage of a level is the
// level's own script, read from its content file.
#pragma warning disable CA1707, IDE1006

public sealed partial class RickShawCollisions
{
    private const string DestinationTag = "DestinationPoint";
    private const string GroundTag = "Ground";
    private const string FuelAreaTag = "fuelArea";

    // 201 steps of 0.005 in single precision land on exactly 1 (the 200th still lies just below it).
    private const float FillPerStep = 0.005f;

    /// <inheritdoc/>
    protected override void Awake()
    {
        // The flag outlives the scene and every drop-off clears it: this brings the bar back for the
        // next level and for a restart.
        GameManager.showFillBar = true;
    }

    /// <inheritdoc/>
    protected override void OnZoneEnter(Collider zone)
    {
        if (GameManager.Instance is not { } gm)
        {
            return;
        }

        // A level is decided once: out of bounds after a completion or a failure changes nothing, and
        // in a level being left it must not stop the time that the load runs on.
        if (zone.Tag == GroundTag && !gm.LevelIsOver)
        {
            gm.FailedBecause = LevelFailure.River;
            gm.LevelFailed();
            gm.Failed_Level_Limit_Cross.SetActive(false);
            gm.PauseButton.SetActive(false);
            Time.Scale = 0f;
        }

        if (zone.Tag == DestinationTag)
        {
            Debug.Log("show bar");
            if (GameManager.showFillBar)
            {
                gm.Fillbars.SetActive(true);
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnZoneExit(Collider zone)
    {
        if (GameManager.Instance is not { } gm)
        {
            return;
        }

        if (zone.Tag == DestinationTag)
        {
            Debug.Log("hide bar");
            gm.Fillbars.SetActive(false);
            BarImage(gm).Fill = 0f;
        }

        if (gm.Features.Race && zone.Tag == FuelAreaTag)
        {
            gm.Fillbars.SetActive(false);
            BarImage(gm).Fill = 0f;
        }
    }

    /// <inheritdoc/>
    protected override void OnZoneStay(Collider zone)
    {
        if (zone.Tag != DestinationTag || GameManager.Instance is not { } gm)
        {
            return;
        }

        // The bar fills whether or not it is shown; a full bar is reported every step it stays full.
        var bar = BarImage(gm);
        var fill = bar.Fill;
        if (fill != 1f)
        {
            bar.Fill = fill + FillPerStep;
        }
        else
        {
            Debug.Log("Fill bar full");
            fillBarFilled = true;
        }

        Stage(gm);
    }

    // The level's script decides what a step in the zone does: what runs at every step, what runs
    // while the bar is full, and what the stage does once when it acts. A stage that raises the
    // mission stage ends the step, so a level never passes through two stages in one step.
    private void Stage(GameManager gm)
    {
        if (gm.Level is not { Script: var script })
        {
            return;
        }

        LevelSteps.Run(script.EveryStay, gm, this, this);
        if ((uint)gm.levelStage >= (uint)script.Stages.Length)
        {
            return;
        }

        var stage = script.Stages[gm.levelStage];
        LevelSteps.Run(stage.Every, gm, this, this);
        if (fillBarFilled)
        {
            LevelSteps.Run(stage.WhenFull, gm, this, this);
        }

        // A stage acts only in a level still being played, and never while the passenger of the
        // leg is still walking up: no fare is delivered without its passenger, nothing is won after
        // a loss. Only the race's finish does not wait for a full bar.
        if ((stage.NeedsFull && !fillBarFilled) || gm.LevelIsOver || gm.PassengerWalkingUp || !Once(stage.Once))
        {
            return;
        }

        LevelSteps.Run(stage.Steps, gm, this, this);
        ClearOnce(stage.Once);
    }

    private bool Once(string flag) => flag switch
    {
        "PlayOneTime" => PlayOneTime,
        "PlayOneTime2" => PlayOneTime2,
        "PlayOneTime3" => PlayOneTime3,
        _ => PlayOneTime4,
    };

    private void ClearOnce(string flag)
    {
        switch (flag)
        {
            case "PlayOneTime": PlayOneTime = false; break;
            case "PlayOneTime2": PlayOneTime2 = false; break;
            case "PlayOneTime3": PlayOneTime3 = false; break;
            default: PlayOneTime4 = false; break;
        }
    }

    /// <summary>The bar's fill is used up: the next stage needs a full bar of its own.</summary>
    internal void Reach()
    {
        fillBarFilled = false;
        Debug.Log("reached Destination");
    }

    private static UiImage BarImage(GameManager gm) => gm.Fillbars.Transform.GetChild(1).GameObject.GetComponent<UiImage>()!;


}
