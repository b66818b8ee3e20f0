namespace Rickshaw.Platform;

/// <summary>A named, tagged object of a scene: a transform, components and an active flag.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates a root object of <paramref name="scene"/>.</summary>
    public GameObject(Scene scene, string name)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene.AddRoot(this);
    }

    /// <summary>Creates an object under <paramref name="parent"/>, in the parent's scene.</summary>
    public GameObject(string name, GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Name = name;
        Transform = new Transform(this);
        Scene = parent.Scene;
        Transform.SetParent(parent.Transform, keepWorld: false);
    }

    /// <summary>The object's name; scenes find objects by it.</summary>
    public string Name { get; set; }

    /// <summary>The tag that tells zones apart ("DestinationPoint", "Ground", …).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's placement and its place in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The scene the object belongs to.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>Whether <see cref="Engine.Destroy"/> has removed the object.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents only.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (!_activeSelf || IsDestroyed)
            {
                return false;
            }

            var parent = Transform.Parent;
            return parent is null || parent.GameObject.ActiveInHierarchy;
        }
    }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Shows or hides the object and, with it, its children.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Scene.ShapeChanged();
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive && Scene.IsLive)
        {
            HierarchyActiveChanged(isActive);
        }
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds an existing, not yet attached component.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Collects every component of type <typeparamref name="T"/> on this object and below it.</summary>
    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
            {
                into.Add(match);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.GetComponentsInChildren(into);
        }
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public GameObject? FindChild(string name)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.Name == name)
            {
                return child;
            }

            var deeper = child.FindChild(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;

    private void Attach(Component component)
    {
        if (component.IsAttached)
        {
            throw new InvalidOperationException($"Component {component.GetType().Name} is already on {component.GameObject.Name}.");
        }

        component.Bind(this);
        _components.Add(component);
        Scene.ShapeChanged();
        if (Scene.IsLive && ActiveInHierarchy)
        {
            Engine.Current.Activate(component);
        }
    }

    internal void HierarchyActiveChanged(bool active)
    {
        foreach (var component in _components)
        {
            if (active)
            {
                Engine.Current.Activate(component);
            }
            else
            {
                component.Deactivated();
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child._activeSelf)
            {
                child.HierarchyActiveChanged(active);
            }
        }
    }

    /// <summary>Wakes every component of an active object and its active children (scene activation).</summary>
    internal void ActivateTree()
    {
        if (!_activeSelf)
        {
            return;
        }

        foreach (var component in _components)
        {
            // An earlier component's Awake may already have shown this object (and so woken and
            // enabled its components); waking them again would enable them twice.
            if (!component.IsAwake)
            {
                Engine.Current.Activate(component);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.ActivateTree();
        }
    }

    internal void DestroyTree()
    {
        if (IsDestroyed)
        {
            return;
        }

        Scene.ShapeChanged();
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            Transform.GetChild(i).GameObject.DestroyTree();
        }

        var wasActive = ActiveInHierarchy;
        foreach (var component in _components)
        {
            if (wasActive)
            {
                component.Deactivated();
            }

            component.Destroyed();
        }

        IsDestroyed = true;
    }
}
