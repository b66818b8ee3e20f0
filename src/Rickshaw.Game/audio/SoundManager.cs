using Rickshaw.Platform;

namespace Rickshaw.Game.Audio;

#pragma warning disable CA1051, CA2211, IDE1006

/// <summary>
/// The audio manager: owns the music, the button click and the two switches, and survives scene loads
/// until a newer manager (the menu's, when the menu is entered again) takes its place. Screens of every
/// scene reach the click through <see cref="instance"/>.
/// </summary>
public sealed partial class SoundManager : Behaviour
{
    /// <summary>How long a click may sound before the screen's SoundTurnOff silences it.</summary>
    public const float ClickSeconds = 0.4f;

    /// <summary>
    /// Click sounds are allowed; every screen tests it before it clicks. It is a permission apart from
    /// the sound switch, and stays on for the whole run: the switch silences the click by hiding its
    /// holder, as it silences every other sound through the mix.
    /// </summary>
    public static bool SoundIsOn = true;

    /// <summary>The current manager, the most recently created one.</summary>
    public static SoundManager? instance;

    /// <summary>Carries the music audio.</summary>
    public GameObject MusicObj = null!;

    /// <summary>Carries the click audio.</summary>
    public GameObject SoundObj = null!;

    /// <summary>Shown while the sound switch is on.</summary>
    public GameObject SoundOnImg = null!;

    /// <summary>Shown while the sound switch is off.</summary>
    public GameObject SoundOffImg = null!;

    /// <summary>Shown while the music switch is on.</summary>
    public GameObject MusicOnImg = null!;

    /// <summary>Shown while the music switch is off.</summary>
    public GameObject MusicOffImg = null!;

    /// <summary>Holds the music audio, so hiding it silences the music.</summary>
    public GameObject MusicButton = null!;

    /// <summary>Holds the click audio, so hiding it silences the clicks (the mix silences every other sound).</summary>
    public GameObject SoundButton = null!;

    /// <summary>The music source on <see cref="MusicObj"/>.</summary>
    public AudioSource MusicAudio => MusicObj.GetComponent<AudioSource>()!;

    /// <summary>The click source on <see cref="SoundObj"/>: disabled at rest, enabled while a click sounds.</summary>
    public AudioSource ClickAudio => SoundObj.GetComponent<AudioSource>()!;

    /// <summary>
    /// The click of a screen button, carried out on behalf of <paramref name="screen"/>: when clicks are
    /// allowed, enables the current manager's click audio and schedules the screen's own SoundTurnOff.
    /// </summary>
    public static void ClickSound(Behaviour screen)
    {
        if (!SoundIsOn)
        {
            return;
        }

        // A scene started on its own (from the command line, or a test) may have no manager yet:
        // there is then no click to play, and nothing else depends on it.
        var manager = instance;
        if (manager is null || manager.IsDestroyed)
        {
            return;
        }

        manager.ClickAudio.Enabled = true;
        screen.Invoke("SoundTurnOff", ClickSeconds);
    }

    /// <summary>A screen's SoundTurnOff: disables whichever manager's click audio is current, ready for the next click.</summary>
    public static void ClickAudioOff()
    {
        var manager = instance;
        if (manager is not null && !manager.IsDestroyed)
        {
            manager.ClickAudio.Enabled = false;
        }
    }

    /// <summary>One press of the music switch.</summary>
    public void Music()
    {
        if (AppController.isMusic)
        {
            MusicIsOn();
            MusicOnImg.SetActive(true);
            MusicOffImg.SetActive(false);
            MusicAudio.Play();
            AppController.isMusic = false;
        }
        else
        {
            MusicIsOff();
            MusicOnImg.SetActive(false);
            MusicOffImg.SetActive(true);
            AppController.isMusic = true;
        }
    }

    /// <summary>One press of the sound switch.</summary>
    public void Sound()
    {
        if (AppController.isSound)
        {
            ClickAudio.Pause();
            SoundOnImg.SetActive(true);
            SoundOffImg.SetActive(false);
            SfxIsOn();
            AppController.isSound = false;
        }
        else
        {
            ClickAudio.Play();
            SoundOnImg.SetActive(false);
            SfxIsOff();
            SoundOffImg.SetActive(true);
            AppController.isSound = true;
        }
    }

    /// <summary>Shows the music holder (the music is heard again).</summary>
    public void MusicIsOn() => MusicButton.SetActive(true);

    /// <summary>Hides the music holder (the music is silenced).</summary>
    public void MusicIsOff() => MusicButton.SetActive(false);

    /// <summary>Shows the click holder and allows clicks.</summary>
    public void SfxIsOn()
    {
        SoundButton.SetActive(true);
        SoundIsOn = true;
    }

    /// <summary>Hides the click holder (clicks are silenced).</summary>
    public void SfxIsOff() => SoundButton.SetActive(false);

    // Back to the state a fresh run starts with, at every new run (a new engine).
    static SoundManager()
    {
        RunState.Register(nameof(SoundManager), ResetStatics);
        RegisterOperations();
    }

    // The switches themselves are the audio mix's, which a new run puts back on.
    private static void ResetStatics()
    {
        SoundIsOn = true;
        instance = null;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        // The newcomer wins: the older manager, with its music and click audio, goes.
        var older = instance;
        if (older is not null && older != this && !older.IsDestroyed && !older.GameObject.IsDestroyed)
        {
            Engine.Destroy(older.GameObject);
        }

        instance = this;
        SceneManager.DontDestroyOnLoad(GameObject);

        // The menu's scene is built with both switches on; if the player turned one off before
        // leaving the menu, show (and hear) that choice rather than the scene's defaults.
        ShowSwitchStates();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void ShowSwitchStates()
    {
        var music = AppController.MusicOn;
        MusicButton.SetActive(music);
        MusicOnImg.SetActive(music);
        MusicOffImg.SetActive(!music);

        var sound = AppController.SoundOn;
        SoundButton.SetActive(sound);
        SoundOnImg.SetActive(sound);
        SoundOffImg.SetActive(!sound);
    }
}
