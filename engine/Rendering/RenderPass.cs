using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// A step of a camera's drawing at a numbered pipeline event (<see cref="PipelineEvent"/>).
/// <para>
/// Per camera the pipeline calls <see cref="SetupCamera"/> on every queued pass, then for each pass
/// in event order <see cref="Configure"/>, binds its targets (the camera colour and depth unless it
/// configured others) with its clears and calls <see cref="Execute"/>; when the camera is done it
/// calls <see cref="CleanupCamera"/> on every pass.
/// </para>
/// </summary>
public abstract class RenderPass
{
    private TargetHandle _color0, _color1, _color2, _color3, _depth;
    private int _colorCount;

    protected RenderPass(string name) => Name = name;

    /// <summary>Names the pass's debug group.</summary>
    public string Name { get; set; }

    /// <summary>The pipeline event the pass runs at; equal events keep their enqueue order.</summary>
    public int Event { get; set; } = PipelineEvent.AfterOpaques;

    /// <summary>What the pass asked the pipeline to prepare.</summary>
    public PassInput Input { get; private set; }

    internal ClearFlags Clears { get; private set; }
    internal Color ClearColor { get; private set; }

    /// <summary>Before any pass of the camera executes; the list runs right after every pass's set-up.</summary>
    public virtual void SetupCamera(CommandList commands, in CameraFrame frame)
    {
    }

    /// <summary>Just before <see cref="Execute"/>: allocate targets and configure them; the list runs before binding.</summary>
    public virtual void Configure(CommandList commands, in TargetDesc cameraTarget)
    {
    }

    /// <summary>Draws, with the pass's targets bound.</summary>
    public abstract void Execute(RenderContext context, in CameraFrame frame);

    /// <summary>When the camera is done, for every queued pass; release what the pass kept for the camera.</summary>
    public virtual void CleanupCamera(CommandList commands)
    {
    }

    /// <summary>Draws into <paramref name="color"/> with <paramref name="depth"/> (none: the colour target's own depth buffer).</summary>
    protected void ConfigureTarget(TargetHandle color, TargetHandle depth = default)
    {
        _color0 = color;
        _colorCount = 1;
        _depth = depth;
    }

    /// <summary>Draws into up to four colour targets with one depth target.</summary>
    protected void ConfigureTarget(ReadOnlySpan<TargetHandle> colors, TargetHandle depth)
    {
        if (colors.Length is < 1 or > 4)
            throw new ArgumentException("One to four colour targets can be configured.", nameof(colors));
        _color0 = colors[0];
        _color1 = colors.Length > 1 ? colors[1] : default;
        _color2 = colors.Length > 2 ? colors[2] : default;
        _color3 = colors.Length > 3 ? colors[3] : default;
        _colorCount = colors.Length;
        _depth = depth;
    }

    /// <summary>Clears the pass's targets when they are bound.</summary>
    protected void ConfigureClear(ClearFlags clear, Color color)
    {
        Clears = clear;
        ClearColor = color;
    }

    /// <summary>Asks for the depth or opaque copies of the camera (replacing an earlier request).</summary>
    public void ConfigureInput(PassInput input) => Input = input;

    /// <summary>Back to the defaults before each configure: camera targets, no clear.</summary>
    internal void ResetTargets()
    {
        _colorCount = 0;
        _depth = default;
        Clears = ClearFlags.None;
    }

    /// <summary>Records binding the configured targets, or <paramref name="frame"/>'s camera targets.</summary>
    internal void RecordBind(CommandList commands, in CameraFrame frame)
    {
        if (_colorCount == 0)
        {
            commands.SetRenderTarget(frame.CameraColor, frame.CameraDepth);
        }
        else
        {
            Span<TargetHandle> colors = [_color0, _color1, _color2, _color3];
            commands.SetRenderTarget(colors[.._colorCount], _depth);
        }
        if (Clears != ClearFlags.None)
            commands.ClearRenderTarget((Clears & ClearFlags.Depth) != 0, (Clears & ClearFlags.Color) != 0, ClearColor);
    }
}
