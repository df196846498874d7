using Mirvo.Engine.Volumes;

namespace Mirvo.Engine.Rendering;

/// <summary>What a pass may know of the camera being drawn.</summary>
public readonly struct CameraFrame
{
    public Camera Camera { get; init; }

    public CameraKind Kind => Camera.Kind;

    /// <summary>The descriptor of the camera's colour target.</summary>
    public TargetDesc Target { get; init; }

    public bool PostProcessing => Camera.PostProcessing;

    /// <summary>True when this camera is the world's main camera.</summary>
    public bool IsMainCamera { get; init; }

    public CullResults Cull { get; init; }

    /// <summary>The renderer configuration drawing the camera.</summary>
    public Renderer Renderer { get; init; }

    /// <summary>The volume stack, blended for this camera before its passes were asked for.</summary>
    public VolumeStack Volumes { get; init; }

    /// <summary>The camera's colour target ("_CameraColorTexture").</summary>
    public TargetHandle CameraColor => Renderer.CameraColorTarget;

    /// <summary>The camera's depth target ("_CameraDepthAttachment").</summary>
    public TargetHandle CameraDepth => Renderer.CameraDepthTarget;
}
