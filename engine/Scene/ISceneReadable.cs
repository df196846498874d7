using System.Text.Json;

namespace Mirvo.Engine.Scene;

/// <summary>
/// A member value that reads itself from a scene or configuration file in place, keeping what its
/// constructor set up (bounds, defaults) instead of being replaced by a new instance.
/// </summary>
public interface ISceneReadable
{
    /// <summary>Takes what <paramref name="json"/> says; problems go to <paramref name="context"/>.</summary>
    void ReadFrom(JsonElement json, SceneValueReader reader, SceneReadContext context, string where);
}
