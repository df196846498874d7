namespace Mirvo.Engine.Assets;

/// <summary>
/// Reads package files from the local disk (the shipped folder, the cache) under the same bound as
/// a download: only a regular file of at most the given size. A symbolic link, a directory, a pipe
/// or a device is refused without being opened, so a read can neither block nor run on for ever.
/// </summary>
internal static class LocalFile
{
    /// <summary>
    /// The bytes of the file at <paramref name="path"/>; null when there is none there (with
    /// <paramref name="problem"/> null) or when it may not be read (with the reason).
    /// </summary>
    public static byte[]? Read(string path, long maxBytes, out string? problem)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
                return Refuse("a symbolic link, not a regular file", out problem);
            if (Directory.Exists(path))
                return Refuse("a directory, not a regular file", out problem);
            if (!info.Exists)
            {
                problem = null;
                return null;
            }
            // Pipes and devices report a length of 0, and no package file is empty: neither is opened.
            if (info.Length == 0)
                return Refuse("empty, or not a regular file", out problem);
            if (info.Length > maxBytes)
                return Refuse($"larger than {maxBytes} bytes", out problem);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            if (!stream.CanSeek || stream.Length != info.Length)
                return Refuse("not a regular file, or changed while it was read", out problem);
            byte[] bytes = new byte[info.Length];
            stream.ReadExactly(bytes);
            problem = null;
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(e.Message, out problem);
        }
    }

    /// <summary>Whether a regular file of exactly <paramref name="size"/> bytes lies at <paramref name="path"/>; nothing is opened.</summary>
    public static bool IsRegular(string path, long size)
    {
        try
        {
            var info = new FileInfo(path);
            return info.LinkTarget is null && info.Exists && info.Length == size;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static byte[]? Refuse(string reason, out string? problem)
    {
        problem = reason;
        return null;
    }
}
