using System.Numerics;
using System.Runtime.CompilerServices;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;
using GameEngine = Mirvo.Engine.Engine;

namespace Mirvo.Render;

/// <summary>
/// Planar reflection by a mirror camera: just before the main camera renders, a mirrored copy of it
/// renders into this component's reflection texture, which is then published as the global texture
/// "_PlanarReflectionTexture" for the scene's shaders.
/// <para>
/// The mirror camera is a hidden, never-saved object "Planar Reflections" with a disabled camera on
/// renderer index 2, shared by every component of an engine and rebuilt from the main camera on every
/// render. It copies the main camera's settings but not its post-processing: its image is linear, and
/// the main camera's own post-processing maps it once, with the rest of the frame, where it is seen.
/// </para>
/// <para>
/// The global render state the mirror render needs (inverted face culling, no fog, coarser levels of
/// detail) is restored even when a <see cref="BeginPlanarReflections"/> listener or the render throws.
/// </para>
/// </summary>
public sealed class PlanarReflections : Component
{
    /// <summary>The name of the shared mirror camera's object (and the camera the reflection blur serves).</summary>
    public const string MirrorCameraName = "Planar Reflections";

    private const int MirrorRendererIndex = 2;
    private const float MirrorDepth = -10f;
    private const float ClipPlaneDrop = 0.1f;
    private const float MinimumNormalLength = 0.00001f;

    /// <summary>The shared mirror camera of each engine: one camera serves every component of an engine.</summary>
    private static readonly ConditionalWeakTable<GameEngine, Camera> _reflectionCamera = new();

    /// <summary>The settings.</summary>
    public PlanarReflectionSettings m_settings = new();

    /// <summary>The object whose position gives the plane's point; none puts the plane through the world origin.</summary>
    public SceneObject? target;

    /// <summary>Height of the plane's point above <see cref="target"/>, along the world's up direction.</summary>
    [FormerName("camOffset")]
    public float m_planeOffset;

    private readonly int _planarReflectionTextureId;
    private readonly Action<CameraBegin> _onCameraBegin;
    private TargetTexture? _reflectionTexture;

    /// <summary>A component with the default settings.</summary>
    public PlanarReflections()
    {
        _planarReflectionTextureId = ShaderIds.Get("_PlanarReflectionTexture");
        _onCameraBegin = ExecutePlanarReflections;
    }

    /// <summary>Raised before every mirror render with the render context and the mirror camera, its view, projection, culling mask, target and position set for this frame.</summary>
    public static event Action<RenderContext, Camera>? BeginPlanarReflections;

    /// <summary>The size factors of the reflection texture (the name is kept as stored).</summary>
    public enum ResolutionMulltiplier
    {
        /// <summary>The camera's size.</summary>
        Full = 0,
        /// <summary>Half the camera's size.</summary>
        Half = 1,
        /// <summary>0.33 of the camera's size.</summary>
        Third = 2,
        /// <summary>A quarter of the camera's size.</summary>
        Quarter = 3,
    }

    /// <summary>This component's reflection texture, from its first main-camera render until <see cref="Cleanup"/>.</summary>
    internal TargetTexture? ReflectionTexture => _reflectionTexture;

    /// <summary>The mirror camera of <paramref name="engine"/>, or null when none exists or it has been destroyed.</summary>
    internal static Camera? MirrorCameraOf(GameEngine engine) =>
        _reflectionCamera.TryGetValue(engine, out Camera? camera) && !camera.IsDestroyed && !camera.SceneObject.IsDestroyed ? camera : null;

    /// <summary>
    /// Fills <paramref name="reflectionMat"/> with the reflection about <paramref name="plane"/> (x, y, z, w
    /// with n·p + w = 0 on the plane), for row vectors: p × M = p − 2(n·p + w)n.
    /// </summary>
    internal static void CalculateReflectionMatrix(ref Matrix4x4 reflectionMat, Vector4 plane)
    {
        float x = plane.X, y = plane.Y, z = plane.Z, w = plane.W;
        reflectionMat.M11 = 1f - 2f * x * x;
        reflectionMat.M12 = -2f * x * y;
        reflectionMat.M13 = -2f * x * z;
        reflectionMat.M14 = 0f;
        reflectionMat.M21 = -2f * x * y;
        reflectionMat.M22 = 1f - 2f * y * y;
        reflectionMat.M23 = -2f * y * z;
        reflectionMat.M24 = 0f;
        reflectionMat.M31 = -2f * x * z;
        reflectionMat.M32 = -2f * y * z;
        reflectionMat.M33 = 1f - 2f * z * z;
        reflectionMat.M34 = 0f;
        reflectionMat.M41 = -2f * x * w;
        reflectionMat.M42 = -2f * y * w;
        reflectionMat.M43 = -2f * z * w;
        reflectionMat.M44 = 1f;
    }

