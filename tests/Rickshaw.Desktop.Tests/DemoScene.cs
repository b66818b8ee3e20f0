/*
 * Builds a small street scene in code and keeps it moving. Register gives the SceneManager the
 * Build method under the scene's name, so it must run before the scene is asked for by that name.
 * Build makes the objects, sounds, physics bodies and camera, calls BuildUi for the canvas, and
 * hands the DemoController the parts it is to change. From then on the controller sets engine
 * pitch, rotation and fuel bar from Time.Now on each update, and the two bound buttons call its
 * operations by name.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

/// <summary>A small lit scene with a working button: the shell's own tests run on it, free of the game's scenes.</summary>
internal static class DemoScene
{
    /// <summary>The scene's registered name.</summary>
    public const string Name = "Demo";

    private static readonly Color32 Grass = Color32.Hex(0x6FA84B);
    private static readonly Color32 Asphalt = Color32.Hex(0x4A4D55);
    private static readonly Color32 Kerb = Color32.Hex(0xD8D2C4);
    private static readonly Color32 Saffron = Color32.Hex(0xF4A623);

    /// <summary>Registers the scene.</summary>
    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        scene.Lighting = SceneLighting.Default with { SunDirection = Vector3.Normalize(new Vector3(-0.5f, -1f, -0.35f)), FogStart = 60f, FogEnd = 160f };
        var demo = new GameObject(scene, "Demo");
        // The controller is made before the parts it drives, so each later step, BuildUi included,
        // can hand over its part as soon as that exists.
        var controller = demo.AddComponent<DemoController>();
        controller.Click = demo.AddComponent<AudioSource>();
        controller.Click.Clip = "click";

        var music = new GameObject(scene, "Music").AddComponent<AudioSource>();
        music.Clip = "music";
        music.Loop = true;
        music.Volume = 0.5f;
        music.PlayOnEnable = true;

        var ground = new MeshBuilder("DemoGround");
        // Boxes are given by centre and full size, so the layers stack without sharing a top face:
        // the grass ends at y = 0, the asphalt at 0.02 and the dashes at 0.04. Surfaces at equal
        // height would flicker against each other.
        ground.AddBox(new Vector3(0, -0.05f, 0), new Vector3(120, 0.1f, 120), Grass);
        ground.AddBox(new Vector3(0, 0.01f, 0), new Vector3(8, 0.02f, 120), Asphalt);
        ground.AddBox(new Vector3(0, 0.01f, 0), new Vector3(120, 0.02f, 8), Asphalt);
        // The offset of 5 keeps dashes off the middle of the crossing: their centres run from -45
        // to 55 in steps of 10, inside the ground's half-width of 60.
        for (var i = -5; i <= 5; i++)
        {
            // Lane dashes along both roads.
            ground.AddBox(new Vector3(0, 0.03f, i * 10 + 5), new Vector3(0.25f, 0.02f, 3), Kerb);
            ground.AddBox(new Vector3(i * 10 + 5, 0.03f, 0), new Vector3(3, 0.02f, 0.25f), Kerb);
        }

        var groundObject = Place(scene, "Ground", ground.BuildSingle(), Vector3.Zero, isStatic: true);
        // The collider repeats the grass slab alone, so the crates come to rest at y = 0; the
        // raised asphalt is drawn but not collided with.
        var groundCollider = groundObject.AddComponent<BoxCollider>();
        groundCollider.Center = new Vector3(0, -0.05f, 0);
        groundCollider.Size = new Vector3(120, 0.1f, 120);

        // Crates dropped from a height onto the ground, to show the physics at work.
        var crate = new MeshBuilder("DemoCrate");
        crate.AddBox(Vector3.Zero, Vector3.One, Color32.Hex(0xC68B4E));
        // The planks are 0.01 thick and centred at 0.505, so they lie on the crate's faces at 0.5
        // instead of inside them.
        crate.AddBox(new Vector3(0, 0, 0.505f), new Vector3(0.8f, 0.15f, 0.01f), Color32.Hex(0x8A5A2B));
        crate.AddBox(new Vector3(0, 0, -0.505f), new Vector3(0.8f, 0.15f, 0.01f), Color32.Hex(0x8A5A2B));
        var crateMesh = crate.BuildSingle();
        (Vector3 At, float Tilt)[] drops = [(new(3.5f, 4, 6), 0.5f), (new(3.8f, 7, 6.2f), 1.1f), (new(-3.5f, 5, 5), 0.2f)];
        // The three crates share one mesh. The second starts 3 units above the first and only
        // slightly to the side, so they can meet on the way down, while the third falls by itself.
        foreach (var (at, tilt) in drops)
        {
            var box = Place(scene, "Crate", crateMesh, at, isStatic: false);
            // One number gives three different angles: a tilt of 0.5 becomes a yaw of 0.5, a pitch
            // of 0.35 and a roll of 0.15 radians.
            box.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(tilt, tilt * 0.7f, tilt * 0.3f);
            box.AddComponent<PhysicsBody>().Mass = 20f;
            box.AddComponent<BoxCollider>().Size = Vector3.One;
        }

        var houses = new MeshBuilder("DemoHouses");
        (Vector3 At, Vector3 Size, uint Color)[] blocks =
        [
            (new(-12, 0, -12), new(8, 9, 8), 0xE8B4A0),
            (new(12, 0, -12), new(8, 14, 8), 0xA7C7E7),
            (new(-12, 0, 12), new(8, 6, 8), 0xF3E3A1),
            (new(24, 0, 4), new(6, 11, 10), 0xC9A0DC),
            (new(-26, 0, -4), new(6, 18, 6), 0x9FD3C7),
            (new(24, 0, -28), new(10, 7, 8), 0xF2A65A),
        ];
        foreach (var (at, size, color) in blocks)
        {
            // The table gives the middle of each house's foot, so the box is lifted by half its
            // height: a house 9 high is centred at 4.5. The roof slab is 0.4 thick and centred 0.2
            // above the walls, so it rests on them and overhangs by 0.3 on each side.
            houses.AddBox(at + new Vector3(0, size.Y / 2, 0), size, Color32.Hex(color));
            houses.AddBox(at + new Vector3(0, size.Y + 0.2f, 0), new Vector3(size.X + 0.6f, 0.4f, size.Z + 0.6f), Color32.Hex(color).Shade(0.7f));
        }

        houses.AddCylinder(new Vector3(-12, 11, -12), 2, 3, Color32.Hex(0x5B8DB8), sides: 20);
        Place(scene, "Houses", houses.BuildSingle(), Vector3.Zero, isStatic: true);

        var rickshaw = Place(scene, "Rickshaw", BuildRickshaw(), new Vector3(0, 0, 3), isStatic: false);
        controller.Spinner = rickshaw.Transform;
        controller.Engine = rickshaw.AddComponent<AudioSource>();
        controller.Engine.Clip = "engine";
        controller.Engine.Loop = true;
        controller.Engine.Volume = 0.35f;
        controller.Engine.PlayOnEnable = true;

        var lamp = new MeshBuilder("DemoLamp");
        lamp.AddCylinder(new Vector3(0, 2.5f, 0), 0.12f, 5, Color32.Hex(0x30343C));
        var lampPost = Place(scene, "LampPost", lamp.BuildSingle(), new Vector3(5, 0, 5), isStatic: true);
        var bulb = new MeshBuilder("DemoBulb");
        bulb.AddBox(new Vector3(0, 5.1f, 0), new Vector3(0.6f, 0.4f, 0.6f), Color32.Hex(0xFFF2A8));
        // The bulb is a child of the post and sits at its local origin; the height of 5.1 is in
        // the mesh, which makes it overlap the top of the 5 unit post.
        var bulbObject = Place(new GameObject("Bulb", lampPost), bulb.BuildSingle(), Vector3.Zero, isStatic: true);
        bulbObject.GetComponent<MeshRenderer>()!.Lit = false;

        var camera = new GameObject(scene, "Main Camera");
        camera.AddComponent<Camera>().FieldOfView = 55;
        camera.Transform.Position = new Vector3(11, 8, 17);
        // The position must be set before this, because the direction to the target point (0, 1.5,
        // 2) is measured from it.
        camera.Transform.Rotation = LookRotation(new Vector3(0, 1.5f, 2) - camera.Transform.Position);

        BuildUi(scene, controller);
    }

    private static void BuildUi(Scene scene, DemoController controller)
    {
        var canvas = new GameObject(scene, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiElement>().Stretch();

        var title = new GameObject("Title", canvas).AddComponent<UiText>();
        title.Place(new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(900, 70), new Vector2(0.5f, 0));
        title.Text = "Rickshaw Demo";
        title.FontSize = 56;
        title.Color = Color32.Hex(0xFFF6E0);
        controller.Title = title;

        var panel = new GameObject("Panel", canvas).AddComponent<UiImage>();
        // An offset leads inward from the edge it is anchored to, so it is positive at 0 and
        // negative at 1. Inside the 222 high panel the rows span 20 to 60, 78 to 134 and 148 to
        // 204; another row needs a taller panel.
        panel.Place(new Vector2(0, 1), new Vector2(24, -110), new Vector2(380, 222), new Vector2(0, 1));
        panel.Color = new Color32(18, 24, 38, 200);
        panel.Roundness = 0.2f;

        var fuelIcon = new GameObject("FuelIcon", panel.GameObject).AddComponent<UiImage>();
        fuelIcon.Place(new Vector2(0, 0), new Vector2(20, 20), new Vector2(40, 40), new Vector2(0, 0));
        fuelIcon.Icon = "fuel";
        fuelIcon.Color = Saffron;

        var track = new GameObject("FuelTrack", panel.GameObject).AddComponent<UiImage>();
        track.Place(new Vector2(0, 0), new Vector2(76, 28), new Vector2(280, 24), new Vector2(0, 0));
        track.Color = new Color32(255, 255, 255, 40);
        track.Roundness = 1f;
        track.Outline = new Color32(255, 255, 255, 120);

        // The fill is a child stretched over the track, so it follows the track's size and the
        // controller need only set its Fill.
        var fill = new GameObject("FuelFill", track.GameObject).AddComponent<UiImage>();
        fill.Stretch();
        fill.Color = Saffron;
        fill.Roundness = 1f;
        controller.Fuel = fill;

        var honk = new GameObject("HonkButton", panel.GameObject).AddComponent<UiButton>();
        honk.Place(new Vector2(0, 0), new Vector2(20, 78), new Vector2(340, 56), new Vector2(0, 0));
        honk.Label = "Honk the horn";
        honk.Icon = "sound";
        honk.Color = Color32.Hex(0x2E8B57);
        // The button finds its operation by name, so the name must be one that DemoController
        // registers; nameof keeps both ends together when the method is renamed.
        honk.Bind(controller, nameof(DemoController.Honk));

        var ad = new GameObject("AdButton", panel.GameObject).AddComponent<UiButton>();
        ad.Place(new Vector2(0, 0), new Vector2(20, 148), new Vector2(340, 56), new Vector2(0, 0));
        ad.Label = "Show a house ad";
        ad.Icon = "star";
        ad.Color = Color32.Hex(0x2F6FB5);
        ad.Bind(controller, nameof(DemoController.ShowAd));

        var locked = new GameObject("LockedButton", canvas).AddComponent<UiButton>();
        locked.Place(new Vector2(1, 1), new Vector2(-24, -110), new Vector2(220, 56), new Vector2(1, 1));
        locked.Label = "Level 10";
        locked.Icon = "lock";
        locked.Pressable = false;

        var strip = new GameObject("Icons", canvas).AddComponent<UiImage>();
        // The strip grows with the icon list, 60 units for each icon. An icon is 44 wide, which
        // leaves gaps of 16: the third starts at 146 and ends at 190, and the fourth starts at
        // 206.
        strip.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(Icons.Names.Length * 60 + 20, 72), new Vector2(0.5f, 1));
        strip.Color = new Color32(255, 255, 255, 215);
        strip.Roundness = 0.5f;
        for (var i = 0; i < Icons.Names.Length; i++)
        {
            var icon = new GameObject("Icon-" + Icons.Names[i], strip.GameObject).AddComponent<UiImage>();
            icon.Place(new Vector2(0, 0.5f), new Vector2(20 + i * 60 + 6, 0), new Vector2(44, 44), new Vector2(0, 0.5f));
            icon.Icon = Icons.Names[i];
            icon.Color = Color32.Hex(0x26303F);
        }
    }

    private static Mesh BuildRickshaw()
    {
        // The model faces +Z, with the single wheel and the lamps in front, and stands on y = 0:
        // the wheels have a radius of 0.35 and centres at that height.
        var b = new MeshBuilder("DemoRickshaw");
        var body = Color32.Hex(0x2E8B57);
        var canopy = Color32.Hex(0x1B1E24);
        var trim = Color32.Hex(0xF4C20D);
        var tyre = Color32.Hex(0x202226);
        b.AddBox(new Vector3(0, 0.85f, 0), new Vector3(1.5f, 0.8f, 2.6f), body);
        // The trim is 0.06 wider and longer than the body, so it stands out by 0.03 all round
        // instead of being buried in it.
        b.AddBox(new Vector3(0, 0.55f, 0), new Vector3(1.56f, 0.12f, 2.66f), trim);
        b.AddBox(new Vector3(0, 2.05f, -0.15f), new Vector3(1.6f, 0.12f, 2.3f), canopy);
        // The posts run from 1.25, the top of the body, up to 2.05, inside the canopy.
        b.AddBox(new Vector3(0.72f, 1.65f, -1.1f), new Vector3(0.08f, 0.8f, 0.08f), canopy);
        b.AddBox(new Vector3(-0.72f, 1.65f, -1.1f), new Vector3(0.08f, 0.8f, 0.08f), canopy);
        b.AddBox(new Vector3(0, 1.6f, 1.05f), new Vector3(1.4f, 0.9f, 0.1f), Color32.Hex(0xBFE3F2));
        b.AddBox(new Vector3(0, 1.65f, 1.0f), new Vector3(1.5f, 0.1f, 0.2f), canopy);
        // A cylinder stands upright unless turned, so a quarter turn about Z lays it along X, the
        // way an axle runs.
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        b.AddCylinder(new Vector3(0, 0.35f, 1.1f), 0.35f, 0.25f, tyre, sides: 16, rotation: axle);
        b.AddCylinder(new Vector3(0.75f, 0.35f, -0.8f), 0.35f, 0.25f, tyre, sides: 16, rotation: axle);
        b.AddCylinder(new Vector3(-0.75f, 0.35f, -0.8f), 0.35f, 0.25f, tyre, sides: 16, rotation: axle);
        b.AddBox(new Vector3(0.45f, 0.9f, 1.32f), new Vector3(0.2f, 0.14f, 0.05f), Color32.Hex(0xFFF6C8));
        b.AddBox(new Vector3(-0.45f, 0.9f, 1.32f), new Vector3(0.2f, 0.14f, 0.05f), Color32.Hex(0xFFF6C8));
        return b.BuildSingle();
    }

    /// <summary>
    /// Makes a root object and leaves the rest to the other overload, which also serves objects
    /// that already have a parent.
    /// </summary>
    private static GameObject Place(Scene scene, string name, Mesh mesh, Vector3 position, bool isStatic) =>
        Place(new GameObject(scene, name), mesh, position, isStatic);

    private static GameObject Place(GameObject go, Mesh mesh, Vector3 position, bool isStatic)
    {
        // For a child this is relative to its parent.
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // The crates and the rickshaw pass false, since physics or the controller moves them; a
        // new object that is to move should do the same.
        renderer.Static = isStatic;
        return go;
    }

    /// <summary>The rotation whose forward (+Z) points along <paramref name="forward"/>, keeping world up above.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        // The forward vector must be neither zero nor vertical: either makes a zero-length vector
        // here or in the cross product below, and normalizing that gives NaN. For (0, 0, 1) the
        // axes come out as X, Y and Z, which is no rotation.
        var z = Vector3.Normalize(forward);
        var x = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, z));
        // Both inputs are unit vectors at right angles, so the result already has length 1.
        var y = Vector3.Cross(z, x);
        // System.Numerics multiplies row vectors, so the three axes go in as rows; as columns they
        // would give the inverse rotation.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}

/// <summary>Runs the demo: turns the rickshaw, drains and refills the fuel bar, and answers the button.</summary>
internal sealed class DemoController : Behaviour
{
    /// <summary>
    /// Runs before the first controller is created, so both operations are registered by the time
    /// BuildUi binds the buttons.
    /// </summary>
    static DemoController()
    {
        Operations.Register<DemoController>(nameof(Honk), static c => c.Honk());
        Operations.Register<DemoController>(nameof(ShowAd), static c => c.ShowAd());
    }

    private int _honks;

    /// <summary>The title the button changes.</summary>
    public UiText? Title { get; set; }

    /// <summary>The bar that drains and refills.</summary>
    public UiImage? Fuel { get; set; }

    /// <summary>The object turned slowly on the spot.</summary>
    public Transform? Spinner { get; set; }

    /// <summary>The button's sound.</summary>
    public AudioSource? Click { get; set; }

    /// <summary>The rickshaw's engine, revving up and down.</summary>
    public AudioSource? Engine { get; set; }

    /// <summary>The second button's operation: the full-screen house ad.</summary>
    public void ShowAd() => AdService.ShowInterstitial();

    /// <summary>The button's operation: counts the honks in the title.</summary>
    public void Honk()
    {
        // The count goes up before the text is chosen, so the first press shows its own message
        // and the second shows ×2.
        _honks++;
        Click?.Play();
        if (Title is not null)
        {
            Title.Text = _honks == 1 ? "Honk! Make way!" : $"Honk! ×{_honks}";
        }
    }

    /// <inheritdoc/>
    protected override void Start() => AdService.ShowBanner();

    /// <inheritdoc/>
    protected override void OnDestroy() => AdService.HideBanner();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Engine is not null)
        {
            // The pitch swings between 0.65 and 1.35, once in about 7 seconds.
            Engine.Pitch = 1f + 0.35f * MathF.Sin((float)Time.Now * 0.9f);
        }

        if (Spinner is not null)
        {
            // The angle is worked out afresh from the time instead of added to, so the speed of
            // 0.4 radians a second, about 16 seconds a turn, doesn't depend on the frame rate.
            Spinner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)Time.Now * 0.4f);
        }

        if (Fuel is not null)
        {
            // The bar empties evenly over 12.5 seconds and then jumps back to full: at 5 seconds
            // the remainder is 0.4 and the bar stands at 0.6. The remainder is taken before the
            // cast to float, which keeps it precise at long running times.
            Fuel.Fill = 1f - (float)(Time.Now * 0.08 % 1.0);
        }
    }
}
