using Rickshaw.Game.Frontend;
using Rickshaw.Platform;

namespace Rickshaw.Game.Level;

// The phone call that opens every level, and the ten openings. Each opening is a fixed sequence
// with fixed indices into the scene's arrays; the order inside an opening matters where two steps
// touch the same object (the driver is seated only after the rickshaw has been moved, the rival is
// shown only once its path follower is off). This file is longer than most: the ten openings read
// best side by side.
#pragma warning disable CA1707, IDE1006

public sealed partial class GameManager
{
    private const float SlideDelay = 0.2f;
    private const float PhoneOffAfterDecline = 0.5f;
    private const float LateStartOfFuelLevel = 35f;

    private readonly List<UiButton> _phoneButtons = new();
    private Animator? _phoneAnimator;
    private bool _openingDone;

    // The ringing look is a state of the call, not of the phone's animation parameters: the typewriter's
    // full stop sets "SlideLeft" under a second call, and nothing ever sets the parameters back.
    private bool _phoneRinging;

    /// <summary>The phone panel's animation controller.</summary>
    internal Animator PhoneAnimator => _phoneAnimator ??= Phone.GetComponent<Animator>()
        ?? throw new InvalidOperationException("The phone panel has no Animator.");

    /// <summary>The phone is in its ringing look: entered by the set-up, a ring-again, the opening cut scene's call and the second call; left only by answering or declining.</summary>
    internal bool PhoneIsRinging => _phoneRinging && Phone.ActiveInHierarchy;

    /// <summary>The call on the phone is a later one of the level (the second passenger of the two-leg level).</summary>
    internal bool PhoneCallIsALaterOne => _openingDone;

    /// <summary>Answers the call; the first answer of the level opens it.</summary>
    public void PhonePicked()
    {
        if (!PhoneIsRinging)
        {
            return;
        }

        _phoneRinging = false;

        // A later call of the same level (the second passenger of the two-leg level) only needs
        // answering: opening the level again would send the rickshaw back to its start.
        if (_openingDone)
        {
            ShowAnswered();
            return;
        }

        _openingDone = true;
        var number = LevelSelectionController.RickShawNumber;
        if (StayOnlyOneTime)
        {
            if (number is 0 or 1)
            {
                RickShawDriver.Transform.PlaceAt(DriverOnStartPosiition.Transform);
                RickShawDriver.Transform.SetParent(RickShaws[number].Transform, keepWorld: true);
            }

            StayOnlyOneTime = false;
        }

        PhoneButtonChecker = true;
        TimerBG.SetActive(true);
        PhoneRing.Enabled = false;
        SwapPhoneLook();
        Timer_txt.Enabled = true;
        PhoneAnimator.SetBool("PhonePicked", true);
        Invoke(nameof(DelayInSlide), SlideDelay);
        fuelPanel[0].SetActive(false);
        FailedLevel.SetActive(false);
        DriverAnimator.SetBool("Sitting", true);
        OpenLevel();
    }

    /// <summary>Declines the call: the phone goes away and rings again later.</summary>
    public void PhoneNotPicked()
    {
        if (!PhoneIsRinging)
        {
            return;
        }

        _phoneRinging = false;
        PhoneAnimator.SetBool("PhoneDon'tPicked", true);
        Invoke(nameof(DelayinPhoneOff), PhoneOffAfterDecline);
        delaInActivePhone = true;
        PhoneButtonChecker = false;
    }

    /// <summary>Slides the answered phone off screen.</summary>
    public void DelayInSlide() => PhoneAnimator.SetBool("SlideLeft", true);

    /// <summary>Hides the phone.</summary>
    public void DelayinPhoneOff()
    {
        PhoneAnimator.Enabled = false;
        Phone.SetActive(false);
    }

    /// <summary>Brings the phone back, ringing, unless the call was answered meanwhile.</summary>
    public void PhoneRingAgain()
    {
        if (PhoneButtonChecker)
        {
            return;
        }

        RingPhone();
    }

    /// <summary>The phone comes up ringing with a call (also the second call of the two-leg level).</summary>
    internal void RingPhone()
    {
        _phoneRinging = true;
        PhoneAnimator.Enabled = true;

        // Answering silences the ring tone for good; a later call has to switch it back on.
        PhoneRing.Enabled = true;
        Phone.SetActive(true);
    }

