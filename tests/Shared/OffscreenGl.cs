using System.Collections.Concurrent;
using Mirvo.Engine.Platform;

namespace Mirvo.Tests.Shared;

/// <summary>
/// One offscreen GL context for the whole test run, owned by a dedicated thread: a GL context
/// belongs to one thread, so every test hands its GL work to <see cref="Run{T}"/>.
/// </summary>
public sealed class OffscreenGl : IDisposable
{
    public const int Width = 256;
    public const int Height = 256;

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private SdlGlWindow? _window;
    private Exception? _startFailure;

    public OffscreenGl()
    {
        using var started = new ManualResetEventSlim();
        _thread = new Thread(() => Loop(started)) { IsBackground = true, Name = "offscreen GL" };
        _thread.Start();
        started.Wait();
    }

    /// <summary>Runs <paramref name="work"/> on the GL thread and returns its result (rethrowing its failure).</summary>
    public T Run<T>(Func<SdlGlWindow, T> work)
    {
        if (_startFailure is not null)
            throw new InvalidOperationException("The offscreen GL context did not start.", _startFailure);
        T result = default!;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try { result = work(_window!); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure is not null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        return result;
    }

    /// <summary>Runs <paramref name="work"/> on the GL thread.</summary>
    public void Run(Action<SdlGlWindow> work) => Run(w => { work(w); return 0; });

    private void Loop(ManualResetEventSlim started)
    {
        try
        {
            _window = SdlGlWindow.Open("tests", Width, Height, headless: true);
        }
        catch (Exception e)
        {
            _startFailure = e;
        }
        started.Set();
        foreach (Action item in _work.GetConsumingEnumerable())
            item();
        _window?.Dispose();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join();
        _work.Dispose();
    }
}

/// <summary>Tests that draw on the real GL device share one context and never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OpenGlCollection : ICollectionFixture<OffscreenGl>
{
    public const string Name = "OpenGL";
}
