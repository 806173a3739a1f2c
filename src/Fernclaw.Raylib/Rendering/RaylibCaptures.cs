using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Fernclaw.Raylib;

/// <summary>
/// Keeps raylib's own F12 capture out of the player's folders. Raylib checks F12 inside
/// <c>EndDrawing</c> and saves "screenshotNNN.png" (numbered from 000 in each run, so over the
/// last run's files) into the folder that was the working directory when the window opened; the
/// game saves its own F12 picture under the data folder. So the window opens with a scratch folder
/// of ours as the working directory, raylib's pictures are deleted from it as they come, and the
/// folder goes when the window closes. Like the window itself, there is one per process.
/// </summary>
internal static class RaylibCaptures
{
    static string? scratch;

    /// <summary>Opens raylib's window with the scratch folder as the working directory for the call.</summary>
    public static void InitWindow(int width, int height, string title)
    {
        string home = Environment.CurrentDirectory;
        scratch ??= Create();
        bool moved = scratch is not null && Move(scratch);
        try { RL.InitWindow(width, height, title); }
        finally
        {
            if (moved) Move(home);
        }
    }

    /// <summary>After a frame ended: raylib saved a picture if it saw F12, so clear it away.</summary>
    public static void AfterFrame()
    {
        if (scratch is null || !RL.IsKeyPressed(KeyboardKey.F12)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(scratch)) File.Delete(f);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The window has closed: the scratch folder goes.</summary>
    public static void WindowClosed()
    {
        if (scratch is null) return;
        try { Directory.Delete(scratch, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        scratch = null;
    }

    static string? Create()
    {
        try { return Directory.CreateTempSubdirectory("fernclaw-raylib-").FullName; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    static bool Move(string folder)
    {
        try
        {
            Environment.CurrentDirectory = folder;
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
