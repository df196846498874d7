using System.Globalization;

namespace Mirvo.Desktop;

/// <summary>A window size in pixels, written as on the command line ("1280x720").</summary>
internal readonly record struct WindowSize(int Width, int Height)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
