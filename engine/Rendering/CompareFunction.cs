namespace Mirvo.Engine.Rendering;

/// <summary>The depth test of a pass: when a fragment passes against the stored depth.</summary>
public enum CompareFunction
{
    Never,
    Less,
    Equal,
    LEqual,
    Greater,
    NotEqual,
    GEqual,
    Always,
}
