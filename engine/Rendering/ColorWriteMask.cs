namespace Mirvo.Engine.Rendering;

/// <summary>The colour channels a pass writes.</summary>
[Flags]
public enum ColorWriteMask
{
    None = 0,
    Red = 1,
    Green = 2,
    Blue = 4,
    Alpha = 8,
    All = Red | Green | Blue | Alpha,
}
