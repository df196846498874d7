namespace Mirvo.Engine;

/// <summary>Anything the engine owns and a log entry can refer to: scene objects and components.</summary>
public abstract class EngineObject
{
    /// <summary>The object's name; for a component, the name of its scene object.</summary>
    public abstract string Name { get; set; }
}
