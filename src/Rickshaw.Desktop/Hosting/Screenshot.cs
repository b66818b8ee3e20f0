using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>Writes what the window shows to a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>Saves the frame drawn so far (call before the buffers are swapped), creating the folder; failures are logged.</summary>
    public static bool Save(string file)
    {
        var path = Path.GetFullPath(file);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Screenshot: cannot create the folder for {LogText.Escape(path)} ({LogText.Escape(e.Message)})");
            return false;
        }

        // Pending batched shapes are still in raylib's buffer; draw them before reading the pixels back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // TakeScreenshot would drop the folder from the name; ExportImage writes where it is told.
            if (!Raylib.ExportImage(image, path))
            {
                Debug.Log($"Screenshot: could not write {LogText.Escape(path)}");
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Debug.Log($"Screenshot: {LogText.Escape(path)}");
        return true;
    }
}
