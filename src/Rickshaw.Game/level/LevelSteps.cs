/*
 * Carries out script steps against the live level: the public Run walks a list and hands each step
 * to the private Run, whose switch changes objects on the level controller or calls its methods.
 * Steps arrive with indexes and names already resolved by LevelScriptReader, so little is checked
 * here. The same switch serves the opening and the stages; they differ in which object owns
 * routines and delayed calls, and in whether the rickshaw's trigger logic is there. Flags and
 * Values are the names the reader accepts, and Set and LogLine are where those names take effect.
 */
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Level;

/// <summary>
/// Runs the steps of a level's script in the order the file gives them: the order matters where two
/// steps touch the same object (the driver is seated only after the rickshaw has moved, the cut
/// scene turns input on and a later step may turn it off again).
/// </summary>
internal static class LevelSteps
{
    /// <summary>
    /// Runs <paramref name="steps"/> for the level controller <paramref name="gm"/>. Routines and
    /// delayed calls belong to <paramref name="runner"/> (the controller for the opening, the rickshaw
    /// for a stage); <paramref name="car"/> is the rickshaw's trigger logic, for the steps of a stage.
    /// </summary>
    public static void Run(LevelStep[] steps, GameManager gm, Behaviour runner, RickShawCollisions? car)
    {
        // The loop doesn't wait for a step that takes time: typing, delayed calls and the
        // countdown are only started, and the next step runs at once. An exception in one step
        // leaves the rest of the list undone.
        foreach (var step in steps)
        {
            Run(step, gm, runner, car);
        }
    }

