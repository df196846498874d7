using Mirvo.Engine.Gui;

namespace Mirvo.Engine.Tests.Gui;

/// <summary>A fact that is skipped, saying why, on a machine without the CJK fallback font.</summary>
public sealed class CjkFontFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Installed = new(() =>
    {
        using FontFace? face = new FontLocator().FindCjk().Face;
        return face is not null;
    });

    public CjkFontFactAttribute()
    {
        if (!Installed.Value)
            Skip = "The CJK fallback font is not installed (Debian package fonts-droid-fallback).";
    }
}
