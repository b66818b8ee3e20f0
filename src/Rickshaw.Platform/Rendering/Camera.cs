using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>A perspective camera; the shown camera of highest <see cref="Depth"/> draws the 3D view.</summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> Live = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clip distance.</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>Far clip distance.</summary>
    public float Far { get; set; } = 600f;

    /// <summary>Among shown cameras the highest depth draws.</summary>
    public int Depth { get; set; }

    /// <summary>The camera that draws: shown, enabled, highest depth (the latest shown wins a tie).</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in Live)
            {
                if (c.IsActiveAndEnabled && (best is null || c.Depth >= best.Depth))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>The view matrix (world to camera, looking along the transform's forward).</summary>
    public Matrix4x4 View
    {
        get
        {
            var p = Transform.Position;
            return Matrix4x4.CreateLookAt(p, p + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>The projection for a window aspect.</summary>
    public Matrix4x4 Projection(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Math.Max(0.01f, aspect), Near, Far);

    /// <summary>A world ray through a window pixel.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, int width, int height)
    {
        var ndcX = 2f * pixel.X / Math.Max(1, width) - 1f;
        var ndcY = 1f - 2f * pixel.Y / Math.Max(1, height);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = width / (float)Math.Max(1, height);
        // The world is right-handed (as OpenGL draws it), so the screen's right is forward × up.
        var forward = Transform.Forward;
        var up = Transform.Up;
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        var dir = forward + right * (ndcX * tan * aspect) + up * (ndcY * tan);
        return (Transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>Projects a world point to window pixels; false when it is behind the camera.</summary>
    public bool WorldToScreen(Vector3 world, int width, int height, out Vector2 pixel)
    {
        var aspect = width / (float)Math.Max(1, height);
        var clip = Vector4.Transform(new Vector4(world, 1f), View * Projection(aspect));
        pixel = default;
        if (clip.W <= 1e-4f)
        {
            return false;
        }

        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        pixel = new Vector2((ndc.X + 1f) * 0.5f * width, (1f - ndc.Y) * 0.5f * height);
        return true;
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Live.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Live.Remove(this);

    internal static void ResetAll() => Live.Clear();
}
