using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Ghost;

/// <summary>
/// The level's best run driving again beside the player: a see-through rickshaw placed from its
/// track, step for step from the level's clock starting, drawn between two steps as the real
/// rickshaw is. It is drawn and nothing else: no collider, no body, no sound, so nothing of the
/// simulation (and no camera's ray) knows it is there.
/// </summary>
public sealed class GhostCar : Behaviour
{
    /// <summary>The ghost's tint: pale blue and mostly see-through.</summary>
    public static readonly Color32 Tint = new(190, 220, 255, 120);

    // Closer than this to the eye the ghost fades out, so that it never stands between the chase
    // camera and the rickshaw; from the far distance on it is at its full tint.
    private const float FadeNear = 2.5f;
    private const float FadeFar = 7f;

    private MeshRenderer[] _renderers = [];
    private int _steps = -1;
    private bool _loaded;

    /// <summary>The level controller whose clock the ghost runs by.</summary>
    public GameManager Manager { get; set; } = null!;

    /// <summary>The object holding the ghost's model; shown only while the ghost drives.</summary>
    public GameObject Body { get; set; } = null!;

    /// <summary>The track driven, once the level's clock has started (null: this level has no ghost).</summary>
    public GhostTrack? Track { get; private set; }

    /// <summary>Physics steps run since the level's clock started (0 before).</summary>
    public int Step => Math.Max(0, _steps + 1);

    /// <summary>Whether the ghost is out driving now.</summary>
    public bool Shown => Body.ActiveSelf;

    /// <summary>The track's pose at <see cref="Step"/>, the pose the run had after as many steps; false when the track is over or there is none.</summary>
    public bool TryGetStepPose(out Vector3 position, out Quaternion rotation)
    {
        if (Track is { } t && _steps >= 0 && Step < t.Count)
        {
            position = t.Position(Step);
            rotation = t.Rotation(Step);
            return true;
        }

        position = default;
        rotation = Quaternion.Identity;
        return false;
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (Manager.LevelSeconds is null)
        {
            return;
        }

        if (!_loaded)
        {
            _loaded = true;
            Load();
        }

        _steps++;
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        var t = Track;
        var step = Step;
        var show = t is not null && _steps >= 0 && step < t.Count;
        if (Body.ActiveSelf != show)
        {
            Body.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        // The real rickshaw is drawn this far between its last two steps; the ghost keeps in step with it.
        var alpha = Time.FixedAlpha;
        var from = Math.Max(0, step - 1);
        var position = Vector3.Lerp(t!.Position(from), t.Position(step), alpha);
        var rotation = Quaternion.Slerp(t.Rotation(from), t.Rotation(step), alpha);
        Transform.Position = position;
        Transform.Rotation = rotation;
        Fade(position);
    }

    private void Load()
    {
        if (GhostStore.Load(Manager.levelIndex) is not { } track || track.Count == 0)
        {
            return;
        }

        Track = track;
        var model = RickshawModel.Create(Math.Clamp(track.Rickshaw, 0, RickshawModel.Count - 1), Body);
        var list = new List<MeshRenderer>();
        model.GetComponentsInChildren(list);
        _renderers = list.ToArray();
        foreach (var r in _renderers)
        {
            r.Tint = Tint;
        }
    }

    private void Fade(Vector3 at)
    {
        if (Camera.Main is not { } eye)
        {
            return;
        }

        var distance = Vector3.Distance(eye.Transform.Position, at);
        var share = Math.Clamp((distance - FadeNear) / (FadeFar - FadeNear), 0f, 1f);
        var a = (byte)MathF.Round(Tint.A * share);
        foreach (var r in _renderers)
        {
            // Never fully opaque: the renderer draws a tint of 255 as solid.
            r.Tint = Tint with { A = Math.Min(a, Tint.A) };
        }
    }
}
