using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Volumes;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Draws an engine's cameras every frame, in depth order, each through the same per-camera order:
/// camera-begin event; the volume stack blended for the camera; culling; renderer features enqueue
/// their passes (stable sort by event); camera set-up (targets, clears, globals, every pass's set-up);
/// the passes in event order, with the built-in stages of the stage table before the first pass
/// whose event reaches theirs (<see cref="PipelineEvent"/>); present; every pass's clean-up; free
/// what the camera left allocated.
/// <para>
/// A camera with no pixels is skipped. A camera can also be drawn on demand
/// (<see cref="RenderWorld.RenderCamera"/>), also from inside another camera's camera-begin listener
/// or pass; the outer camera's state is kept apart and its globals are set again afterwards.
/// </para>
/// </summary>
public sealed class CameraPipeline : IFrameRenderer, IDisposable
{
    private static readonly int ScreenPixelsId = ShaderIds.Get("_ScreenPixels");
    private static readonly int TimeParamsId = ShaderIds.Get("_TimeParams");

    private readonly Engine _engine;
    private readonly RenderWorld _world;
    private readonly RenderContext _context;
    private readonly List<Renderer> _renderers = [new Renderer("Default")];
    private readonly List<Camera> _ordered = [];
    private readonly ReportedFailures _passFailures = new();
    private readonly CameraSetupStage _setup;
    private readonly PipelineStage[] _stages;
    private readonly HashSet<int> _reportedIndices = [];
    private readonly ShaderWarmup _warmup;
    private float _renderScale = 1f;
    private bool _inFrame;
    private bool _reportedLeak;
    private int _openStages;

    /// <summary>Attaches a pipeline drawing <paramref name="engine"/>'s world on <paramref name="device"/>.</summary>
    public CameraPipeline(Engine engine, IGraphicsDevice device)
    {
        _engine = engine;
        _world = engine.Rendering;
        Device = device;
        _setup = new CameraSetupStage(_passFailures);
        _context = new RenderContext(_world, device, engine.Log) { CopyMaterial = _world.CreateEngineMaterial("Hidden/Mirvo/Copy") };
        Material? final = _world.CreateEngineMaterial("Hidden/Mirvo/Final");
        var postProcess = new PostProcessStage(final, _world.Globals);
        // The built-in stages in camera order; each runs before the first pass whose event reaches its own.
        _stages =
        [
            new(PipelineEvent.AfterOpaques, "Opaques", new OpaqueStage()),
            new(PipelineEvent.AfterSkybox, "Skybox", new SkyboxStage()),
            new(PipelineEvent.AfterSkybox, "Camera Textures", new CameraTextureCopyStage()),
            new(PipelineEvent.AfterTransparents, "Transparents", new TransparentStage()),
            new(PipelineEvent.PostProcessing, "Post-processing", postProcess),
            new(int.MaxValue, "Present", new PresentStage(final, postProcess)),
        ];
        _warmup = new ShaderWarmup(_world, device, [final, _context.CopyMaterial]);
        _world.Pipeline = this;
        _world.TexturePool.Device = device;
    }

    /// <summary>
    /// A pipeline on the OpenGL device of the current context, presenting to the window, with the
    /// renderers of content/renderers/ (<see cref="LoadRenderers"/>).
    /// </summary>
    public static CameraPipeline CreateForWindow(Engine engine, GL gl)
    {
        var pipeline = new CameraPipeline(engine, new GlDevice(gl, engine.Log));
        pipeline.LoadRenderers();
        return pipeline;
    }

    public IGraphicsDevice Device { get; }

    /// <summary>The smallest and largest render scale.</summary>
    public const float MinRenderScale = 0.1f, MaxRenderScale = 2f;

