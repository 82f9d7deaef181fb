using StarlightDice.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace StarlightDice.Engine.Raylib;

/// <summary>Screenshots of the whole window (<c>--screenshot PATH</c>).</summary>
public static class DesktopScreenshot
{
    /// <summary>Writes the frame drawn so far as a PNG; false (logged in one line) when it cannot be written.</summary>
    public static bool Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            if (!RL.ExportImage(image, full))
            {
                Log.Error($"The screenshot could not be written to {full}.");
                return false;
            }
            else
            {
                Log.Info($"Screenshot saved: {full}");
                return true;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be written to {path}: {ex.Message}");
            return false;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