    /// <summary>
    /// The size of the reflection texture for <paramref name="camera"/> at render scale
    /// <paramref name="scale"/>: pixel size × scale × factor in single precision, truncated; a side that
    /// truncates to 0 gets one pixel.
    /// </summary>
    internal (int Width, int Height) ReflectionResolution(Camera camera, float scale)
    {
        float factor = GetScaleValue();
        int width = (int)(camera.PixelWidth * scale * factor);
        int height = (int)(camera.PixelHeight * scale * factor);
        return (Math.Max(1, width), Math.Max(1, height));
    }

    /// <summary>The size factor of <see cref="PlanarReflectionSettings.m_ResolutionMultiplier"/>; 0.5 for a value outside the enumeration.</summary>
    internal float GetScaleValue() => m_settings.m_ResolutionMultiplier switch
    {
        ResolutionMulltiplier.Full => 1f,
        ResolutionMulltiplier.Half => 0.5f,
        ResolutionMulltiplier.Third => 0.33f,
        ResolutionMulltiplier.Quarter => 0.25f,
        _ => 0.5f,
    };

    /// <inheritdoc />
    protected override void OnEnabled() => Engine.Rendering.CameraBegin.Add(_onCameraBegin);

    /// <inheritdoc />
    protected override void OnDisabled() => Cleanup();

    /// <inheritdoc />
    protected override void OnDestroyed() => Cleanup();

    private void ExecutePlanarReflections(CameraBegin begin)
    {
        Camera camera = begin.Camera;
        if (camera.Kind is CameraKind.Reflection or CameraKind.Preview)
            return;
        RenderWorld world = Engine.Rendering;
        if (!ReferenceEquals(camera, world.MainCamera))
            return;
        Camera mirror = UpdateReflectionCamera(camera);
        PlanarReflectionTexture(camera, mirror);
        var data = new PlanarReflectionSettingData(world);
        try
        {
            data.Set();
            BeginPlanarReflections?.Invoke(begin.Context, mirror);
            world.RenderCamera(mirror);
        }
        finally
        {
            data.Restore();
        }
        world.Globals.SetTexture(_planarReflectionTextureId, _reflectionTexture);
    }

    /// <summary>Makes the mirror camera if it is absent and rebuilds it from <paramref name="realCamera"/> for this frame.</summary>
    private Camera UpdateReflectionCamera(Camera realCamera)
    {
        Camera mirror = MirrorCameraOf(Engine) ?? CreateMirrorObjects();
        Vector3 normal = m_settings.planarUp;
        Vector3 point = target is null ? Vector3.Zero : target.Transform.Position + Axis.Up * m_planeOffset;
        UpdateCamera(realCamera, mirror);

        var reflectionPlane = new Vector4(normal, -Vector3.Dot(normal, point) - m_settings.m_ClipPlaneOffset);
        Matrix4x4 reflection = Matrix4x4.Identity;
        CalculateReflectionMatrix(ref reflection, reflectionPlane);
        Vector3 realPosition = realCamera.Transform.Position;
        Vector3 forward = realCamera.Transform.Forward;
        forward.Y = -forward.Y;
        Transform mirrorTransform = mirror.Transform;
        mirrorTransform.LookAt(mirrorTransform.Position + forward, Axis.Up);
        // Row vectors: a world point is reflected first, then taken into the real camera's view.
        mirror.WorldToView = reflection * realCamera.WorldToView;
        Vector4 clipPlane = CameraSpacePlane(mirror, point - Axis.Up * ClipPlaneDrop, normal, 1f);
        mirror.Projection = realCamera.CalculateObliqueProjection(clipPlane);
        mirror.CullingMask = m_settings.IsUseReflectLayers ? m_settings.m_ReflectLayers : realCamera.CullingMask;
        mirrorTransform.Position = new Vector3(realPosition.X, 2f * point.Y - realPosition.Y, realPosition.Z);
        return mirror;
    }

    /// <summary>
    /// <paramref name="dest"/> takes every camera setting of <paramref name="src"/>, with shadows as
    /// configured and without post-processing, which the real camera applies to the reflection when it
    /// draws it.
    /// </summary>
    private void UpdateCamera(Camera src, Camera dest)
    {
        dest.CopyFrom(src);
        dest.PostProcessing = false;
        if (dest.PipelineData is { } data)
            data.RenderShadows = m_settings.m_Shadows;
    }

    /// <summary>Makes the hidden mirror object with its camera and pipeline data, and shares the camera with the engine's other components.</summary>
    internal Camera CreateMirrorObjects()
    {
        var mirrorObject = new SceneObject(MirrorCameraName, Engine);
        Camera camera = mirrorObject.AddComponent<Camera>();
        CameraPipelineData data = mirrorObject.AddComponent<CameraPipelineData>();
        data.RequiresDepthTexture = false;
        data.RequiresOpaqueTexture = false;
        data.RendererIndex = MirrorRendererIndex;
        mirrorObject.Transform.Position = Transform.Position;
        mirrorObject.Transform.Rotation = Transform.Rotation;
        camera.Depth = MirrorDepth;
        camera.Enabled = false;
        mirrorObject.Flags = SceneObjectFlags.HiddenAndNeverSaved;
        _reflectionCamera.AddOrUpdate(Engine, camera);
        return camera;
    }

