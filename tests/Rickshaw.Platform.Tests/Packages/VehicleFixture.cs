using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Packages;

/// <summary>A flat road and a rickshaw built the way the gameplay scene builds one.</summary>
internal sealed class DrivingRange
{
    public DrivingRange()
    {
        World = new World();

        // A wide, thick static slab: the road, its top at y = 0.
        var ground = new GameObject(SceneManager.ActiveScene, "Ground");
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 2f, 2000f);
    }

    public World World { get; }

    public ScriptedInputBackend Keys => World.Input;

    /// <summary>A rickshaw with its body box; with <paramref name="wheelModels"/> it carries the model's wheel objects, as the scene's does.</summary>
    public VehicleController Spawn(VehicleTuning? tuning = null, Vector3? at = null, bool wheelModels = false)
    {
        var go = new GameObject(SceneManager.ActiveScene, "Rickshaw");
        go.Transform.Position = at ?? new Vector3(0f, 0.05f, 0f);
        if (wheelModels)
        {
            new GameObject("WheelFront", go).Transform.LocalPosition = new Vector3(0f, 0.27f, 0.92f);
            new GameObject("WheelRearLeft", go).Transform.LocalPosition = new Vector3(-0.6f, 0.27f, -0.78f);
            new GameObject("WheelRearRight", go).Transform.LocalPosition = new Vector3(0.6f, 0.27f, -0.78f);
        }

        var vehicle = VehicleController.Equip(go, tuning ?? TestTunings.Rickshaw0);
        vehicle.inputEnabled = true;
        return vehicle;
    }

    public void Hold(Key key, bool down = true) => Keys.State.Keys[(int)key] = down;

    public void ReleaseAll() => Array.Clear(Keys.State.Keys);

    /// <summary>Runs for game seconds, calling <paramref name="each"/> after every frame.</summary>
    public void Run(float seconds, Action? each = null)
    {
        var frames = (int)MathF.Round(seconds / World.Frame);
        for (var i = 0; i < frames; i++)
        {
            World.Step();
            each?.Invoke();
        }
    }

    /// <summary>Lets a new vehicle settle on its springs.</summary>
    public void Settle() => Run(1.5f);
}
