namespace Mirvo.Engine.Rendering;

/// <summary>How fog grows with distance; the numbers are what shaders receive.</summary>
public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}
