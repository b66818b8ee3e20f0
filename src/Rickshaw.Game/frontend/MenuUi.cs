using Rickshaw.Game.Audio;
using Rickshaw.Platform;

namespace Rickshaw.Game.Frontend;

#pragma warning disable CA1051, CA1707, IDE1006

/// <summary>The main menu: banner, settings and exit panels, the outside links and the way into the game.</summary>
public sealed partial class MenuUi : Behaviour
{
    /// <summary>Animator parameter that plays the settings panel's closing animation.</summary>
    public const string BackFromSetting = "BacktoMenuFromSetting";

    /// <summary>Animator parameter that plays the exit panel's closing animation.</summary>
    public const string BackFromExit = "BacktoMenuFromExit";

    /// <summary>Seconds between starting a panel's closing animation and hiding the panel.</summary>
    public const float PanelCloseSeconds = 0.31f;

    /// <summary>Seconds after the menu starts before the banner is asked for.</summary>
    public const float BannerDelaySeconds = 1f;

    /// <summary>The settings panel, with its animator.</summary>
    public GameObject settingPanel = null!;

    /// <summary>The exit question, with its animator.</summary>
    public GameObject exit_Panel = null!;

    /// <summary>The scene's loader.</summary>
    public Loading _loading = null!;

    /// <summary>Asks for the banner at the top.</summary>
    public void OnBanner() => AdService.ShowBanner();

    /// <summary>Opens the settings panel.</summary>
    public void Setting()
    {
        SoundManager.ClickSound(this);
        settingPanel.SetActive(true);
    }

    /// <summary>Closes the settings panel with its animation.</summary>
    public void BackToMainMenuFromSetting()
    {
        settingPanel.GetComponent<Animator>()!.SetBool(BackFromSetting, true);
        SoundManager.ClickSound(this);
        Invoke(nameof(DelayInGettingBackfromSetting), PanelCloseSeconds);
    }

    /// <summary>Hides the settings panel once its closing animation has played.</summary>
    public void DelayInGettingBackfromSetting() => settingPanel.SetActive(false);

    /// <summary>Asks before quitting, behind an interstitial.</summary>
    public void ExitGameconfirmation()
    {
        SoundManager.ClickSound(this);
        AdService.ShowInterstitial();
        exit_Panel.SetActive(true);
    }

    /// <summary>Quits.</summary>
    public void ExitGameYes()
    {
        Application.Quit();
        SoundManager.ClickSound(this);
    }

    /// <summary>Closes the exit question with its animation.</summary>
    public void ExitGameNo()
    {
        SoundManager.ClickSound(this);
        exit_Panel.GetComponent<Animator>()!.SetBool(BackFromExit, true);
        Invoke(nameof(DelayInGettingBackfromExit), PanelCloseSeconds);
    }

    /// <summary>Hides the exit question once its closing animation has played.</summary>
    public void DelayInGettingBackfromExit() => exit_Panel.SetActive(false);

    /// <summary>Goes to the selection screen.</summary>
    public void PlayGame()
    {
        if (_loading.IsLoading)
        {
            Debug.Log("Play while a load is under way: ignored");
            return;
        }

        SoundManager.ClickSound(this);
        _loading.Scene("LevelSelection");
    }

    /// <summary>Ends a click.</summary>
    public void SoundTurnOff() => SoundManager.ClickAudioOff();

    /// <summary>Opens the game's page in the store.</summary>
    public void RateUs() => OpenLink("RateUs");

    /// <summary>Opens the privacy policy.</summary>
    public void Privacy() => OpenLink("Privacy");

    /// <summary>Opens the store page of the maker's games.</summary>
    public void MoreGames() => OpenLink("MoreGames");

    /// <summary>Sends a usage-statistics event of that name and logs the service's answer.</summary>
    public void AnalyticFunction(string message)
    {
        var result = AnalyticsService.CustomEvent(message);
        Debug.Log("Analytic message status = " + result.Name);
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        AdService.Initialize();
        Invoke(nameof(OnBanner), BannerDelaySeconds);
    }

    private static void OpenLink(string key)
    {
        // The addresses are settings; Application.OpenURL refuses (and logs) anything but https.
        if (!Application.Links.TryGetValue(key, out var url))
        {
            Debug.Log("Link " + key + " is not set in the settings: nothing opened");
            return;
        }

        Application.OpenURL(url);
    }
}
