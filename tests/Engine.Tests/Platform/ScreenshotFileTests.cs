/*
 * Checks that ScreenshotFile.Write returns null on success and a text naming the problem on
 * refusal, inside a temporary folder made for each test and deleted after it.
 */
using Mirvo.Engine.Platform;

namespace Mirvo.Engine.Tests.Platform;

public sealed class ScreenshotFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("mirvo-shot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_png_goes_into_an_existing_folder()
    {
        string path = Path.Combine(_folder, "shot.png");

        // Four bytes for each pixel, so 2 by 2 needs 16.
        Assert.Null(ScreenshotFile.Write(path, new byte[2 * 2 * 4], 2, 2));

        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(path)[..4]);
    }

    [Fact]
    public void A_folder_or_a_path_in_a_missing_folder_is_refused_and_nothing_is_made()
    {
        File.WriteAllText(Path.Combine(_folder, "file.txt"), "");
        // The target is a folder, lies under missing folders, or has a file where its folder
        // should be.
        string[] refused = [_folder, Path.Combine(_folder, "no", "such", "shot.png"), Path.Combine(_folder, "file.txt", "shot.png")];

        string?[] problems = [.. refused.Select(path => ScreenshotFile.Write(path, new byte[4], 1, 1))];

        Assert.Contains("is a folder", problems[0]);
        Assert.Contains($"the folder '{Path.Combine(_folder, "no", "such")}' of", problems[1]);
        Assert.Contains("does not exist", problems[2]);
        // Only the test's own file is left, so no missing folder was created.
        Assert.Equal([Path.Combine(_folder, "file.txt")], Directory.EnumerateFileSystemEntries(_folder));
    }
}
