namespace Rickshaw.Platform;

/// <summary>Scenes registered by name, loaded synchronously or asynchronously, and the objects that survive loads.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static readonly Lock BuildersLock = new();

    /// <summary>The loaded scene (frames run its objects).</summary>
    public static Scene ActiveScene => Engine.Current.ActiveScene;

    /// <summary>The scene of objects that survive loads.</summary>
    public static Scene PersistentScene => Engine.Current.PersistentScene;

    /// <summary>Build scenes on a worker thread (the window does, so frames go on); headless builds on the main thread so runs replay exactly.</summary>
    public static bool BuildOnWorker { get; set; }

    /// <summary>Whether a built load may activate at this frame's end; null (the default, and after every new engine) lets it.</summary>
    /// <remarks>A replay sets it so that each scene activates on the frame it did in the recorded run, whichever thread built it there.</remarks>
    public static Func<bool>? ActivationGate { get; set; }

    /// <summary>Times the release of unreferenced assets was asked for.</summary>
    public static int UnloadRequests { get; private set; }

    /// <summary>Raised on the main thread after a scene has been activated.</summary>
    public static event Action<Scene>? SceneActivated;

    /// <summary>The names of the registered scenes.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (BuildersLock)
            {
                return Builders.Keys.Order(StringComparer.Ordinal).ToArray();
            }
        }
    }

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        lock (BuildersLock)
        {
            Builders[name] = build;
        }
    }

    /// <summary>Whether a scene of that name is registered.</summary>
    public static bool IsRegistered(string name)
    {
        lock (BuildersLock)
        {
            return Builders.ContainsKey(name);
        }
    }

    /// <summary>Builds and activates a scene at once, replacing the loaded one.</summary>
    public static void Load(string name) => Complete(LoadAsync(name));

    /// <summary>Waits for a load begun with <see cref="LoadAsync"/> to be built and activates it at once, as <see cref="Load"/> does.</summary>
    /// <remarks>The window begins its first scene this way before it opens, so that the two overlap.</remarks>
    public static void Complete(SceneLoadOperation op)
    {
        if (op.Error is not null)
        {
            throw new UnknownSceneException(op.Error);
        }

        op.Worker?.Wait();
        Engine.Current.ActivateLoaded(op);
    }

    /// <summary>Starts loading a scene; it replaces the loaded one at the end of a frame once built and permitted.</summary>
    public static SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        Action<Scene>? build;
        lock (BuildersLock)
        {
            Builders.TryGetValue(name, out build);
        }

        if (build is null)
        {
            op.Error = $"Unknown scene \"{name}\"; known scenes: {string.Join(", ", Names)}.";
            op.IsDone = true;
            Debug.Log(op.Error);
            return op;
        }

        if (BuildOnWorker)
        {
            // The one worker the game and platform start: the window's scene build, which touches
            // no live object (the activation joins it on the main thread).
#pragma warning disable RS0030
            op.Worker = Task.Run(() => Build(op, build, watched: null));
#pragma warning restore RS0030
        }
        else
        {
            Build(op, build, Engine.Current.ActiveScene);
        }

        Engine.Current.TrackLoad(op);
        return op;
    }

    /// <summary>Keeps an object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.Transform.Parent is not null)
        {
            root = root.Transform.Parent.GameObject;
        }

        if (root.Scene == PersistentScene)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        PersistentScene.AddRoot(root);
        root.Transform.SetSceneRecursive(PersistentScene);
    }

    /// <summary>Asks for assets nothing references to be released; the renderer and audio drop their unused caches.</summary>
    public static void UnloadUnusedAssets() => UnloadRequests++;

    internal static void RaiseActivated(Scene scene) => SceneActivated?.Invoke(scene);

    internal static void ResetForEngine()
    {
        UnloadRequests = 0;
        ActivationGate = null;
    }

    // A builder makes its objects in the scene it is handed and nowhere else. On the main thread
    // nothing but the builder runs while it builds, so a change to the loaded scene meanwhile is the
    // builder's: that build fails, naming both scenes. (On the worker the loaded scene runs its frames
    // meanwhile, so there is nothing to compare; the same builders run on the main thread headless.)
    private static void Build(SceneLoadOperation op, Action<Scene> build, Scene? watched)
    {
        var scene = new Scene(op.SceneName);
        var shapeBefore = watched?.ShapeVersion ?? 0;
        try
        {
            build(scene);
            if (watched is not null && watched.ShapeVersion != shapeBefore)
            {
                throw new InvalidOperationException($"its builder changed the loaded scene \"{watched.Name}\"; a builder makes its objects in the scene it is given");
            }

            SceneBindings.Check(scene);
            op.Built = scene;
        }
        catch (Exception e)
        {
            op.Error = $"Scene \"{op.SceneName}\" could not be built: {e.Message}";
            Debug.Log(op.Error);
        }
        finally
        {
            op.MarkBuilt();
        }
    }
}

/// <summary>Thrown by a synchronous load of a scene that is not registered or cannot be built.</summary>
public sealed class UnknownSceneException(string message) : Exception(message);
