using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Scene;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// A viewpoint the pipeline draws: enabled cameras render every frame in <see cref="Depth"/> order; a
/// disabled one only when asked (<see cref="RenderWorld.RenderCamera"/>).
/// <para>
/// The camera looks along its object's +z. Its view matrix maps the left-handed world into a
/// right-handed view space looking down -z; its projection maps view space to OpenGL clip space
/// (depth -1 to 1). Both follow the transform and settings unless overridden.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    private Matrix4x4? _worldToView;
    private Matrix4x4? _projection;

    public CameraKind Kind = CameraKind.Game;

    /// <summary>Marks the scene's main camera (the first enabled one so marked is <see cref="RenderWorld.MainCamera"/>).</summary>
    public bool Main;

    /// <summary>Layers drawn, one bit per layer.</summary>
    public int CullingMask = -1;

    /// <summary>Render order: lower depths render first.</summary>
    public float Depth;

    /// <summary>Where the image goes; null presents to the window.</summary>
    public TargetTexture? TargetTexture;

    /// <summary>Renders into a half-float colour, so values above 1 survive until post-processing.</summary>
    public bool Hdr = true;

    /// <summary>Runs the engine's post-processing and the passes that need it.</summary>
    public bool PostProcessing = true;

    public CameraClear Clear = CameraClear.Skybox;

    /// <summary>Clear colour (linear).</summary>
    public Color Background = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.3f;
    public float FarClip = 1000f;

    /// <summary>The per-camera data of the pipeline on the same object, or null for the defaults.</summary>
    public CameraPipelineData? PipelineData => SceneObject.GetComponent<CameraPipelineData>();

    /// <summary>Width in pixels of what the camera draws: its target texture's, else the window's.</summary>
    public int PixelWidth => TargetTexture?.Width ?? Engine.Display.Width;

    /// <summary>Height in pixels of what the camera draws: its target texture's, else the window's.</summary>
    public int PixelHeight => TargetTexture?.Height ?? Engine.Display.Height;

    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>World to view space; setting it overrides the transform until <see cref="ResetWorldToView"/>.</summary>
    public Matrix4x4 WorldToView
    {
        get => _worldToView ?? ViewFromTransform();
        set => _worldToView = value;
    }

    /// <summary>View to clip space; setting it overrides the settings until <see cref="ResetProjection"/>.</summary>
    public Matrix4x4 Projection
    {
        get => _projection ?? CameraMath.Perspective(FieldOfView, Aspect, NearClip, FarClip);
        set => _projection = value;
    }

    public void ResetWorldToView() => _worldToView = null;

    public void ResetProjection() => _projection = null;

    /// <summary>
    /// The projection made oblique so that its near plane is <paramref name="clipPlane"/>, a plane in
    /// view space (x, y, z, w with n·p + w = 0): geometry behind the plane is clipped.
    /// </summary>
    public Matrix4x4 CalculateObliqueProjection(Vector4 clipPlane) => CameraMath.Oblique(Projection, clipPlane);

    /// <summary>
    /// The four corners of the viewport part <paramref name="viewport"/> (0 to 1) of the plane at
    /// distance <paramref name="distance"/>, in the camera's local space (+z forward), in the order
    /// bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void CalculateFrustumCorners(Rect viewport, float distance, Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are written.", nameof(corners));
        float halfHeight = MathF.Tan(FieldOfView * MathF.PI / 360f) * distance;
        float halfWidth = halfHeight * Aspect;
        float left = -halfWidth + 2 * halfWidth * viewport.X, right = left + 2 * halfWidth * viewport.Width;
        float bottom = -halfHeight + 2 * halfHeight * viewport.Y, top = bottom + 2 * halfHeight * viewport.Height;
        corners[0] = new Vector3(left, bottom, distance);
        corners[1] = new Vector3(left, top, distance);
        corners[2] = new Vector3(right, top, distance);
        corners[3] = new Vector3(right, bottom, distance);
    }

    /// <summary>Takes every setting of <paramref name="source"/> (not its transform, enabled switch or main mark).</summary>
    public void CopyFrom(Camera source)
    {
        Kind = source.Kind;
        CullingMask = source.CullingMask;
        Depth = source.Depth;
        TargetTexture = source.TargetTexture;
        Hdr = source.Hdr;
        PostProcessing = source.PostProcessing;
        Clear = source.Clear;
        Background = source.Background;
        FieldOfView = source.FieldOfView;
        NearClip = source.NearClip;
        FarClip = source.FarClip;
        _worldToView = source._worldToView;
        _projection = source._projection;
    }

    protected override void OnEnabled() => Engine.Rendering.AddCamera(this);

    protected override void OnDisabled() => Engine.Rendering.RemoveCamera(this);

    private Matrix4x4 ViewFromTransform()
    {
        Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        Matrix4x4.Invert(cameraToWorld, out Matrix4x4 worldToCamera);
        // Flip z: the world is left-handed and looks along +z; view space is right-handed and looks along -z.
        return worldToCamera * Matrix4x4.CreateScale(1, 1, -1);
    }
}
