namespace Rickshaw.Platform;

/// <summary>
/// The check that closes every scene build: each name a scene calls by (a button's operation, a
/// timeline's events, a path's arrivals) resolves to a call, or the build fails naming the object
/// and the name. Buttons and timelines resolve as they are bound; paths are checked here, once their
/// target and name are both set.
/// </summary>
public static class SceneBindings
{
    /// <summary>Throws <see cref="InvalidOperationException"/> for the first binding that calls nothing.</summary>
    public static void Check(Scene scene)
    {
        var followers = new List<PathFollower>();
        scene.FindObjectsOfType(followers);
        foreach (var follower in followers)
        {
            follower.CheckBindings();
        }
    }
}
