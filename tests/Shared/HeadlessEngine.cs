using Mirvo.Engine.Logging;

namespace Mirvo.Tests.Shared;

/// <summary>An engine without window or GPU, driven frame by frame with a fixed frame time, its log kept in memory.</summary>
public sealed class HeadlessEngine
{
    public const double Frame = 1.0 / 60.0;

    public HeadlessEngine(string? contentRoot = null)
    {
        Engine = new Mirvo.Engine.Engine(contentRoot ?? Mirvo.Engine.Resources.ContentRoot.BesideProgram);
        Engine.Log.AddSink(Log);
        Engine.Display.Resize(1280, 720);
    }

    public Mirvo.Engine.Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="frameTime"/> seconds each.</summary>
    public void Run(int count = 1, double frameTime = Frame)
    {
        for (int i = 0; i < count; i++)
            Engine.RunFrame(frameTime);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxFrames"/> have run; returns whether it holds.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 600, double frameTime = Frame)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            Engine.RunFrame(frameTime);
            if (!done())
                Thread.Sleep(0);
        }
        return done();
    }
}
