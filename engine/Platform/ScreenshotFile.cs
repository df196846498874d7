using StbImageWriteSharp;

namespace Mirvo.Engine.Platform;

/// <summary>
/// Writes a frame as a PNG file. The file goes into a folder that already exists: nothing else is
/// created, so a mistyped path never leaves a tree of folders behind.
/// </summary>
public static class ScreenshotFile
{
    /// <summary>Why a PNG cannot be written at <paramref name="path"/>, or null when it can be tried.</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return "a screenshot needs a file path, for example out.png";
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable file path ({e.Message})";
        }
        if (Directory.Exists(full))
            return $"'{path}' is a folder; give a file path in it, such as {Path.Combine(path, "screenshot.png")}";
        string? folder = Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder))
            return $"the folder '{folder}' of '{path}' does not exist; create it first or choose another path";
        return null;
    }

    /// <summary>
    /// Writes <paramref name="rgba"/> (rows top first) to <paramref name="path"/>; returns why it was
    /// not written, or null when it was.
    /// </summary>
    public static string? Write(string path, byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (Problem(path) is { } problem)
            return problem;
        try
        {
            using FileStream file = File.Create(path);
            new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, file);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{path}' cannot be written: {e.Message.TrimEnd('.')}";
        }
    }
}
