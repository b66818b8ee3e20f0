using System.Numerics;
using Rickshaw.Game.Frontend;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes;

/// <summary>Pieces the front-end scenes share: the loader with its loading screen, and the showroom the rickshaws stand in.</summary>
public static class FrontendKit
{
    /// <summary>Draw order of the loading screen's canvas: above every screen's own UI.</summary>
    public const int LoadingSortOrder = 100;

    /// <summary>Where the turntable stands: the showroom's centre, on the ground.</summary>
    public static readonly Vector3 TurntableCentre = Vector3.Zero;

    /// <summary>Radius of the turntable's disc.</summary>
    public const float DiscRadius = 2.1f;

    private static readonly Color32 Night = Color32.Hex(0x141A2B);

    /// <summary>A world rotation whose forward (+Z) points along <paramref name="direction"/>, with no roll.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>
    /// The loader of <paramref name="scene"/>: a root object carrying <see cref="Loading"/> and, on a
    /// canvas of its own above everything, the hidden full-screen loading screen with its bar and a hint.
    /// </summary>
    public static Loading AddLoader(Scene scene, string hint)
    {
        // The loading screen lives apart from the loader's object: the loader starts its routine
        // before it shows the screen, and must stay active while the screen does.
        var canvas = UiKit.Canvas(scene, "LoadingCanvas", LoadingSortOrder);
        var screen = new GameObject("LoadingScreen", canvas);
        var cover = screen.AddComponent<UiImage>();
        cover.Stretch();
        cover.Color = Night;
        cover.RaycastTarget = true; // takes every click while it shows
        cover.Modal = true;         // and keys can reach nothing under it

        // A road stripe across the screen, the bar riding on it.
        var band = UiKit.Image("Band", screen, UiKit.At.Center, new Vector2(0, 70), new Vector2(4000, 150), Color32.Hex(0x1F2740));
        band.Roundness = 0f;
        // Title, subtitle and tip stack above the road band, so the lower third stays free for the
        // level selection's hint card, which shows over this screen.
        UiKit.Text("Title", screen, "Loading", UiKit.At.Center, new Vector2(0, -190), new Vector2(900, 90), 68, color: UiKit.Saffron);
        UiKit.Text("Subtitle", screen, "Warming up the engine…", UiKit.At.Center, new Vector2(0, -124), new Vector2(900, 40), 26);
        var bar = UiKit.Bar("ProgressBar", screen, UiKit.At.Center, new Vector2(0, 40), new Vector2(640, 34), UiKit.Saffron);
        for (var i = 0; i < 9; i++)
        {
            // Lane dashes under the bar.
            var dash = UiKit.Image("Dash" + i, band.GameObject, UiKit.At.Center, new Vector2(-320 + i * 80, 44), new Vector2(40, 6), Color32.Hex(0xE8E2D0).WithAlpha(120));
            dash.Roundness = 0.5f;
        }

        var hintText = UiKit.Text("Hint", screen, hint, UiKit.At.Center, new Vector2(0, -62), new Vector2(900, 64), 24, color: UiKit.Ink.WithAlpha(210));
        hintText.Wrap = true;
        screen.SetActive(false);

        var loading = new GameObject(scene, "Loading").AddComponent<Loading>();
        loading.loadingScreen = screen;
        loading.loadingSlider = bar;
        return loading;
    }

    // A sunset: a deep blue sky over an orange haze that closes in soon behind the skyline.
    private static readonly SceneLighting ShowroomLighting = new(
        SunDirection: Vector3.Normalize(new Vector3(-0.35f, -0.8f, -0.55f)),
        SunColor: new Color32(255, 236, 210),
        Ambient: new Color32(128, 120, 138),
        FogColor: Color32.Hex(0xF3A56A),
        FogStart: 24f,
        FogEnd: 110f,
        SkyTop: Color32.Hex(0x27306A));

    /// <summary>
    /// The showroom of <paramref name="scene"/>: a sunset sky, a floor, a lit turntable disc at the
    /// centre and a city skyline backdrop, with the camera looking at the turntable from <paramref name="cameraAt"/>.
    /// </summary>
    public static Camera AddShowroom(Scene scene, Vector3 cameraAt, Vector3 lookAt, float fieldOfView = 45f)
    {
        var floor = new MeshBuilder("ShowroomFloor");
        floor.AddCylinder(new Vector3(0, -0.05f, 0), 40f, 0.1f, Color32.Hex(0x5B5560), 48);
        floor.AddCylinder(new Vector3(0, 0.005f, 0), 3.4f, 0.01f, Color32.Hex(0x3E3A45), 40);
        Place(scene, "Floor", floor.BuildSingle(), lit: true);

        var disc = new MeshBuilder("TurntableDisc");
        disc.AddCylinder(TurntableCentre + new Vector3(0, 0.06f, 0), DiscRadius, 0.12f, Color32.Hex(0x2C2A31), 48);
        disc.AddCylinder(TurntableCentre + new Vector3(0, 0.125f, 0), DiscRadius - 0.12f, 0.01f, Color32.Hex(0x45424C), 48);
        Place(scene, "TurntableDisc", disc.BuildSingle(), lit: true);

        var ring = new MeshBuilder("TurntableRing");
        for (var i = 0; i < 32; i++)
        {
            // Lamps around the disc's rim.
            var a = i * MathF.Tau / 32;
            var p = TurntableCentre + new Vector3(MathF.Cos(a) * (DiscRadius + 0.02f), 0.07f, MathF.Sin(a) * (DiscRadius + 0.02f));
            ring.AddBox(p, new Vector3(0.12f, 0.05f, 0.12f), UiKit.Saffron, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a));
        }

        Place(scene, "TurntableLamps", ring.BuildSingle(), lit: false);
        AddSkyline(scene);