    /// <summary>
    /// The factor on the pixel size at which cameras that present to the window draw (their colour
    /// and depth targets, and so every pass's camera descriptor); presenting stretches the image to
    /// the window. A camera with a target texture, and a scene-view camera, draws at its pixel size.
    /// Set from pipeline.json by <see cref="LoadRenderers"/>; kept within <see cref="MinRenderScale"/>
    /// to <see cref="MaxRenderScale"/>.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? ClampRenderScale(value) : 1f;
    }

    /// <summary>The renderer configurations cameras choose by index (<see cref="CameraPipelineData.RendererIndex"/>); index 0 always exists.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>
    /// GPU time of each built-in stage and each pass of the latest frame whose timer results have
    /// all come back (a few frames behind on OpenGL; zero times on the recording device), in the
    /// order they began; a pass's time includes the cameras drawn inside it. The table is reused,
    /// not reallocated.
    /// </summary>
    public IReadOnlyList<PassTiming> PassTimings => Device.PassTimings;

    internal int WindowWidth => _engine.Display.Width;
    internal int WindowHeight => _engine.Display.Height;

    /// <summary>Replaces the renderer list and builds every renderer; an empty list keeps one empty default renderer.</summary>
    public void SetRenderers(IReadOnlyList<Renderer> renderers)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        _renderers.Clear();
        _reportedIndices.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].Build(_world);
            _renderers.Add(renderers[i]);
        }
        if (_renderers.Count == 0)
            _renderers.Add(new Renderer("Default"));
    }

    /// <summary>Reads the pipeline configuration (<see cref="RendererConfigurationLoader"/>): takes its render scale and builds its renderers.</summary>
    public void LoadRenderers()
    {
        PipelineConfiguration configuration = RendererConfigurationLoader.Load(_engine);
        RenderScale = configuration.RenderScale;
        SetRenderers(configuration.Renderers);
    }

    internal static float ClampRenderScale(float scale) => Math.Clamp(scale, MinRenderScale, MaxRenderScale);

    /// <summary>Builds every renderer again: each active feature's <see cref="RendererFeature.Create"/> runs anew.</summary>
    public void Rebuild()
    {
        for (int i = 0; i < _renderers.Count; i++)
            _renderers[i].Build(_world);
    }

    /// <inheritdoc />
    public void RenderFrame(Engine engine)
    {
        _inFrame = true;
        Device.BeginFrame(WindowWidth, WindowHeight);
        try
        {
            SetFrameGlobals();
            OrderCameras();
            for (int i = 0; i < _ordered.Count; i++)
                RenderCamera(_ordered[i]);
            _warmup.Run();
        }
        finally
        {
            _ordered.Clear();
            Device.EndFrame();
            _world.TexturePool.EndFrame();
            _inFrame = false;
        }
    }

    /// <summary>Draws one camera now through the whole per-camera order.</summary>
    public void RenderCamera(Camera camera)
    {
        if (camera.PixelWidth <= 0 || camera.PixelHeight <= 0 || camera.IsDestroyed)
            return;
        bool ownFrame = !_inFrame;
        if (ownFrame)
        {
            // A camera drawn outside a frame is a frame of its own: the device's state and the frame's
            // globals. The cameras it draws in turn belong to that frame: a frame begun or ended in the
            // middle of it would leave the device's state (winding, bindings, timers) wrong for the rest.
            _inFrame = true;
            Device.BeginFrame(WindowWidth, WindowHeight);
            SetFrameGlobals();
        }
        int listsOut = CommandListPool.Outstanding;
        int stagesOpen = _openStages;
        CameraState state = _context.PushCamera(camera);
        try
        {
            _world.CameraBegin.Raise(new CameraBegin(_context, camera));
            Device.PushGroup(camera.Name);
            try
            {
                DrawCamera(state);
            }
            finally
            {
                // A stage that failed left its group open; close it before the camera's own.
                while (_openStages > stagesOpen)
                    EndStage();
                Device.PopGroup();
            }
        }
        finally
        {
            _context.PopCamera();
            CheckListsReturned(camera, listsOut);
            RestoreOuterCamera();
            if (ownFrame)
            {
                Device.EndFrame();
                _world.TexturePool.EndFrame();
                _inFrame = false;
            }
        }
    }

    private void DrawCamera(CameraState state)
    {
        Camera camera = state.Camera;
        CameraPipelineData? data = camera.PipelineData;
        Renderer renderer = RendererAt(data?.RendererIndex ?? 0, camera);
        _engine.Volumes.Blend();
        state.Cull.Cull(_world.Drawers, camera.WorldToView, camera.Projection, camera.CullingMask);
        var frame = new CameraFrame
        {
            Camera = camera,
            Target = new TargetDesc(ScaledSize(camera, camera.PixelWidth), ScaledSize(camera, camera.PixelHeight), camera.Hdr ? TextureFormat.Rgba16F : TextureFormat.Rgba8, 32),
            IsMainCamera = ReferenceEquals(camera, _world.MainCamera),
            Cull = state.Cull,
            Renderer = renderer,
            Volumes = _engine.Volumes,
        };
        state.Frame = frame;
        renderer.CollectPasses(state.Passes, frame);
        // Stable: passes of equal events keep their enqueue order.
        StableSort.Sort(state.Passes, static (a, b) => a.Event.CompareTo(b.Event));
        PassInput inputs = CollectInputs(state.Passes);
        state.RequiresDepthTexture = (data?.RequiresDepthTexture ?? false) || (inputs & PassInput.Depth) != 0;
        state.RequiresOpaqueTexture = (data?.RequiresOpaqueTexture ?? false) || (inputs & PassInput.Color) != 0;
        // Before set-up, not before configure: a pass may configure its targets in either.
        for (int i = 0; i < state.Passes.Count; i++)
            state.Passes[i].ResetTargets();

        Stage("Camera Setup");
        _setup.Render(_context, frame, state.Passes);
        EndStage();
        state.Started = true;
        try
        {
            DrawStagesAndPasses(state, frame);
        }
        finally
        {
            // Passes release what they kept for the camera even when a stage failed.
            CleanupPasses(state.Passes);
        }
    }

    private void DrawStagesAndPasses(CameraState state, in CameraFrame frame)
    {
        int next = 0;
        for (int i = 0; i < _stages.Length; i++)
        {
            ref readonly PipelineStage stage = ref _stages[i];
            next = RunPasses(state, next, stage.Event);
            state.NextPass = next;
            Stage(stage.Name);
            stage.Stage.Render(_context, frame);
            EndStage();
        }
    }

    /// <summary>A pixel count of <paramref name="camera"/> at the render scale, when the scale applies to it; at least one pixel.</summary>
    private int ScaledSize(Camera camera, int pixels)
    {
        if (camera.TargetTexture is not null || camera.Kind == CameraKind.SceneView || _renderScale == 1f)
            return pixels;
        return Math.Max(1, (int)(pixels * _renderScale));
    }

    /// <summary>The renderer at <paramref name="index"/>; out of range is renderer 0, reported once per index.</summary>
    private Renderer RendererAt(int index, Camera camera)
    {
        if ((uint)index < (uint)_renderers.Count)
            return _renderers[index];
        if (_reportedIndices.Add(index))
            _engine.Log.Warning($"Camera '{camera.Name}' asks for renderer {index}, but there are {_renderers.Count}; it uses renderer 0.", camera);
        return _renderers[0];
    }

    /// <summary>Every command list taken while a camera was drawn must be back in the pool when it is done.</summary>
    private void CheckListsReturned(Camera camera, int outstandingBefore)
    {
        int leaked = CommandListPool.Outstanding - outstandingBefore;
        if (leaked <= 0 || _reportedLeak)
            return;
        _reportedLeak = true;
        _engine.Log.Warning($"Camera '{camera.Name}' took {leaked} command list(s) from the pool and did not return them; a pass is missing a CommandListPool.Release.", camera);
    }

    /// <summary>Runs the queued passes from <paramref name="next"/> whose event is below <paramref name="limit"/>; returns the first one not run.</summary>
    private int RunPasses(CameraState state, int next, int limit)
    {
        List<RenderPass> passes = state.Passes;
        for (; next < passes.Count && passes[next].Event < limit; next++)
        {
            RenderPass pass = passes[next];
            Device.PushGroup(pass.Name);
            Device.BeginPassTiming(state.Camera.Name, pass.Name);
            CommandList commands = CommandListPool.Get();
            try
            {
                pass.Configure(commands, state.Frame.Target);
                pass.RecordBind(commands, state.Frame);
                _context.Execute(commands);
                pass.Execute(_context, state.Frame);
            }
            catch (Exception e)
            {
                // One failing pass must not stop the camera or unbalance the device's groups; a pass
                // failing every frame is reported once per exception type, not every frame.
                ReportPassFailure(pass, e);
            }
            finally
            {
                CommandListPool.Release(commands);
                Device.EndPassTiming();
                Device.PopGroup();
            }
        }
        return next;
    }

    private void CleanupPasses(List<RenderPass> passes)
    {
        CommandList commands = CommandListPool.Get("Camera Cleanup");
        for (int i = 0; i < passes.Count; i++)
        {
            try
            {
                passes[i].CleanupCamera(commands);
            }
            catch (Exception e)
            {
                ReportPassFailure(passes[i], e);
            }
        }
        _context.Execute(commands);
        CommandListPool.Release(commands);
    }

    private void ReportPassFailure(RenderPass pass, Exception exception)
    {
        if (_passFailures.Add(pass, exception))
            _engine.Log.WriteException(exception);
    }

    /// <summary>After a camera drawn inside another, puts back the outer camera's globals and targets.</summary>
    private void RestoreOuterCamera()
    {
        if (_context.Camera is null || !_context.Current.Started)
            return;
        CameraSetupStage.ApplyCameraGlobals(_context, _context.Current.Frame);
        _context.PublishTemporaries();
        BoundTargets bound = _context.Current.Bound;
        if (!bound.IsEmpty)
            _context.Bind(bound);
    }

    private void SetFrameGlobals()
    {
        int width = Math.Max(1, WindowWidth), height = Math.Max(1, WindowHeight);
        _world.Globals.SetVector(ScreenPixelsId, new Vector4(width, height, 1f / width, 1f / height));
        FrameClock clock = _engine.Clock;
        _world.Globals.SetVector(TimeParamsId, new Vector4((float)clock.Time, clock.DeltaTime, (float)clock.UnscaledTime, clock.FrameCount));
    }

    /// <summary>Enabled, active cameras by depth; equal depths keep their enable order.</summary>
    private void OrderCameras()
    {
        _ordered.Clear();
        IReadOnlyList<Camera> cameras = _world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera camera = cameras[i];
            if (camera.IsActive)
                _ordered.Add(camera);
        }
        StableSort.Sort(_ordered, static (a, b) => a.Depth.CompareTo(b.Depth));
    }


    private static PassInput CollectInputs(List<RenderPass> passes)
    {
        PassInput inputs = PassInput.None;
        for (int i = 0; i < passes.Count; i++)
            inputs |= passes[i].Input;
        return inputs;
    }

    private void Stage(string name)
    {
        Device.PushGroup(name);
        Device.BeginPassTiming(_context.Camera?.Name ?? string.Empty, name);
        _openStages++;
    }

    private void EndStage()
    {
        _openStages--;
        Device.EndPassTiming();
        Device.PopGroup();
    }

    public void Dispose()
    {
        if (ReferenceEquals(_world.Pipeline, this))
            _world.Pipeline = null;
        Device.Dispose();
    }
}
