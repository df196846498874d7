namespace Mirvo.Tests.Shared;

/// <summary>What a <see cref="RenderScene"/> starts with.</summary>
public enum RenderSceneContent
{
    /// <summary>Nothing: the test adds its own cameras and objects.</summary>
    Empty,

    /// <summary>The main camera alone.</summary>
    Camera,

    /// <summary>The main camera, the sun and the three objects.</summary>
    Full,
}