    /// <summary>Seats the driver and brings the phone up (bound to the opening cut scene).</summary>
    public void DelayOnCall()
    {
        var number = LevelSelectionController.RickShawNumber;
        DriverAnimator.SetBool("Sitting", true);
        RickShawDriver.Transform.PlaceAt(RickShawDriverSeat[number].Transform);
        RickShawDriver.Transform.SetParent(RickShaws[number].Transform, keepWorld: true);

        // A phone hidden after a decline has its controller switched off; switched on again it
        // comes up ringing, as it does when it rings again. An answered call stays answered: the
        // cut scene that calls this plays again at every pick-up.
        if (!PhoneButtonChecker)
        {
            RingPhone();
            return;
        }

        Phone.SetActive(true);
    }

    /// <summary>The fuel level's passenger appears some time into the level.</summary>
    public void DelayinStartLevel5()
    {
        MarkerTo(9);
        ShowPassenger(4);
    }

    /// <summary>Starts the race: the rival sets off and the player may drive.</summary>
    public void StartRace()
    {
        RacingRickShaw.GetComponent<PathFollower>()!.Enabled = true;
        SelectedVehicle.inputEnabled = true;
        StartRaceButton.SetActive(false);
        StartLevelClock();
    }

    private Animator DriverAnimator => RickShawDriver.GetComponentInChildren<Animator>()
        ?? throw new InvalidOperationException("The driver has no Animator.");

    private void CachePhoneParts()
    {
        _phoneAnimator = null;
        _phoneButtons.Clear();
        Phone.GetComponentsInChildren(_phoneButtons);
    }

    private void UpdatePhoneButtons()
    {
        if (_phoneButtons.Count == 0)
        {
            return;
        }

        var ringing = PhoneIsRinging;
        foreach (var button in _phoneButtons)
        {
            button.Pressable = ringing;
        }
    }

    private void ShowAnswered()
    {
        PhoneButtonChecker = true;
        PhoneRing.Enabled = false;
        SwapPhoneLook();

        // The answered phone slides away as the first call's did, whatever the typewriter set meanwhile.
        PhoneAnimator.SetBool("SlideLeft", false);
        PhoneAnimator.SetBool("PhonePicked", true);
        Invoke(nameof(DelayInSlide), SlideDelay);
    }

    private void SwapPhoneLook()
    {
        var phone = Phone.Transform;
        phone.GetChild(0).GameObject.GetComponent<UiImage>()!.Enabled = false;
        phone.GetChild(1).GameObject.GetComponent<UiImage>()!.Enabled = true;
        phone.GetChild(2).GameObject.SetActive(false);
        phone.GetChild(3).GameObject.SetActive(false);
    }

    private void OpenLevel()
    {
        switch (levelIndex)
        {
            case 0: OpenLevel0(); break;
            case 1: OpenLevel1(); break;
            case 2: OpenLevel2(); break;
            case 3: OpenLevel3(); break;
            case 4: OpenLevel4(); break;
            case 5: OpenLevel5(); break;
            case 6: OpenLevel6(); break;
            case 7: OpenLevel7(); break;
            case 8: OpenLevel8(); break;
            case 9: OpenLevel9(); break;
            default: break;
        }
    }

    // The first chase level starts where the cut scene left the driving HUD hidden.
    private void OpenLevel0()
    {
        RccCanvas.Transform.GetChild(0).GameObject.SetActive(true);
        Ai.SetActive(true);
        PlaceRickshaw();
        TurnRickshaw();
        Passenger[0].SetActive(true);
        MarkerTo(0);
        ShowPassenger(0);
        Objective(0);
        Countdown(380);
        SubObjectiveArea.SetActive(true);
        SeatDriver();
    }

    private void OpenLevel1()
    {
        Ai.SetActive(true);
        RccCanvas.Transform.GetChild(0).GameObject.SetActive(true);
        PlaceRickshaw();
        Passenger[1].SetActive(true);
        MarkerTo(2);
        ShowPassenger(1);
        SubObjectiveArea.SetActive(true);
        Countdown(380);
        Objective(2);
        SeatDriver();
    }

