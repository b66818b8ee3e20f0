using System.Globalization;
using Rickshaw.Game.Audio;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Frontend;

#pragma warning disable CA1051, CA1707, CA1819, CA2211, IDE1006

/// <summary>The level and rickshaw selection screen.</summary>
public sealed partial class LevelSelectionController : Behaviour
{
    /// <summary>Persistent key of the highest unlocked level index.</summary>
    public const string LevelsUnlockedKey = "LevelsUnlocked";

    /// <summary>Persistent key of the level the gameplay scene plays.</summary>
    public const string CurrentLevelKey = "CurrentLevel";

    /// <summary>Levels there are, as the content tells them.</summary>
    public static int LevelCount => Scenes.City.GameContent.Shipped.Levels.Levels.Length;

    /// <summary>The highest level index there is.</summary>
    public static int LastLevel => LevelCount - 1;

    /// <summary>Fill of the speed, handling and brakes bars, by rickshaw (the scene fills it from the rickshaws' tunings).</summary>
    internal IReadOnlyList<(float Speed, float Handling, float Brakes)> Stats { get; set; } = [];

    /// <summary>The selected rickshaw, 0 or 1; kept across scene loads.</summary>
    public static int RickShawNumber;

    /// <summary>Button of each level index (child 0 the locked look, child 1 the unlocked one).</summary>
    public GameObject[] levelButtons = [];

    /// <summary>The scene's loader.</summary>
    public Loading _loading = null!;

    /// <summary>The highest unlocked level index as read at start, at most 9.</summary>
    public int levelsUnlocked;

    /// <summary>The level panel.</summary>
    public GameObject LevelSelectionPanel = null!;

    /// <summary>The rickshaw panel.</summary>
    public GameObject RickShawSelection = null!;

    /// <summary>The displayed model of each rickshaw.</summary>
    public GameObject[] RickShaws = [];

    /// <summary>Speed bar: its child 0's image is filled to the value.</summary>
    public GameObject Speed = null!;

    /// <summary>Handling bar.</summary>
    public GameObject Handling = null!;

    /// <summary>Brakes bar.</summary>
    public GameObject breaks = null!;

    /// <summary>Shown while the chosen level loads.</summary>
    public GameObject HintArea = null!;

    /// <summary>Shows the next rickshaw.</summary>
    public void NextRickShaw()
    {
        SoundManager.ClickSound(this);
        if (RickShawNumber >= RickShaws.Length - 1)
        {
            return;
        }

        RickShaws[RickShawNumber].SetActive(false);
        RickShawNumber++;
        RickShaws[RickShawNumber].SetActive(true);
        ShowStats();
    }

    /// <summary>Shows the previous rickshaw.</summary>
    public void PrevRickShaw()
    {
        SoundManager.ClickSound(this);
        if (RickShawNumber < 1)
        {
            return;
        }

        RickShaws[RickShawNumber].SetActive(false);
        RickShawNumber--;
        RickShaws[RickShawNumber].SetActive(true);
        ShowStats();
    }

    /// <summary>Goes on from the rickshaw panel to the level panel.</summary>
    public void NextButton()
    {
        SoundManager.ClickSound(this);
        LevelSelectionPanel.SetActive(true);
        RickShaws[0].SetActive(false);
        RickShaws[1].SetActive(false);
        RickShawSelection.SetActive(false);
    }

    /// <summary>Goes back from the level panel to the rickshaw panel.</summary>
    public void back_to_RickShawSelection()
    {
        SoundManager.ClickSound(this);
        RickShawSelection.SetActive(true);
        LevelSelectionPanel.SetActive(false);
        RickShaws[RickShawNumber].SetActive(true);
    }

    /// <summary>Plays level <paramref name="levelIndex"/> (0 to 9) with the selected rickshaw.</summary>
    public void _LevelSelection(int levelIndex)
    {
        // The screen is being left already: a second leave must change nothing (the store, the
        // choice of rickshaw, the events), not only be refused by the loader.
        if (_loading.IsLoading)
        {
            Debug.Log("Level " + levelIndex.ToString(CultureInfo.InvariantCulture) + " chosen while a load is under way: ignored");
            return;
        }

        SoundManager.ClickSound(this);
        HintArea.SetActive(true);
        _loading.Scene("Gameplay");
        PersistentStore.SetInt(CurrentLevelKey, levelIndex);
        AdService.HideBanner();
        var result = AnalyticsService.CustomEvent("Level " + levelIndex.ToString(CultureInfo.InvariantCulture) + " Loading");
        Debug.Log("Analytic message status = " + result.Name);
    }

    /// <summary>Back to the main menu; the choice of rickshaw starts again at 0.</summary>
    public void _BackToMenu()
    {
        if (_loading.IsLoading)
        {
            Debug.Log("Back to the menu while a load is under way: ignored");
            return;
        }

        RickShaws[RickShawNumber].SetActive(false);
        RickShawNumber = 0;
        SoundManager.ClickSound(this);
        HintArea.SetActive(false);
        _loading.Scene("MainMenu");
    }

    /// <summary>Ends a click.</summary>
    public void SoundTurnOff() => SoundManager.ClickAudioOff();

    // The rickshaw chosen goes back to the first at every new run (a new engine).
    static LevelSelectionController()
    {
        RunState.Register(nameof(LevelSelectionController), ResetStatics);
        RegisterOperations();
    }

    private static void ResetStatics() => RickShawNumber = 0;

    /// <inheritdoc/>
    protected override void Start()
    {
        levelsUnlocked = PersistentStore.GetInt(LevelsUnlockedKey);
        Debug.Log(levelsUnlocked);
        if (levelsUnlocked >= LevelCount)
        {
            levelsUnlocked = LastLevel;
        }

        if (levelsUnlocked >= 0)
        {
            for (var i = 0; i <= levelsUnlocked; i++)
            {
                Debug.Log(i);
                var button = levelButtons[i];
                button.GetComponent<UiButton>()!.Pressable = true;
                button.Transform.GetChild(1).GameObject.SetActive(true);
                button.Transform.GetChild(0).GameObject.SetActive(false);
                ShowBestTime(button.Transform.GetChild(1), i);
            }
        }

        if (RickShawNumber != 0)
        {
            RickShaws[0].SetActive(false);
            RickShaws[1].SetActive(true);
        }
        else
        {
            RickShaws[0].SetActive(true);
            RickShaws[1].SetActive(false);
        }
    }

    /// <summary>Name of the text on an unlocked level button that shows the level's best time.</summary>
    public const string BestTimeName = "BestTime";

    private static void ShowBestTime(Transform unlockedLook, int levelIndex)
    {
        for (var c = 0; c < unlockedLook.ChildCount; c++)
        {
            if (unlockedLook.GetChild(c).GameObject is { Name: BestTimeName } child && child.GetComponent<UiText>() is { } text)
            {
                text.Text = BestTimes.Best(levelIndex) is { } best ? "Best " + BestTimes.Format(best) : "";
                return;
            }
        }
    }

    private void ShowStats()
    {
        if ((uint)RickShawNumber >= (uint)Stats.Count)
        {
            return;
        }

        var (speed, handling, brakes) = Stats[RickShawNumber];
        Fill(Speed, speed);
        Fill(Handling, handling);
        Fill(breaks, brakes);
    }

    private static void Fill(GameObject bar, float value) =>
        bar.Transform.GetChild(0).GameObject.GetComponent<UiImage>()!.Fill = value;
}
