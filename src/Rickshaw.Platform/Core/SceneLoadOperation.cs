namespace Rickshaw.Platform;

/// <summary>An asynchronous scene load: build, then activation once permitted.</summary>
public sealed class SceneLoadOperation
{
    private volatile bool _built;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>Whether the new scene may replace the loaded one; set it false to hold it at 0.9.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>0 while building, 0.9 once built (held there while activation is withheld), 1 once activated.</summary>
    public float Progress => IsDone ? 1f : _built ? 0.9f : 0f;

    /// <summary>True once the scene has been activated, or the load failed.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; internal set; }

    internal Scene? Built { get; set; }

    internal Task? Worker { get; set; }

    internal bool IsBuilt => _built;

    internal void MarkBuilt() => _built = true;
}
