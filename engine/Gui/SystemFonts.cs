namespace Mirvo.Engine.Gui;

/// <summary>The GUI's two fonts as fontconfig finds them: the Latin font and the CJK fallback.</summary>
/// <param name="Latin">The Latin font's lookup (<see cref="FontLocator.FindLatin"/>).</param>
/// <param name="Cjk">The CJK fallback's lookup (<see cref="FontLocator.FindCjk"/>).</param>
public sealed record SystemFonts(FontLookup Latin, FontLookup Cjk)
{
    /// <summary>
    /// Looks both fonts up off the calling thread and side by side: each waits for a fontconfig
    /// process, so together they cost one wait, and a host can start them before its window opens.
    /// </summary>
    public static async Task<SystemFonts> FindAsync(FontLocator? locator = null)
    {
        locator ??= new FontLocator();
        Task<FontLookup> latin = Task.Run(locator.FindLatin);
        Task<FontLookup> cjk = Task.Run(locator.FindCjk);
        return new SystemFonts(await latin.ConfigureAwait(false), await cjk.ConfigureAwait(false));
    }
}
