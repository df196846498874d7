namespace Mirvo.Engine.Rendering;

/// <summary>The textures a framebuffer object binds; framebuffers are cached by it.</summary>
internal readonly record struct FramebufferKey(TargetTexture? Color0, TargetTexture? Color1, TargetTexture? Color2, TargetTexture? Color3, TargetTexture? Depth)
{
    public bool Uses(TargetTexture texture) =>
        ReferenceEquals(Color0, texture) || ReferenceEquals(Color1, texture) || ReferenceEquals(Color2, texture)
        || ReferenceEquals(Color3, texture) || ReferenceEquals(Depth, texture);
}
