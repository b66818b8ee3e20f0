using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.Models;

/// <summary>The scene's other vehicles and the destination marker, as object trees.</summary>
internal static class ActorModels
{
    /// <summary>The police car, a root object of <paramref name="scene"/>: white with a blue band, and a light bar whose halves flash red and blue.</summary>
    public static GameObject PoliceCar(Scene scene, string name)
    {
        var root = new GameObject(scene, name);
        var mb = new MeshBuilder("PoliceCar");
        CarModel.Add(mb, Matrix4x4.Identity, Color32.Hex(0xF2F2F2), CarStyle.Police);
        mb.AddBox(new Vector3(0, 1.33f, -0.15f), new Vector3(1.1f, 0.08f, 0.32f), Color32.Hex(0x2A2A2A));
        Renderer(root, "Body", mb.BuildSingle(), lit: true);

        var red = new MeshBuilder("PoliceLightRed");
        red.AddBox(new Vector3(-0.28f, 1.44f, -0.15f), new Vector3(0.5f, 0.16f, 0.28f), Color32.Hex(0xFF2A2A));
        var blue = new MeshBuilder("PoliceLightBlue");
        blue.AddBox(new Vector3(0.28f, 1.44f, -0.15f), new Vector3(0.5f, 0.16f, 0.28f), Color32.Hex(0x2A6BFF));
        var lights = root.AddComponent<FlashingLights>();
        lights.Red = Renderer(root, "LightBarRed", red.BuildSingle(), lit: false);
        lights.Blue = Renderer(root, "LightBarBlue", blue.BuildSingle(), lit: false);
        return root;
    }

    /// <summary>The wrecked car of the last level, a root object of <paramref name="scene"/>, with smoke rising from its bonnet.</summary>
    public static GameObject Wreck(Scene scene, string name)
    {
        var root = new GameObject(scene, name);
        var mb = new MeshBuilder("Wreck");
        var tilt = Matrix4x4.CreateRotationZ(0.08f) * Matrix4x4.CreateTranslation(0, 0.05f, 0);
        CarModel.Add(mb, tilt, Color32.Hex(0x6B2A22), CarStyle.Wreck);
        // Broken glass and debris on the road.
        var rnd = new Random(9);
        for (var k = 0; k < 14; k++)
        {
            var p = new Vector3((float)rnd.NextDouble() * 5 - 2.5f, 0.02f, (float)rnd.NextDouble() * 6 - 1f);
            mb.AddBox(p, new Vector3(0.18f, 0.03f, 0.12f), k % 3 == 0 ? Color32.Hex(0x9FC6DA) : Color32.Hex(0x3A3A3A));
        }

        Renderer(root, "Body", mb.BuildSingle(), lit: true);
        var smoke = new GameObject("Smoke", root);
        smoke.Transform.LocalPosition = new Vector3(0, 1.1f, 1.3f);
        var puffMesh = new MeshBuilder("SmokePuff");
        puffMesh.AddCylinder(Vector3.Zero, 0.5f, 0.7f, new Color32(90, 88, 86, 150), 8);
        puffMesh.AddCylinder(new Vector3(0, 0.3f, 0), 0.35f, 0.4f, new Color32(110, 108, 104, 150), 8);
        var puffs = smoke.AddComponent<SmokePuffs>();
        var shared = puffMesh.BuildSingle();
        for (var k = 0; k < SmokePuffs.Count; k++)
        {
            var puff = Renderer(smoke, "Puff" + k, shared, lit: true);
            puffs.Add(puff);
        }

        return root;
    }

    private static MeshRenderer Renderer(GameObject parent, string name, Mesh mesh, bool lit)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Lit = lit;
        return r;
    }
}

/// <summary>Alternates the police light bar's red and blue halves.</summary>
internal sealed class FlashingLights : Behaviour
{
    public MeshRenderer? Red { get; set; }

    public MeshRenderer? Blue { get; set; }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        // Real time, so the lights still flash while the capture's slow motion or a pause holds the game.
        var on = (int)(Time.UnscaledNow * 5) % 2 == 0;
        if (Red is not null)
        {
            Red.Tint = on ? Color32.White : new Color32(90, 40, 40);
        }

        if (Blue is not null)
        {
            Blue.Tint = on ? new Color32(60, 60, 110) : Color32.White;
        }
    }
}

/// <summary>Turns its object about the vertical at a steady rate.</summary>
internal sealed class Spin : Behaviour
{
    public float DegreesPerSecond { get; set; }

    /// <inheritdoc/>
    protected override void LateUpdate() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(Time.UnscaledNow * DegreesPerSecond * MathF.PI / 180f));
}

/// <summary>A few puffs that rise from their object, swell and fade, then start again at the bottom.</summary>
internal sealed class SmokePuffs : Behaviour
{
    public const int Count = 5;

    private const float Life = 3.5f;
    private const float Rise = 5f;

    private readonly List<MeshRenderer> _puffs = new();

    public void Add(MeshRenderer puff) => _puffs.Add(puff);

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        var now = (float)Time.Now;
        for (var i = 0; i < _puffs.Count; i++)
        {
            var age = ((now / Life) + i / (float)_puffs.Count) % 1f;
            var t = _puffs[i].Transform;
            var drift = MathF.Sin((now + i * 1.7f) * 0.8f) * 0.4f;
            t.LocalPosition = new Vector3(drift * age, age * Rise, age * 0.8f);
            var s = 0.6f + age * 2.2f;
            t.LocalScale = new Vector3(s, s * 0.8f, s);
            var fade = (byte)(255 * (1f - age) * MathF.Min(1f, age * 6f));
            _puffs[i].Tint = new Color32(255, 255, 255, fade);
        }
    }
}