    private static void Run(LevelStep step, GameManager gm, Behaviour runner, RickShawCollisions? car)
    {
        switch (step.Verb)
        {
            case StepVerb.PlaceRickshaw:
                // The spawn area is chosen by level, while the driver's seat below is chosen by
                // the selected rickshaw's number.
                gm.SelectedRickshaw.Transform.Position = gm.RickShawSpawnArea[gm.levelIndex].Transform.Position;
                break;
            case StepVerb.TurnRickshaw:
                gm.SelectedRickshaw.Transform.Rotation = gm.RickShawSpawnArea[gm.levelIndex].Transform.Rotation;
                break;
            case StepVerb.SeatDriver:
                gm.RickShawDriver.Transform.PlaceAt(gm.RickShawDriverSeat[LevelSelectionController.RickShawNumber].Transform);
                break;
            case StepVerb.Show:
                Show(step, gm, true);
                break;
            case StepVerb.Hide:
                Show(step, gm, false);
                break;
            case StepVerb.StopPolice:
                // Only the component that moves the police is switched off; whether the object is
                // seen is left to show and hide. The rival is held in the same way.
                gm.Ai.GetComponent<NavAgent>()!.Enabled = false;
                break;
            case StepVerb.HoldRival:
                gm.RacingRickShaw.GetComponent<PathFollower>()!.Enabled = false;
                break;
            case StepVerb.Marker:
                // Moves the pickup point without announcing it; Target also moves it, but then
                // tells the target sign which place is next.
                gm.pickupPoint.Transform.PlaceAt(gm.destinationPositions[step.Place].Transform);
                break;
            case StepVerb.Target:
                // Moving the marker carries the zone away, which ends the stay and empties the bar.
                var point = gm.destinationPositions[step.Place].Transform;
                gm.pickupPoint.Transform.Position = point.Position;
                gm.pickupPoint.Transform.Rotation = point.Rotation;
                Scenes.Hud.TargetSign.Announce(gm, step.Place);
                break;
            case StepVerb.MarkerOn:
            case StepVerb.MarkerOff:
                // One pair of verbs serves two kinds of owner: the word "marker" means the pickup
                // point, and a passenger id means the marker on that passenger.
                var marked = step.Thing == LevelThing.Marker ? gm.pickupPoint : gm.Passenger[step.Slot];
                marked.GetComponent<NavigationMarker>()!.Enabled = step.Verb == StepVerb.MarkerOn;
                break;
            case StepVerb.Passenger:
                // Does three things: makes the passenger the current one, shows it and stores its
                // animator. Single does only the first and KeepAnimator only the last, for scripts
                // that need one without the others.
                gm.SinglePassengerInstantiated = gm.Passenger[step.Slot];
                gm.Passenger[step.Slot].SetActive(true);
                gm.PassengerAnimator[step.Slot] = AnimatorOf(gm.Passenger[step.Slot]);
                break;
            case StepVerb.Single:
                gm.SinglePassengerInstantiated = gm.Passenger[step.Slot];
                break;
            case StepVerb.KeepAnimator:
                gm.PassengerAnimator[step.Slot] = AnimatorOf(gm.Passenger[step.Slot]);
                break;
            case StepVerb.Type:
                // The runner owns the typing, so in a stage it belongs to the rickshaw and in the
                // opening to the controller.
                runner.StartRoutine(gm.WriteSubObjective(gm.SubObjectiveParameterSting[step.Text]));
                break;
            case StepVerb.Countdown:
                // The countdown is started on the controller even when a stage's runner is the
                // rickshaw, so it doesn't depend on the runner.
                gm.StartLevelClock();
                gm.StartRoutine(gm._StartTimer(gm.Level!.Script.Countdown ?? 0));
                break;
            case StepVerb.Fuel:
                gm.SelectedVehicle.fuel = step.Value;
                break;
            case StepVerb.LateStart:
                // Calls the controller by method name after the script's delay; nameof keeps the
                // name right if the method is renamed.
                gm.Invoke(nameof(GameManager.DelayinStartLevel5), gm.Level!.Script.LateStartAfter);
                break;
            case StepVerb.Reach:
                // The trigger logic is null outside a stage; the reader refuses reach and getOut
                // there, which is what the null-forgiving use here and in GetOut rests on.
                car!.Reach();
                break;
            case StepVerb.Walk:
                gm.Passenger[step.Slot].GetComponent<PathFollower>()!.StartPath();
                // Uses the stored animator, so Passenger or KeepAnimator must have filled this
                // slot earlier. Animate looks the animator up itself and has no such need.
                gm.PassengerAnimator[step.Slot]!.SetBool("IsWalking", true);
                gm.AwaitBoarding(step.Slot);
                break;
            case StepVerb.StartPath:
                gm.Passenger[step.Slot].GetComponent<PathFollower>()!.StartPath();
                break;
            case StepVerb.Animate:
                AnimatorOf(gm.Passenger[step.Slot])!.SetBool(step.Name, step.Flag);
                break;
            case StepVerb.AwaitBoarding:
                gm.AwaitBoarding(step.Slots);
                break;
            case StepVerb.CutScene:
                gm.CutScenePlay();
                break;
            case StepVerb.NextStage:
                // Takes effect at once, so later steps of the same list see the new number: from
                // stage 0, a following "logValue levelStage" writes "levelStage1".
                gm.levelStage++;
                break;
            case StepVerb.Complete:
                gm.LevelCompleted();
                break;
            case StepVerb.CloseBar:
                // Clears the static switch as well as hiding the object; "hide fillBar" hides the
                // object and leaves the switch as it was.
                GameManager.showFillBar = false;
                gm.Fillbars.SetActive(false);
                break;
            case StepVerb.After:
                // The name was checked against the runner's type when the script was read, so a
                // list must be run with the kind of runner it was read for.
                runner.Invoke(step.Name, step.Value);
                break;
            case StepVerb.GetOut:
                car!.GetOutAfter(step.Value, step.Slot);
                break;
            case StepVerb.Set:
                Set(step.Name, gm, car);
                break;
            case StepVerb.Log:
                Debug.Log(step.Name);
                break;
            case StepVerb.LogValue:
                Debug.Log(LogLine(step.Name, gm, car));
                break;
            case StepVerb.RingPhone:
                gm.RingPhone();
                break;
            case StepVerb.InputOn:
                gm.SelectedVehicle.inputEnabled = true;
                break;
            case StepVerb.InputOff:
                gm.SelectedVehicle.inputEnabled = false;
                break;
            case StepVerb.PhoneUnanswered:
                GameManager.PhoneButtonChecker = false;
                break;
        }
    }

    /// <summary>The flags a step may set, by the names the file gives them.</summary>
    public static readonly string[] Flags = ["PassengerIsDroped", "Droping", "SecondLadyWalk", "OurPlayerNotReachFinishLine"];

    /// <summary>The values a step may log, by the names the file gives them.</summary>
    public static readonly string[] Values = ["levelIndex", "levelStage", "Fillbar", "PlayOneTime"];

