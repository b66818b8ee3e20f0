using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>One mesh to draw this frame, with its object's world matrix and its distance from the eye.</summary>
internal readonly record struct RenderItem(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 World, float Distance)
{
    /// <summary>Drawn after the opaque meshes, farthest first, so that what is behind it shows through.</summary>
    public bool Transparent => Renderer.Tint.A < 255;
}

/// <summary>Collects the shown meshes of the loaded and persistent scenes that the camera can see, in the order to draw them, reusing its lists every frame.</summary>
internal sealed class RenderList
{
    // A Comparison, not an IComparer: List.Sort wraps a comparer in a new delegate on every call.
    private static readonly Comparison<RenderItem> Order = DrawOrder;

    // Sized for the busiest views, so that the lists do not grow (and allocate) while driving into them.
    private readonly List<RenderItem> _items = new(256);
    private readonly List<(Transform Node, Matrix4x4 ParentWorld)> _stack = new(256);
    private readonly SceneCache _active = new();
    private readonly SceneCache _persistent = new();

    /// <summary>The meshes collected by the last <see cref="Collect"/>.</summary>
    public IReadOnlyList<RenderItem> Items => _items;

    /// <summary>Meshes left out by the last collect because they were outside the view or too far.</summary>
    public int Culled { get; private set; }

    /// <summary>Empties the list (a frame without a view).</summary>
    public void Clear()
    {
        _items.Clear();
        Culled = 0;
    }

    /// <summary>Walks both scenes; an inactive object hides its children, and a mesh outside the frustum or farther than <paramref name="maxDistance"/> is left out.</summary>
    /// <remarks>Opaque meshes come nearest first: under software GL the fill rate is the limit, and the depth test then skips the hidden pixels' shading.</remarks>
    public void Collect(Engine engine, in Frustum frustum, Vector3 eye, float maxDistance)
    {
        _items.Clear();
        Culled = 0;
        Collect(engine.ActiveScene, _active, frustum, eye, maxDistance);
        Collect(engine.PersistentScene, _persistent, frustum, eye, maxDistance);
        _items.Sort(Order);
    }

    // The roots that hold only meshes that never move (the city's chunks, a menu's stage) are walked
    // once, when the scene's shape changes; each frame then only tests their kept boxes against the
    // view. The other roots are walked every frame.
    private void Collect(Scene scene, SceneCache cache, in Frustum frustum, Vector3 eye, float maxDistance)
    {
        if (!cache.IsFor(scene))
        {
            cache.Rebuild(scene);
        }

        var kept = cache.Statics;
        for (var i = 0; i < kept.Count; i++)
        {
            var s = kept[i];
            var distance = Frustum.DistanceToBox(eye, s.NearCenter, s.NearExtents);
            var mesh = s.Renderer.MeshAt(distance);
            var (center, extents) = ReferenceEquals(mesh, s.Near) ? (s.NearCenter, s.NearExtents) : (s.FarCenter, s.FarExtents);
            if (mesh is { Indices.Length: > 0 } && distance <= maxDistance && frustum.Intersects(center, extents))
            {
                _items.Add(new RenderItem(s.Renderer, mesh, s.World, distance));
            }
            else
            {
                Culled++;
            }
        }

        Walk(cache.Moving, frustum, eye, maxDistance);
    }

    private void Walk(List<GameObject> roots, in Frustum frustum, Vector3 eye, float maxDistance)
    {
        for (var r = 0; r < roots.Count; r++)
        {
            _stack.Add((roots[r].Transform, Matrix4x4.Identity));
            while (_stack.Count > 0)
            {
                var (node, parentWorld) = _stack[^1];
                _stack.RemoveAt(_stack.Count - 1);
                var go = node.GameObject;
                if (!go.ActiveSelf || go.IsDestroyed)
                {
                    continue;
                }

                var components = go.Components;
                if (node.ChildCount == 0 && !HasMesh(components))
                {
                    // Most of a city's objects are colliders and zones with nothing to draw: their matrices are never needed.
                    continue;
                }

                // Parents' matrices are carried down, so each transform's matrix is built once per frame.
                var world = node.LocalMatrix * parentWorld;
                if (DrawnBetweenSteps(components, out var glide))
                {
                    world *= glide;
                }
                for (var c = 0; c < components.Count; c++)
                {
                    if (components[c] is MeshRenderer { Mesh: { } near } renderer && near.Indices.Length > 0)
                    {
                        Frustum.TransformBox(near.BoundsMin, near.BoundsMax, world, out var center, out var extents);
                        var distance = Frustum.DistanceToBox(eye, center, extents);
                        var mesh = renderer.MeshAt(distance);
                        if (mesh is not null && !ReferenceEquals(mesh, near))
                        {
                            // The stand-in is tested on its own bounds, so a far mesh that lies wholly out of view is not drawn.
                            Frustum.TransformBox(mesh.BoundsMin, mesh.BoundsMax, world, out center, out extents);
                        }

                        if (mesh is { Indices.Length: > 0 } && distance <= maxDistance && frustum.Intersects(center, extents))
                        {
                            _items.Add(new RenderItem(renderer, mesh, world, distance));
                        }
                        else
                        {
                            Culled++;
                        }
                    }
                }

                for (var i = node.ChildCount - 1; i >= 0; i--)
                {
                    _stack.Add((node.GetChild(i), world));
                }
            }
        }
    }

