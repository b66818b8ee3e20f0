using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Scenes;

// The window builds each scene on a worker while the one on screen goes on running: a builder that
// reached past the scene it is given would change a live scene from another thread.
public sealed class WorkerBuildTests : IDisposable
{
    private readonly Rickshaw.Testing.Session _run = new();

    public WorkerBuildTests() => GameScenes.RegisterAll();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(GameScenes.MainMenu, GameScenes.LevelSelection)]
    [InlineData(GameScenes.LevelSelection, GameScenes.Gameplay)]
    [InlineData(GameScenes.Gameplay, GameScenes.MainMenu)]
    public void A_scene_built_on_the_worker_leaves_the_loaded_one_as_it_was(string loaded, string next)
    {
        _run.Load(loaded);
        _run.Step(3);
        var live = SceneManager.ActiveScene;
        var shape = live.ShapeVersion;
        var roots = live.RootObjects.ToArray();

        SceneManager.BuildOnWorker = true;
        var op = SceneManager.LoadAsync(next);
        Assert.True(SpinWait.SpinUntil(() => op.Progress >= 0.9f, TimeSpan.FromSeconds(60)), $"{next} was not built");

        Assert.Null(op.Error);
        Assert.Equal(shape, live.ShapeVersion);
        Assert.Equal(roots, live.RootObjects);
        SceneManager.Complete(op);
        Assert.Equal(next, SceneManager.ActiveScene.Name);
        Assert.All(SceneManager.ActiveScene.RootObjects, o => Assert.Same(SceneManager.ActiveScene, o.Scene));
    }
}