    /// <summary>
    /// Only ever raises a flag; no step lowers one. Each name in Flags needs a case here, or the
    /// reader would accept it and the step would do nothing.
    /// </summary>
    private static void Set(string flag, GameManager gm, RickShawCollisions? car)
    {
        switch (flag)
        {
            case "PassengerIsDroped": car!.PassengerIsDroped = true; break;
            case "Droping": gm.Droping = true; break;
            case "SecondLadyWalk": gm.SecondLadyWalk = true; break;
            case "OurPlayerNotReachFinishLine": gm.OurPlayerNotReachFinishLine = true; break;
        }
    }

    // A value's log line is its name and its value run together ("levelStage1"). Some levels log one
    // every frame the rickshaw stays in a zone, so the lines of the small counts and the flags are
    // made once here and a steady frame makes none.
    private static string LogLine(string name, GameManager gm, RickShawCollisions? car) => name switch
    {
        "levelIndex" => Counted(LevelIndexLines, name, gm.levelIndex),
        "levelStage" => Counted(LevelStageLines, name, gm.levelStage),
        "Fillbar" => car!.fillBarFilled ? "FillbarTrue" : "FillbarFalse",
        "PlayOneTime" => car!.PlayOneTime ? "PlayOneTimeTrue" : "PlayOneTimeFalse",
        _ => name,
    };

    /// <summary>
    /// Lines are kept for the values 0 to 31; a larger or negative value still logs correctly but
    /// makes a new string each time.
    /// </summary>
    private const int KeptCounts = 32;

    private static readonly string[] LevelIndexLines = Lines("levelIndex");

    private static readonly string[] LevelStageLines = Lines("levelStage");

    /// <summary>
    /// The position in the array is the number in the line, so entry 3 for "levelStage" is
    /// "levelStage3"; Counted relies on this.
    /// </summary>
    private static string[] Lines(string name) =>
        [.. Enumerable.Range(0, KeptCounts).Select(n => name + n.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>
    /// The cast to uint checks both ends with one comparison: -1 becomes 4294967295 and fails it
    /// just as 32 does, and both get a line built on the spot.
    /// </summary>
    private static string Counted(string[] lines, string name, int value) =>
        (uint)value < (uint)lines.Length ? lines[value] : name + value.ToString(System.Globalization.CultureInfo.CurrentCulture);

    /// <summary>
    /// Switches the object a step names on or off. The step's slot matters only for a passenger.
    /// </summary>
    private static void Show(LevelStep step, GameManager gm, bool on)
    {
        switch (step.Thing)
        {
            case LevelThing.Police: gm.Ai.SetActive(on); break;
            // Reached by position: the chase display must stay the first child of its canvas, and
            // the win note below the second child of the win panel, or another object would be
            // switched.
            case LevelThing.ChaseHud: gm.RccCanvas.Transform.GetChild(0).GameObject.SetActive(on); break;
            case LevelThing.ObjectiveArea: gm.SubObjectiveArea.SetActive(on); break;
            case LevelThing.Timer:
                // The timer has two parts, and they are switched differently: the background as an
                // object, the text as a component.
                gm.TimerBG.SetActive(on);
                gm.Timer_txt.Enabled = on;
                break;
            case LevelThing.FuelPanel: gm.fuelPanel[0].SetActive(on); break;
            case LevelThing.Rival: gm.RacingRickShaw.SetActive(on); break;
            case LevelThing.Wreck: gm.DestoryCar.SetActive(on); break;
            case LevelThing.WinSound: gm.WinSound.SetActive(on); break;
            case LevelThing.Canvas2: gm.canvas2.SetActive(on); break;
            case LevelThing.Phone: gm.Phone.SetActive(on); break;
            case LevelThing.NextButton: gm.NextButton.SetActive(on); break;
            case LevelThing.WinNote: gm.WinPanel.Transform.GetChild(1).GameObject.SetActive(on); break;
            case LevelThing.FillBar: gm.Fillbars.SetActive(on); break;
            case LevelThing.ChaseWarning: gm.PoliceChaseImg.SetActive(on); break;
            case LevelThing.Passenger: gm.Passenger[step.Slot].SetActive(on); break;
            case LevelThing.None:
            // The pickup point's marker isn't switched here but through MarkerOn and MarkerOff,
            // which act on its component.
            case LevelThing.Marker:
                break;
        }
    }

    /// <summary>
    /// May return null. Storing a null is accepted, but Walk and Animate need a real animator and
    /// would throw without one.
    /// </summary>
    private static Animator? AnimatorOf(GameObject passenger) => passenger.GetComponentInChildren<Animator>();
}
