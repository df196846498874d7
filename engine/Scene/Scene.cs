namespace Mirvo.Engine.Scene;

/// <summary>A named set of root objects; loading another scene destroys them, except those kept across loads.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name) => Name = name;

    /// <summary>The scene's name (its file name without extension, for a loaded scene).</summary>
    public string Name { get; }

    /// <summary>
    /// False when the scene's file, or a scene it includes, could not be read (each is an error on
    /// the engine log); the scene then holds what the readable files gave.
    /// </summary>
    public bool IsComplete { get; internal set; } = true;

    /// <summary>The root objects in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject root) => _roots.Add(root);

    internal void RemoveRoot(SceneObject root) => _roots.Remove(root);

    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.Transform.Parent is null)
        {
            if (!_roots.Contains(obj))
                _roots.Add(obj);
        }
        else
        {
            _roots.Remove(obj);
        }
    }
}
