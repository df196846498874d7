namespace Mirvo.Engine.Gui;

/// <summary>The result of looking a font up: the loaded font, or why there is none.</summary>
/// <param name="Face">The font, null when it was not found.</param>
/// <param name="Problem">Why the font is missing; null when it was found.</param>
public readonly record struct FontLookup(FontFace? Face, string? Problem)
{
    /// <summary>A lookup that found nothing, for the reason given.</summary>
    public static FontLookup Missing(string problem) => new(null, problem);
}
