namespace Rickshaw.Desktop;

/// <summary>Told about every frame the window shows, once it is on the screen (the frame-time benchmark listens).</summary>
internal interface IFrameObserver
{
    /// <summary>A frame was shown: the seconds its work took (not counting the wait for the next frame) and the renderer that drew its 3D view.</summary>
    void FrameShown(double workSeconds, SceneRenderer scene);

    /// <summary>Where to save a picture of the frame being drawn, or null; asked before it is shown.</summary>
    string? ScreenshotPath();
}
