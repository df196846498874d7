using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Scene;

/// <summary>Scene files in a content folder of their own, for tests that load one.</summary>
internal static class SceneFiles
{
    public const string Name = "test";

    /// <summary>An engine over a new content folder whose scene <see cref="Name"/> is <paramref name="json"/>, with the test types findable; not loaded yet.</summary>
    public static HeadlessEngine Prepare(string json)
    {
        string content = Directory.CreateTempSubdirectory().FullName;
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", Name + ".json"), json);
        var host = new HeadlessEngine(content);
        host.Engine.Types.Add(typeof(SceneFiles).Assembly);
        return host;
    }

    /// <summary>An engine that has loaded <paramref name="json"/> as its scene.</summary>
    public static HeadlessEngine Load(string json)
    {
        HeadlessEngine host = Prepare(json);
        host.Engine.LoadScene(Name);
        return host;
    }
}