    // A moving body is drawn between its last two physics steps, and everything under it with it.
    private static bool DrawnBetweenSteps(IReadOnlyList<Component> components, out Matrix4x4 offset)
    {
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is PhysicsBody body)
            {
                return body.TryGetDrawOffset(out offset);
            }
        }

        offset = Matrix4x4.Identity;
        return false;
    }

    private static bool HasMesh(IReadOnlyList<Component> components)
    {
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is MeshRenderer { Mesh: not null })
            {
                return true;
            }
        }

        return false;
    }

    private static int DrawOrder(RenderItem a, RenderItem b)
    {
        var ta = a.Transparent;
        var tb = b.Transparent;
        if (ta != tb)
        {
            return ta ? 1 : -1;
        }

        return ta ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
    }

    /// <summary>A static mesh as it was found: its world placement and the boxes it is tested by.</summary>
    private readonly record struct StaticItem(
        MeshRenderer Renderer, Mesh Near, Matrix4x4 World, Vector3 NearCenter, Vector3 NearExtents, Vector3 FarCenter, Vector3 FarExtents, long Placement);

    /// <summary>For one scene: its static meshes and the roots still walked every frame, as of one shape of the scene.</summary>
    private sealed class SceneCache
    {
        private readonly List<Transform> _stack = new(256);
        private Scene? _scene;
        private int _shape = -1;

        public List<StaticItem> Statics { get; } = new(256);

        public List<GameObject> Moving { get; } = new(64);

        // The same scene in the same shape, and nothing kept has been moved or given another mesh
        // (a static mesh is not meant to move; if it is moved anyway, it is found again, not drawn stale).
        public bool IsFor(Scene scene)
        {
            if (!ReferenceEquals(_scene, scene) || _shape != scene.ShapeVersion)
            {
                return false;
            }

            for (var i = 0; i < Statics.Count; i++)
            {
                var s = Statics[i];
                if (!ReferenceEquals(s.Renderer.Mesh, s.Near) || Placement(s.Renderer.Transform) != s.Placement)
                {
                    return false;
                }
            }

            return true;
        }

        public void Rebuild(Scene scene)
        {
            _scene = scene;
            _shape = scene.ShapeVersion;
            Statics.Clear();
            Moving.Clear();
            var roots = scene.RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                var root = roots[r];
                if (root.IsDestroyed)
                {
                    continue;
                }

                if (OnlyStatic(root))
                {
                    Keep(root);
                }
                else
                {
                    Moving.Add(root);
                }
            }
        }

        // Each transform counts its own changes, so the sum up the chain changes when any of them moves.
        private static long Placement(Transform node)
        {
            long sum = 0;
            for (var t = node; t is not null; t = t.Parent)
            {
                sum += t.Version;
            }

            return sum;
        }

        // No body (which moves what is under it) and no mesh that may move.
        private bool OnlyStatic(GameObject root)
        {
            _stack.Clear();
            _stack.Add(root.Transform);
            while (_stack.Count > 0)
            {
                var node = _stack[^1];
                _stack.RemoveAt(_stack.Count - 1);
                var components = node.GameObject.Components;
                for (var c = 0; c < components.Count; c++)
                {
                    if (components[c] is PhysicsBody || components[c] is MeshRenderer { Static: false })
                    {
                        return false;
                    }
                }

                for (var i = 0; i < node.ChildCount; i++)
                {
                    _stack.Add(node.GetChild(i));
                }
            }

            return true;
        }

        private void Keep(GameObject root)
        {
            _stack.Clear();
            _stack.Add(root.Transform);
            while (_stack.Count > 0)
            {
                var node = _stack[^1];
                _stack.RemoveAt(_stack.Count - 1);
                var go = node.GameObject;
                if (!go.ActiveSelf || go.IsDestroyed)
                {
                    continue;
                }

                var components = go.Components;
                for (var c = 0; c < components.Count; c++)
                {
                    if (components[c] is MeshRenderer { Mesh: { } near } renderer && near.Indices.Length > 0)
                    {
                        var world = node.LocalToWorld;
                        Frustum.TransformBox(near.BoundsMin, near.BoundsMax, world, out var nearCenter, out var nearExtents);
                        var (farCenter, farExtents) = (nearCenter, nearExtents);
                        if (renderer.FarMesh is { } far)
                        {
                            Frustum.TransformBox(far.BoundsMin, far.BoundsMax, world, out farCenter, out farExtents);
                        }

                        Statics.Add(new StaticItem(renderer, near, world, nearCenter, nearExtents, farCenter, farExtents, Placement(node)));
                    }
                }

                for (var i = node.ChildCount - 1; i >= 0; i--)
                {
                    _stack.Add(node.GetChild(i));
                }
            }
        }
    }
}