    private void OpenLevel2()
    {
        Ai.SetActive(false);
        Ai.GetComponent<NavAgent>()!.Enabled = false;
        PlaceRickshaw();
        MarkerTo(4);
        ShowPassenger(2);
        SubObjectiveArea.SetActive(true);
        Objective(3);
        SeatDriver();
        Countdown(390);
    }

    private void OpenLevel3()
    {
        PoliceOff();
        PlaceRickshaw();
        MarkerTo(6);
        ShowPassenger(3);
        SubObjectiveArea.SetActive(true);
        Objective(4);
        SeatDriver();
        Countdown(300);
    }

    // The fuel level: a part-filled tank, and its passenger only calls in a while later.
    private void OpenLevel4()
    {
        PoliceOff();
        fuelPanel[0].SetActive(true);
        SelectedVehicle.fuel = 50f;
        PlaceRickshaw();
        SubObjectiveArea.SetActive(true);
        Objective(5);
        Invoke(nameof(DelayinStartLevel5), LateStartOfFuelLevel);
        Countdown(380);
        SeatDriver();
    }

    private void OpenLevel5()
    {
        PoliceOff();
        PlaceRickshaw();
        SubObjectiveArea.SetActive(true);
        Objective(6);
        MarkerTo(11);
        ShowPassenger(5);
        Countdown(380);
        SeatDriver();
    }

    // The race has no clock: the rival is the clock, and it waits for the start button.
    private void OpenLevel6()
    {
        PoliceOff();
        TimerBG.SetActive(false);
        Timer_txt.Enabled = false;
        PlaceRickshaw();
        TurnRickshaw();
        SubObjectiveArea.SetActive(true);
        Objective(7);
        MarkerTo(13);
        pickupPoint.GetComponent<NavigationMarker>()!.Enabled = true;
        RacingRickShaw.GetComponent<PathFollower>()!.Enabled = false;
        SeatDriver();
        RacingRickShaw.SetActive(true);
    }

    private void OpenLevel7()
    {
        PoliceOff();
        PlaceRickshaw();
        Objective(8);
        MarkerTo(14);
        ShowPassenger(6);
        Countdown(380);
        SeatDriver();
    }

    // The wedding couple board together, each with a controller of their own.
    private void OpenLevel8()
    {
        PoliceOff();
        PlaceRickshaw();
        SubObjectiveArea.SetActive(true);
        Objective(10);
        MarkerTo(18);
        Passenger[9].SetActive(true);
        Passenger[8].SetActive(true);
        PassengerAnimator[8] = AnimatorOf(Passenger[8]);
        PassengerAnimator[9] = AnimatorOf(Passenger[9]);
        Countdown(390);
        SeatDriver();
    }

    // The injured passenger's controller is the scene's own entry: boarding reads it from there.
    private void OpenLevel9()
    {
        PoliceOff();
        PlaceRickshaw();
        Objective(11);
        DestoryCar.SetActive(true);
        MarkerTo(20);
        SinglePassengerInstantiated = Passenger[10];
        Passenger[10].SetActive(true);
        Countdown(380);
        SeatDriver();
    }

    private void PlaceRickshaw() => SelectedRickshaw.Transform.Position = RickShawSpawnArea[levelIndex].Transform.Position;

    private void TurnRickshaw() => SelectedRickshaw.Transform.Rotation = RickShawSpawnArea[levelIndex].Transform.Rotation;

    private void MarkerTo(int entry) => pickupPoint.Transform.PlaceAt(destinationPositions[entry].Transform);

    private void ShowPassenger(int slot)
    {
        SinglePassengerInstantiated = Passenger[slot];
        Passenger[slot].SetActive(true);
        PassengerAnimator[slot] = AnimatorOf(Passenger[slot]);
    }

    private void Objective(int entry) => StartRoutine(WriteSubObjective(SubObjectiveParameterSting[entry]));

    private void Countdown(int seconds)
    {
        StartLevelClock();
        StartRoutine(_StartTimer(seconds));
    }

    private void PoliceOff()
    {
        Ai.GetComponent<NavAgent>()!.Enabled = false;
        Ai.SetActive(false);
    }

    private void SeatDriver() => RickShawDriver.Transform.PlaceAt(RickShawDriverSeat[LevelSelectionController.RickShawNumber].Transform);

    private static Animator? AnimatorOf(GameObject passenger) => passenger.GetComponentInChildren<Animator>();
}
