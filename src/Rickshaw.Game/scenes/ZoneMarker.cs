using System.Numerics;
using Rickshaw.Game.Options;
using Rickshaw.Game.Scenes.Models;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes;

/// <summary>
/// The pick-up and drop-off marker: a gold ring with inward chevrons on the road and a low
/// translucent wall round it, which fades as the camera comes near and all but vanishes once the
/// camera is inside, so that stopping in the zone leaves the street (and the fill bar) in view.
/// Its colours are the cue palette's, so the colour-safe option recolours it with the other cues.
/// </summary>
internal sealed class ZoneMarker : Behaviour
{
    /// <summary>Height of the wall round the zone.</summary>
    public const float WallHeight = 1.4f;

    /// <summary>The wall's opacity seen from afar and from inside, 0..1.</summary>
    public const float FarAlpha = 0.5f;

    /// <inheritdoc cref="FarAlpha"/>
    public const float InsideAlpha = 0.08f;

    // Beyond this distance from the zone's edge the wall is at its far opacity.
    private const float FadeDistance = 10f;

    private int _paletteVersion = -1;

    /// <summary>The wall's renderer, faded by distance.</summary>
    public MeshRenderer? Wall { get; set; }

    /// <summary>The ring's renderer.</summary>
    public MeshRenderer? Ring { get; set; }

    /// <summary>Half the zone's side: where the ring lies.</summary>
    public float Radius { get; set; } = 4f;

    /// <summary>The wall's opacity for a camera at <paramref name="camera"/>.</summary>
    public float AlphaFor(Vector3 camera)
    {
        var d = new Vector2(camera.X - Transform.Position.X, camera.Z - Transform.Position.Z).Length() - Radius;
        var t = Math.Clamp(d / FadeDistance, 0f, 1f);
        t = t * t * (3f - (2f * t));
        return float.Lerp(InsideAlpha, FarAlpha, t);
    }

    /// <summary>Builds the marker's models under <paramref name="parent"/>, for a zone <paramref name="size"/> metres across.</summary>
    public static GameObject Create(string name, GameObject parent, float size)
    {
        var go = new GameObject(name, parent);
        var spinning = new GameObject("Ring", go);
        var ring = new MeshBuilder("MarkerRing");
        const int sides = 28;
        var r0 = (size / 2) - 0.35f;
        var r1 = size / 2;
        // Drawn white and coloured by the renderers' tints, from the palette.
        var paint = Color32.White;
        var y = new Vector3(0, 0.05f, 0);
        for (var s = 0; s < sides; s++)
        {
            var a0 = s * MathF.Tau / sides;
            var a1 = (s + 1) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var p1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            ring.AddQuad((p0 * r1) + y, (p1 * r1) + y, (p1 * r0) + y, (p0 * r0) + y, paint);
            if (s % 2 == 0)
            {
                // Chevrons round the ring point inward: stop here.
                var mid = (p0 + p1) / 2;
                var across = Vector3.Cross(Vector3.UnitY, mid) * 0.35f;
                ring.AddTriangle((mid * (r0 - 0.2f)) + y, (mid * (r0 - 1.0f)) + across + y, (mid * (r0 - 1.0f)) - across + y, paint);
            }
        }

        var ringRenderer = Renderer(spinning, "RingMesh", ring.BuildSingle());
        spinning.AddComponent<Spin>().DegreesPerSecond = 40f;

        var wall = new MeshBuilder("MarkerWall");
        wall.AddCylinder(new Vector3(0, WallHeight / 2, 0), r1, WallHeight, Color32.White, 28, caps: CylinderCaps.None);
        var marker = go.AddComponent<ZoneMarker>();
        marker.Radius = r1;
        marker.Ring = ringRenderer;
        marker.Wall = Renderer(go, "Wall", wall.BuildSingle());
        marker.Wall.Tint = marker.Wall.Tint with { A = (byte)(FarAlpha * 255) };
        marker.FollowPalette();
        return go;
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (_paletteVersion != OptionsFile.Version)
        {
            FollowPalette();
        }

        if (Wall is null || Camera.Main is not { } camera)
        {
            return;
        }

        Wall.Tint = Wall.Tint with { A = (byte)MathF.Round(AlphaFor(camera.Transform.Position) * 255f) };
    }

    // The ring and the wall take the palette's colours; the wall keeps the opacity it faded to.
    private void FollowPalette()
    {
        _paletteVersion = OptionsFile.Version;
        var palette = CuePalette.Current;
        if (Ring is not null)
        {
            Ring.Tint = palette.Zone with { A = 255 };
        }

        if (Wall is not null)
        {
            Wall.Tint = palette.ZoneWall with { A = Wall.Tint.A };
        }
    }

    private static MeshRenderer Renderer(GameObject parent, string name, Mesh mesh)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Lit = false;
        return r;
    }
}
