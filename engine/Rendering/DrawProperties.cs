using Mirvo.Engine.Scene;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Per-object property values that take precedence over the material's, without copying the material.
/// An object copy gets its own values, so changing them leaves the template alone.
/// </summary>
public sealed class DrawProperties : PropertyStore, ISceneCopyable
{
    object ISceneCopyable.CopyForObject(SceneObjectCopier copier)
    {
        var copy = new DrawProperties();
        CopyTo(copy);
        return copy;
    }
}
