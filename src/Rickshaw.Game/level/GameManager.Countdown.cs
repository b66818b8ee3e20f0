using System.Collections;
using System.Globalization;
using Rickshaw.Platform;

namespace Rickshaw.Game.Level;

// The level's clock and its instructions, as timed routines in scaled time: they stand still while
// the game is paused and crawl through the police capture's slow motion. The police warning of the
// first level rides on the instruction typewriter.
#pragma warning disable CA1051, CA1707, IDE1006

public sealed partial class GameManager
{
    private const float CommaPause = 0.4f;
    private const float LetterPause = 0.1f;
    private const float PhoneOffAfterSentence = 4f;
    private const float AlertAfterSentence = 3f;
    private const float AlertSeconds = 2.5f;
    private const string TimeUpReadout = "0:00";

    // One rise and fall of the siren: enough to turn the player's head, short of a chase.
    private const float SirenBlipSeconds = 1.2f;

    /// <summary>The short police warning of the first level: a HUD banner, hidden at rest, with a one-shot siren audio source on it or below it.</summary>
    public GameObject? PoliceAlert;

    // A warning that comes while another is up restarts both of its clocks.
    private double _alertUntil;
    private double _sirenUntil;

    /// <summary>A countdown over <paramref name="Seconds"/> whole seconds: m:ss once a second, and the level fails on its last tick.</summary>
    public IEnumerator _StartTimer(float Seconds)
    {
        var totalSeconds = Seconds;
        var readouts = CountdownReadouts(Seconds, totalSeconds);
        for (var i = 0; i < totalSeconds; i++)
        {
            if (Seconds == 1f && !LevelIsOver)
            {
                MuteEngine();
                FailedBecause = LevelFailure.Time;
                LevelFailed();
                if (playTimeOneTime)
                {
                    playTimeOneTime = false;
                    TimeIsOut = true;
                }

                Time.Scale = 0f;
            }

            // The last tick is the moment the time is up: the clock reads 0:00 as the level fails.
            Seconds -= 1f;
            Timer_txt.Text = Seconds == 0f ? TimeUpReadout : readouts[i];
            yield return Wait.Seconds(1f);
        }
    }

    // Every reading of the clock, made before it starts so that its ticking allocates nothing; the
    // same arithmetic as the ticks, so each reading is the one the tick would have made.
    private static string[] CountdownReadouts(float seconds, float total)
    {
        var readouts = new List<string>();
        for (var i = 0; i < total; i++)
        {
            var minutes = (int)(seconds / 60f);
            var rest = seconds % 60f;
            readouts.Add(minutes.ToString(CultureInfo.InvariantCulture) + (rest < 10f ? ":0" : ":") + rest.ToString(CultureInfo.InvariantCulture));
            seconds -= 1f;
        }

        return readouts.ToArray();
    }

    /// <summary>Types an instruction into the sub-objective text; each full stop hands the rickshaw over (in the race, the start button) and sends the phone away.</summary>
    public IEnumerator WriteSubObjective(string SubObjective)
    {
        // The instruction is typed as a growing part of the whole line: no new string per letter.
        var typing = new Typewriter(SubObjectivetext, SubObjective);
        while (!typing.Done)
        {
            var word = typing.TypeNext();
            if (word == ',')
            {
                // A comma ends a line of the message: it stays up a moment, then the next line starts afresh.
                yield return Wait.Seconds(CommaPause);
                SubObjectivetext.Text = "";
            }

            if (word == '.')
            {
                EndOfSentence();
            }

            yield return Wait.Seconds(LetterPause);
        }
    }

    /// <summary>Shows the police warning for a moment with a siren blip.</summary>
    public void Alert()
    {
        if (LevelIsOver)
        {
            return;
        }

        if (PoliceAlert is null)
        {
            Debug.Log("Alert: the gameplay scene has no PoliceAlert element; no warning shown");
            return;
        }

        PoliceAlert.SetActive(true);
        PoliceAlert.GetComponentInChildren<AudioSource>()?.Play();
        _alertUntil = Time.Now + AlertSeconds;
        _sirenUntil = Time.Now + SirenBlipSeconds;
        Invoke(nameof(DelayInSirenOff), SirenBlipSeconds);
        Invoke(nameof(DelayInAlertOff), AlertSeconds);
    }

    /// <summary>Ends the warning's siren blip.</summary>
    public void DelayInSirenOff()
    {
        if (Time.Now + 1e-4 >= _sirenUntil)
        {
            PoliceAlert?.GetComponentInChildren<AudioSource>()?.Stop();
        }
    }

    /// <summary>Takes the police warning down, unless a later warning is still due to stay up.</summary>
    public void DelayInAlertOff()
    {
        if (Time.Now + 1e-4 >= _alertUntil)
        {
            PoliceAlert?.SetActive(false);
        }
    }

    private void EndOfSentence()
    {
        var features = Features;
        if (features.Race)
        {
            SelectedVehicle.inputEnabled = false;
            StartRaceButton.SetActive(true);
        }
        else
        {
            SelectedVehicle.inputEnabled = true;
        }

        PhoneAnimator.SetBool("SlideLeft", true);

        // In a chase level the phone goes for good, and the police warning may come up shortly
        // after the instruction.
        if (features.Chase is { } chase)
        {
            Invoke(nameof(DelayinPhoneOff), PhoneOffAfterSentence);
            if (chase.Warning)
            {
                Invoke(nameof(Alert), AlertAfterSentence);
            }
        }
    }
}