    /// <summary>
    /// The clip plane in <paramref name="camera"/>'s view space through <paramref name="position"/>
    /// (moved by the clip-plane offset along <paramref name="normal"/>), facing <paramref name="sideSign"/>.
    /// </summary>
    private Vector4 CameraSpacePlane(Camera camera, Vector3 position, Vector3 normal, float sideSign)
    {
        Vector3 offsetPosition = position + normal * m_settings.m_ClipPlaneOffset;
        Matrix4x4 worldToView = camera.WorldToView;
        Vector3 viewPosition = Vector3.Transform(offsetPosition, worldToView);
        Vector3 viewNormal = Vector3.TransformNormal(normal, worldToView);
        viewNormal = viewNormal.Length() > MinimumNormalLength ? Vector3.Normalize(viewNormal) * sideSign : Vector3.Zero;
        return new Vector4(viewNormal, -Vector3.Dot(viewPosition, viewNormal));
    }

    /// <summary>Takes the reflection texture on the first render and makes it the mirror camera's target on every render.</summary>
    private void PlanarReflectionTexture(Camera camera, Camera mirror)
    {
        if (_reflectionTexture is null)
        {
            RenderWorld world = Engine.Rendering;
            (int width, int height) = ReflectionResolution(camera, world.RenderScale);
            _reflectionTexture = world.TexturePool.Get(new TargetDesc(width, height, TextureFormat.R11G11B10F, 16), "_PlanarReflectionTexture");
        }
        mirror.TargetTexture = _reflectionTexture;
    }

    /// <summary>
    /// Stops listening to camera begins, destroys the mirror camera (at the end of the frame) and
    /// gives the reflection texture back to the pool, which unnames it in the globals.
    /// </summary>
    private void Cleanup()
    {
        Engine.Rendering.CameraBegin.Remove(_onCameraBegin);
        if (MirrorCameraOf(Engine) is { } mirror)
        {
            mirror.TargetTexture = null;
            SafeDestroy(mirror.SceneObject);
        }
        if (_reflectionTexture is not null)
        {
            Engine.Rendering.TexturePool.Release(_reflectionTexture);
            _reflectionTexture = null;
        }
    }

    /// <summary>Destroys <paramref name="obj"/> at the end of the frame (the engine has no editing mode that would destroy it at once).</summary>
    private static void SafeDestroy(SceneObject obj) => SceneObject.Destroy(obj);

    /// <summary>The settings of a planar reflection, stored with the scene.</summary>
    public sealed class PlanarReflectionSettings
    {
        /// <summary>Size factor of the reflection texture.</summary>
        public ResolutionMulltiplier m_ResolutionMultiplier = ResolutionMulltiplier.Third;

        /// <summary>Offset along the normal of the reflection plane and of the clip plane.</summary>
        public float m_ClipPlaneOffset = 0.07f;

        /// <summary>When true the mirror camera draws <see cref="m_ReflectLayers"/>; otherwise the real camera's layers.</summary>
        public bool IsUseReflectLayers;

        /// <summary>Layers the mirror camera draws when <see cref="IsUseReflectLayers"/> is true.</summary>
        public int m_ReflectLayers = -1;

        /// <summary>Whether the mirror camera renders shadows.</summary>
        public bool m_Shadows;

        /// <summary>Normal of the reflection plane, used as given (expected to have length 1).</summary>
        public Vector3 planarUp = Axis.Up;
    }

    /// <summary>
    /// The global render state a mirror render changes, captured when it is made: scene fog, the
    /// finest level of detail and the level-of-detail bias of <paramref name="world"/>.
    /// </summary>
    public readonly struct PlanarReflectionSettingData(RenderWorld world)
    {
        private readonly RenderWorld _world = world;
        private readonly bool _fog = world.Environment.Fog;
        private readonly int _maxLod = world.LevelOfDetail.MaximumLevel;
        private readonly float _lodBias = world.LevelOfDetail.Bias;

        /// <summary>For the mirror render: inverted face culling, no fog, level 0 of detail skipped, half the bias.</summary>
        public void Set()
        {
            _world.InvertCulling = true;
            _world.Environment.Fog = false;
            _world.LevelOfDetail.MaximumLevel = 1;
            _world.LevelOfDetail.Bias = _lodBias * 0.5f;
        }

        /// <summary>After it: inverted face culling off, fog and level of detail as captured.</summary>
        public void Restore()
        {
            _world.InvertCulling = false;
            _world.Environment.Fog = _fog;
            _world.LevelOfDetail.MaximumLevel = _maxLod;
            _world.LevelOfDetail.Bias = _lodBias;
        }
    }
}
