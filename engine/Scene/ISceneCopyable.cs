namespace Mirvo.Engine.Scene;

/// <summary>A stored value that makes its own counterpart when the object holding it is copied.</summary>
internal interface ISceneCopyable
{
    /// <summary>The copy's value; scene references inside it go through <paramref name="copier"/>.</summary>
    object CopyForObject(SceneObjectCopier copier);
}
