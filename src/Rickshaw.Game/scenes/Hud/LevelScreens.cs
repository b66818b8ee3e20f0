using Rickshaw.Game.Scenes.City;

namespace Rickshaw.Game.Scenes.Hud;

/// <summary>
/// What a level's screens say and show of it, from its entry in the levels' content: whether the
/// fuel gauge is up (a level the tank can end), the win panel's title and line, the caption of each
/// cut scene and the instruction once its start button has been pressed.
/// </summary>
/// <param name="FuelGauge">The gauge shows from the level's opening on.</param>
/// <param name="WinTitle">The win panel's title.</param>
/// <param name="WinLine">The win panel's line under it: what the fare made of the ride.</param>
/// <param name="Captions">The cut scene's caption by the mission stage it starts in; past the end, <see cref="DefaultCaption"/>.</param>
/// <param name="StartedLine">The instruction once the level's start button was pressed (the race), or null.</param>
public sealed record LevelScreens(bool FuelGauge, string WinTitle, string WinLine, IReadOnlyList<string> Captions, string? StartedLine)
{
    /// <summary>The win title of a level that names none.</summary>
    public const string DefaultWinTitle = "Fare delivered!";

    /// <summary>The win line of a level that names none.</summary>
    public const string DefaultWinLine = "Another happy fare.";

    /// <summary>A cut scene's caption where the level names none for its stage.</summary>
    public const string DefaultCaption = "Hop in!";

    /// <summary>A level that says nothing of its screens.</summary>
    public static readonly LevelScreens Plain = new(false, DefaultWinTitle, DefaultWinLine, [], null);

    /// <summary>The caption of a cut scene that starts in mission stage <paramref name="stage"/>.</summary>
    public string CaptionAt(int stage) => (uint)stage < (uint)Captions.Count ? Captions[stage] : DefaultCaption;

    /// <summary>Reads a level entry's screen fields; a text given empty is named as a fault.</summary>
    internal static LevelScreens Read(LevelEntry e, string file, int index)
    {
        string? Text(string? value, string name) =>
            value is null ? null
            : string.IsNullOrWhiteSpace(value) ? throw new ContentException($"{file}: level {index}: {name} is empty")
            : value;

        var captions = e.Captions ?? [];
        for (var i = 0; i < captions.Length; i++)
        {
            Text(captions[i] ?? "", $"captions[{i}]");
        }

        return new LevelScreens(
            e.FuelGauge ?? false,
            Text(e.WinTitle, "winTitle") ?? DefaultWinTitle,
            Text(e.WinLine, "winLine") ?? DefaultWinLine,
            captions,
            Text(e.StartedLine, "startedLine"));
    }
}
