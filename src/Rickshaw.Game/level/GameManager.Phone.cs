using Rickshaw.Game.Frontend;
using Rickshaw.Platform;

namespace Rickshaw.Game.Level;

// The phone call that opens every level. What answering it opens is the level's own script, from
// its content file.
#pragma warning disable CA1707, IDE1006

public sealed partial class GameManager
{
    private const float SlideDelay = 0.2f;
    private const float PhoneOffAfterDecline = 0.5f;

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

    /// <summary>The late start of a level whose passenger calls in a while after the opening.</summary>
    public void DelayinStartLevel5() => LevelSteps.Run(Level?.Script.LateStart ?? [], this, this, null);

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

    // The level's own opening, as its content file tells it.
    private void OpenLevel() => LevelSteps.Run(Level?.Script.Opening ?? [], this, this, null);
}
