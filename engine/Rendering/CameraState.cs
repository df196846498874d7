namespace Mirvo.Engine.Rendering;

/// <summary>
/// Everything the pipeline keeps for one camera while it is drawn. One per nesting level and reused,
/// so a camera drawn from inside another camera's drawing never touches the outer camera's state.
/// </summary>
internal sealed class CameraState
{
    public Camera Camera { get; set; } = null!;
    public CullResults Cull { get; } = new();
    public List<RenderPass> Passes { get; } = [];

    /// <summary>The camera's temporaries by property identifier; all are freed when the camera is done.</summary>
    public Dictionary<int, TargetTexture> Temporaries { get; } = [];

    public CameraFrame Frame { get; set; }
    public BoundTargets Bound { get; set; }
    public bool Started { get; set; }

    /// <summary>Whether the camera's data or a queued pass asked for "_CameraDepthTexture".</summary>
    public bool RequiresDepthTexture { get; set; }

    /// <summary>Whether the camera's data or a queued pass asked for "_CameraOpaqueTexture".</summary>
    public bool RequiresOpaqueTexture { get; set; }

    /// <summary>Index of the first queued pass that has not run yet.</summary>
    public int NextPass { get; set; }

    /// <summary>True when the post-processing stage left its mapping for the present to draw with its own.</summary>
    public bool CurveAtPresent { get; set; }

    /// <summary>Profiling samples opened by the camera's lists and not yet closed.</summary>
    public int OpenSamples { get; set; }
}
