namespace Mirvo.Desktop.Tests;

/// <summary>
/// The deterministic frame of every demo scene, and of <see cref="RepeatedScene"/> a second time.
/// The runs are processes of their own, so they run at the same time; a fixed step makes their
/// frames independent of how the machine shares its time between them.
/// </summary>
public sealed class DemoFrames : IAsyncLifetime
{
    /// <summary>The scene run twice: it draws random cubes and Voronoi regions and shows the frame time.</summary>
    public const string RepeatedScene = "scripts";

    private readonly Dictionary<string, AppRun> _runs = [];

    /// <summary>The second run of <see cref="RepeatedScene"/>.</summary>
    public AppRun Repeated { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        AppRun[] done = await Task.WhenAll([.. DemoScenes.Names.Select(AppRun.DemoFrameAsync), AppRun.DemoFrameAsync(RepeatedScene)]);
        for (int i = 0; i < DemoScenes.Names.Count; i++)
            _runs[DemoScenes.Names[i]] = done[i];
        Repeated = done[^1];
    }

    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>The run of <paramref name="scene"/>.</summary>
    public AppRun Of(string scene) => _runs[scene];
}
