using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game.Frontend;

#pragma warning disable CA1051, IDE1006

/// <summary>The scene loader every scene carries: a loading screen whose bar fills with game time while the next scene loads.</summary>
public sealed class Loading : Behaviour
{
    /// <summary>The loading screen, hidden until a load starts.</summary>
    public GameObject loadingScreen = null!;

    /// <summary>The progress bar.</summary>
    public UiImage loadingSlider = null!;

    private bool _underWay;

    /// <summary>True once a load has been started from this scene.</summary>
    public bool IsLoading => _underWay;

    /// <summary>Goes to the named scene behind the loading screen.</summary>
    public void Scene(string name)
    {
        // The loading screen takes all input, but a key binding or a delayed call could still ask
        // again; a second load would race the first, so only the first request counts.
        if (_underWay)
        {
            Debug.Log("Scene " + name + " requested while a load is under way: ignored");
            return;
        }

        _underWay = true;
        StartRoutine(LoadScene(name));
        loadingScreen.SetActive(true);
        SceneManager.UnloadUnusedAssets();
    }

    /// <summary>Drives one load: the bar grows 0.3 per second of game time and the scene activates once the bar is full and the scene ready.</summary>
    public IEnumerator LoadScene(string name)
    {
        yield return null;
        var startFill = loadingSlider.Fill;
        var operation = SceneManager.LoadAsync(name);
        operation.AllowActivation = false;
        while (!operation.IsDone)
        {
            loadingSlider.Fill = loadingSlider.Fill + Time.Delta * 0.1f * 3f;
            if (operation.Progress >= 0.9f && loadingSlider.Fill == 1f)
            {
                operation.AllowActivation = true;
            }

            yield return null;
        }

        if (operation.Error is not null)
        {
            // The scene could not be loaded (the engine has logged why): give the player the screen
            // back, as it was, rather than a bar that never ends.
            Debug.Log("Loading " + name + " failed: back to " + GameObject.Scene.Name);
            loadingScreen.SetActive(false);
            loadingSlider.Fill = startFill;
            _underWay = false;
        }
    }
}