        var cam = new GameObject(scene, "Camera");
        cam.Transform.Position = cameraAt;
        cam.Transform.Rotation = LookRotation(lookAt - cameraAt);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        scene.Lighting = ShowroomLighting;
        return camera;
    }

    // Blocks of towers on an arc behind the turntable, with lit windows: the city waiting outside.
    private static void AddSkyline(Scene scene)
    {
        var towers = new MeshBuilder("SkylineTowers");
        var windows = new MeshBuilder("SkylineWindows");
        var rng = new Random(7); // fixed: the same skyline every run
        Color32[] shades = [Color32.Hex(0x3A3350), Color32.Hex(0x463A5C), Color32.Hex(0x2F2C45), Color32.Hex(0x514265)];
        for (var i = 0; i < 30; i++)
        {
            var a = MathF.PI * (0.1f + 0.8f * i / 29f); // from the right, round the back, to the left
            var r = 46f + (float)rng.NextDouble() * 14f;
            var w = 4.5f + (float)rng.NextDouble() * 4f;
            var h = 4f + (float)rng.NextDouble() * 5.5f;
            var centre = new Vector3(MathF.Cos(a) * r, h / 2, -MathF.Sin(a) * r);
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a - MathF.PI / 2); // front face to the centre
            towers.AddBox(centre, new Vector3(w, h, 4f), shades[i % shades.Length], facing);

            var world = Matrix4x4.CreateFromQuaternion(facing) * Matrix4x4.CreateTranslation(centre);
            for (var y = -h / 2 + 1.5f; y < h / 2 - 1.2f; y += 1.8f)
            {
                for (var x = -w / 2 + 1f; x < w / 2 - 0.6f; x += 1.4f)
                {
                    if (rng.NextDouble() < 0.45)
                    {
                        windows.AddBox(new Vector3(x, y, 2.02f), new Vector3(0.7f, 0.9f, 0.02f), Color32.Hex(0xFFD58A), world: world);
                    }
                }
            }
        }

        foreach (var mesh in towers.Build())
        {
            Place(scene, "Skyline", mesh, lit: true);
        }

        foreach (var mesh in windows.Build())
        {
            Place(scene, "SkylineWindows", mesh, lit: false);
        }
    }

    /// <summary>Seconds a panel takes to open.</summary>
    public const float PanelOpenSeconds = 0.18f;

    /// <summary>Seconds a panel's closing animation takes; the menu hides the panel 0.31 s after it starts.</summary>
    public const float PanelCloseSeconds = 0.24f;

    /// <summary>
    /// Gives a modal panel (from <see cref="UiKit.Panel"/>) an animator whose look fades the backdrop
    /// and pops the card in when shown, and shrinks and fades them once <paramref name="closeParameter"/> is set.
    /// </summary>
    public static Animator AnimatePanel(GameObject modalPanel, string closeParameter)
    {
        var backdrop = modalPanel.GetComponent<UiImage>()!;
        var card = UiKit.CardOf(modalPanel).GetComponent<UiElement>()!;
        var animator = modalPanel.AddComponent<Animator>();
        backdrop.Alpha = 0f; // nothing shows before the first look is applied
        animator.Look = a =>
        {
            var open = EaseOut(Math.Min(1f, a.Age / PanelOpenSeconds));
            var close = a.GetBool(closeParameter) ? EaseOut(Math.Min(1f, a.SecondsSinceChange(closeParameter) / PanelCloseSeconds)) : 0f;
            var shown = open * (1f - close);
            backdrop.Alpha = shown;
            var scale = 0.82f + 0.18f * shown;
            card.Scale = new Vector2(scale, scale);
        };
        return animator;
    }

    /// <summary>
    /// A rickshaw model on a turntable, a root object of <paramref name="scene"/>: a body that only turns about the vertical axis, a collider the
    /// pointer can drag on, and the <see cref="Rotation"/> that turns drags into torque.
    /// </summary>
    public static GameObject AddTurntable(Scene scene, string name, int number, float yawDegrees, float spinIn = 0f)
    {
        var table = new GameObject(scene, name);
        table.Transform.Position = TurntableCentre;
        table.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);

        var body = table.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        body.FreezePositionX = true;
        body.FreezePositionY = true;
        body.FreezePositionZ = true;
        body.FreezeRotationX = true; // it turns, it never tilts off the disc
        body.FreezeRotationZ = true;
        body.Mass = TurntableMass;
        body.AngularDrag = TurntableAngularDrag;
        if (spinIn != 0f)
        {
            // A slow turn as the screen opens, coasting to rest: shows the rickshaw off and that it turns.
            body.AngularVelocity = new Vector3(0f, spinIn, 0f);
        }

        var box = table.AddComponent<BoxCollider>();
        box.Size = RickshawModel.Size;
        box.Center = new Vector3(0f, RickshawModel.Size.Y / 2, 0f);

        // Our world is right-handed, so a positive scale would turn the side facing the player
        // against the pointer; a negative one makes it follow the drag.
        table.AddComponent<Rotation>().RotationSpeed = -TurntableTorqueScale;

        RickshawModel.Create(number, table);
        return table;
    }

    /// <summary>Mass of a turntable's rickshaw: with its box shape, a brisk drag spins it about a turn a second.</summary>
    public const float TurntableMass = 8f;

    /// <summary>Angular drag: a flicked rickshaw coasts for a couple of seconds.</summary>
    public const float TurntableAngularDrag = 1.4f;

    /// <summary>Size of the turntable's torque scale.</summary>
    public const float TurntableTorqueScale = 1000f;

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    private static void Place(Scene scene, string name, Mesh mesh, bool lit)
    {
        var go = new GameObject(scene, name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Lit = lit;
        renderer.Static = true;
    }
}
