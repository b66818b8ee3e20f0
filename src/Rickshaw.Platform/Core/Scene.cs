namespace Rickshaw.Platform;

/// <summary>A set of root objects built together and replaced together.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private SceneLighting _lighting = SceneLighting.Default;

    internal Scene(string name) => Name = name;

    /// <summary>The scene's registered name.</summary>
    public string Name { get; }

    /// <summary>True while the scene is the loaded (or the persistent) scene taking part in frames.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>The light, fog and sky the scene is drawn with while it is the loaded scene; its builder sets it.</summary>
    public SceneLighting Lighting
    {
        get => _lighting;
        set => _lighting = value ?? throw new ArgumentNullException(nameof(value), $"Scene '{Name}' needs a lighting; use SceneLighting.Default for the plain one.");
    }

    /// <summary>The objects without a parent, in creation order.</summary>
    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>
    /// Counts changes to the scene's shape: an object made, moved to another parent, shown, hidden or
    /// destroyed, a component added. What is worked out once from the shape (the renderer's list of
    /// the meshes that never move) is worked out again when it changes.
    /// </summary>
    public int ShapeVersion { get; private set; }

    internal void ShapeChanged() => ShapeVersion++;

    internal void AddRoot(GameObject obj)
    {
        _roots.Add(obj);
        ShapeVersion++;
    }

    internal void RemoveRoot(GameObject obj)
    {
        _roots.Remove(obj);
        ShapeVersion++;
    }

    /// <summary>The first object of that name anywhere in the scene, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name)
            {
                return root;
            }

            var found = root.FindChild(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> in the scene, active or not.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in _roots)
        {
            if (root.IsDestroyed)
            {
                continue;
            }

            var found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Collects every component of type <typeparamref name="T"/> in the scene.</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        foreach (var root in _roots)
        {
            if (!root.IsDestroyed)
            {
                root.GetComponentsInChildren(into);
            }
        }
    }
}
