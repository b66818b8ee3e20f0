using System.Numerics;
using Rickshaw.Game.Frontend;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes;

/// <summary>
/// Readies the stage before the level controller's set-up (it is created first, so it wakes first):
/// the day's light and fog, both rickshaws and the driver's start place at the spawn point of the
/// level about to be played, so the phone rings where the level starts.
/// </summary>
internal sealed class GameplayStage : Behaviour
{
    public GameObject[] Rickshaws { get; set; } = [];

    public GameObject[] SpawnPoints { get; set; } = [];

    public GameObject DriverStart { get; set; } = null!;

    /// <summary>Per level, the tank the rickshaws start with when it is not full.</summary>
    public float?[] StartFuel { get; set; } = [];

    /// <summary>Late morning, a warm sun low in the east and dust haze closing the streets' far ends.</summary>
    public static readonly SceneLighting Lighting = new(
        SunDirection: Vector3.Normalize(new Vector3(-0.55f, -0.75f, -0.35f)),
        SunColor: new Color32(255, 236, 200),
        Ambient: new Color32(128, 122, 128),
        FogColor: new Color32(226, 214, 196),
        FogStart: 90f,
        FogEnd: 330f,
        SkyTop: new Color32(118, 166, 214));

    /// <summary>Where the driver waits, beside the rickshaw, relative to the spawn point.</summary>
    public static readonly Vector3 DriverStartOffset = new(-1.6f, 0f, 0.4f);

    /// <inheritdoc/>
    protected override void Awake()
    {
        var level = Math.Clamp(PersistentStore.GetInt("CurrentLevel"), 0, SpawnPoints.Length - 1);
        var spawn = SpawnPoints[level].Transform;
        foreach (var r in Rickshaws)
        {
            r.Transform.PlaceAt(spawn);
        }

        // A level may start on a low tank: the level that fails on an empty one would otherwise always run out of time first.
        if (level < StartFuel.Length && StartFuel[level] is { } fuel)
        {
            foreach (var r in Rickshaws)
            {
                if (r.GetComponent<VehicleController>() is { } vehicle)
                {
                    vehicle.fuel = fuel;
                }
            }
        }

        DriverStart.Transform.Position = spawn.TransformPoint(DriverStartOffset);
        DriverStart.Transform.Rotation = spawn.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var selected = (uint)LevelSelectionController.RickShawNumber < (uint)Rickshaws.Length ? LevelSelectionController.RickShawNumber : 0;
        NavigationMarker.Reference = Rickshaws[selected].Transform;
    }
}

/// <summary>The police capture's camera: when shown it takes a low spot beside the rickshaw and keeps the police car in the frame.</summary>
internal sealed class CaptureCamera : Behaviour
{
    public Transform? Rickshaw { get; set; }

    public Transform? Police { get; set; }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (Rickshaw is null)
        {
            return;
        }

        // Placed before the capture makes it ride with the rickshaw: from then on it moves with it.
        Transform.Position = Rickshaw.TransformPoint(new Vector3(4.5f, 2.2f, 3.5f));
        Aim();
    }

    /// <inheritdoc/>
    protected override void LateUpdate() => Aim();

    private void Aim()
    {
        if (Rickshaw is null)
        {
            return;
        }

        var focus = Rickshaw.Position + new Vector3(0, 1f, 0);
        if (Police is not null && Police.GameObject.ActiveInHierarchy)
        {
            focus = Vector3.Lerp(focus, Police.Position + new Vector3(0, 1f, 0), 0.35f);
        }

        Transform.Rotation = RickshawCamera.LookRotation(focus - Transform.Position);
    }
}
