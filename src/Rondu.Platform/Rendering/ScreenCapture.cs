using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Rendering;

/// <summary>Saves what was drawn as a PNG file.</summary>
public static class ScreenCapture
{
    /// <summary>Writes the last finished frame's game area to <paramref name="path"/>; false (logged) on failure.</summary>
    public static bool CaptureToPng(IRenderBackend backend, string path, bool withAlpha = false)
    {
        try
        {
            if (!backend.TryCaptureScreen(out var image) || image is null)
            {
                Log.Error($"Screen capture failed: the {backend.Name} backend has no finished frame.");
                return false;
            }
            PngEncoder.Save(image, path, withAlpha);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Screen capture to '{path}' failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes a render target's picture to <paramref name="path"/>; false (logged) on failure.</summary>
    public static bool CaptureToPng(IRenderBackend backend, RenderTexture texture, string path, bool withAlpha = false)
    {
        try
        {
            if (!backend.TryReadRenderTarget(texture.GetHandle(backend), out var image) || image is null)
            {
                Log.Error("Render target read-back failed.");
                return false;
            }
            PngEncoder.Save(image, path, withAlpha);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Capture to '{path}' failed: {e.Message}");
            return false;
        }
    }
}
