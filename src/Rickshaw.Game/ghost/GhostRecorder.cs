using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Ghost;

/// <summary>
/// Keeps this run's path while the level's clock runs (the rickshaw's pose at every physics step,
/// and the step of each pick-up and drop-off), shows the split against the ghost at each of those,
/// and keeps the path as the level's ghost when the run sets a new best time. It only reads the
/// game: the run is the same with or without it.
/// </summary>
public sealed class GhostRecorder : Behaviour
{
    // Past the countdown the level is lost, so its run fits in the countdown and a second more; a
    // level without one (the race) gets the track's own room, and grows past it.
    private const int SpareSeconds = 1;

    private GhostTrack? _track;
    private GhostTrack? _room;
    private int _stage;
    private bool _completed;
    private bool _stopped;
    private bool _saved;

    /// <summary>The level controller whose run is kept.</summary>
    public GameManager Manager { get; set; } = null!;

    /// <summary>The ghost splits are taken against, or null.</summary>
    public GhostCar? Car { get; set; }

    /// <summary>Where splits are shown, or null.</summary>
    public GhostSplit? Split { get; set; }

    /// <summary>The path kept so far (null before the level's clock starts).</summary>
    public GhostTrack? Track => _track;

    /// <inheritdoc/>
    protected override void Start()
    {
        // Made with the scene rather than when the clock starts, so that no frame of the level
        // pays for it.
        if (Manager is { } gm)
        {
            var steps = gm.Level?.Script.Countdown is { } seconds ? (int)MathF.Ceiling((seconds + SpareSeconds) / Time.FixedDelta) : GhostTrack.DefaultSteps;
            _room = new GhostTrack(gm.levelIndex, LevelSelectionController.RickShawNumber, steps);
        }
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        var gm = Manager;
        if (_stopped || gm.LevelSeconds is null)
        {
            return;
        }

        if (_track is null)
        {
            _track = _room is { } room && room.LevelIndex == gm.levelIndex && room.Rickshaw == LevelSelectionController.RickShawNumber
                ? room
                : new GhostTrack(gm.levelIndex, LevelSelectionController.RickShawNumber);
            _room = null;
            _stage = gm.levelStage;
        }

        NoteSplit();
        if (gm.LevelIsOver)
        {
            _stopped = true;
            return;
        }

        var t = gm.SelectedRickshaw.Transform;
        _track.Add(t.Position, t.Rotation);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (_track is null)
        {
            return;
        }

        // Noticed here as well, so that the completion's split is in the track before it is kept.
        NoteSplit();

        // The completion keeps its time before this looks; a slower run leaves the ghost as it is.
        if (!_saved && Manager.Result is { IsNewBest: true })
        {
            _saved = true;
            GhostStore.Save(_track);
        }
    }

    // A stage of the level ends at a pick-up or a drop-off, and the last drop-off (or the race's
    // line) completes it; the split is the step the run is at when it is noticed.
    private void NoteSplit()
    {
        var gm = Manager;
        if (_track is null || (gm.levelStage == _stage && (_completed || !gm.levelCompleted)))
        {
            return;
        }

        _stage = gm.levelStage;
        _completed = gm.levelCompleted;
        var step = _track.Count;
        _track.AddSplit();
        ShowSplit(_track.Splits.Count - 1, step);
    }

    private void ShowSplit(int index, int step)
    {
        if (Split is null || Car?.Track is not { } ghost || index >= ghost.Splits.Count)
        {
            return;
        }

        Split.Show((step - ghost.Splits[index]) * Time.FixedDelta);
    }
}
