using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Distance and height fog over the main camera's colour, before post-processing, with the shader
/// "Hidden/SSMS Global Fog". The fog's mode, density, range and colour come from the scene
/// environment (<see cref="RenderWorld.Environment"/>; its on switch belongs to the forward shaders'
/// own fog and is not read here); its height, start distance, tint and limits from the settings. With
/// <see cref="Settings.saveFogRT"/> on it also keeps the fog image as the global "_FogTex" for the
/// camera's later passes.
/// </summary>
public sealed class SMSSFogRenderFeature : RendererFeature
{
    /// <summary>The settings, replaced by the renderer configuration.</summary>
    public Settings settings = new();

    private SMSSFogRenderPass? m_ScriptablePass;

    /// <summary>Builds a new pass (and material) from <see cref="settings"/> at the event before post-processing.</summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_ScriptablePass = new SMSSFogRenderPass(settings, world) { Event = PipelineEvent.BeforePostProcessing };
    }

    /// <summary>
    /// Enqueues the fog for the main camera only. Without its shader (reported once when the material
    /// was made) the pass is left out rather than failing every frame.
    /// </summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (!frame.IsMainCamera || m_ScriptablePass is not { HasMaterial: true })
            return;
        renderer.Enqueue(m_ScriptablePass);
    }

    /// <summary>
    /// The fog's settings. The ranges and texts in the remarks bind an editor only. The group from
    /// <see cref="setGlobalSettings"/> to <see cref="fogEnd"/> takes no part in drawing: the pass reads
    /// the scene environment's fog instead, and the group's only effect is that a pass built with
    /// <see cref="setGlobalSettings"/> on raises negative <see cref="fogStart"/> and <see cref="fogEnd"/> to 0.
    /// </summary>
    public sealed class Settings
    {
        /// <summary>Apply distance-based fog?</summary>
        public bool distanceFog = true;

        /// <summary>Exclude far plane pixels (skybox or clear colour) from the fog?</summary>
        public bool excludeFarPixels = true;

        /// <summary>Distance fog is based on the radial distance from the camera when on, on the view depth when off.</summary>
        public bool useRadialDistance;

        /// <summary>Apply height-based fog?</summary>
        public bool heightFog = true;

        /// <summary>Fog top y coordinate.</summary>
        public float height = 1f;

        /// <summary>How fast the height fog thickens below its top, 0.001 to 100.</summary>
        public float heightDensity = 2f;

        /// <summary>Pushes the fog away from the camera by this amount.</summary>
        public float startDistance;

        /// <summary>Clips the fog amount, 0 to 1, so bright lights shine through.</summary>
        public float maxDensity = 0.999f;

        /// <summary>How much light the fog absorbs, 0 to 100 (not physically correct at all).</summary>
        public float energyLoss;

        /// <summary>Tints the fog colour of this fog.</summary>
        public Color fogTint = Color.White;

        /// <summary>Overrides global settings (only the clamp of <see cref="fogStart"/> and <see cref="fogEnd"/>).</summary>
        public bool setGlobalSettings;

        /// <summary>Not used in drawing.</summary>
        public Color fogColor = Color.Clear;

        /// <summary>Not used in drawing.</summary>
        public FogMode fogMode;

        /// <summary>For exponential modes only, 0 to 1; not used in drawing.</summary>
        public float fogDensity;

        /// <summary>For linear mode only; not used in drawing.</summary>
        public float fogStart;

        /// <summary>For linear mode only; not used in drawing.</summary>
        public float fogEnd;

        /// <summary>Keeps the fog image in "_FogTex" for the camera's later passes.</summary>
        public bool saveFogRT = true;
    }

    /// <summary>
    /// Draws the fog over the camera colour and, when asked, the fog image into "_FogTex". The material
    /// properties are set by name on the material at execute time.
    /// </summary>
    public sealed class SMSSFogRenderPass : RenderPass
    {
        private const string ProfilingName = "SSMS Global Fog";
        private static readonly int _fogRT_pid = ShaderIds.Get("_FogTex");

        private readonly Settings m_settings;
        private readonly string m_fogShader;
        private readonly Material? fogMaterial;
        private readonly TargetHandle fogRT;

        /// <summary>A pass reading <paramref name="settings"/> (held, not copied), its material made with <paramref name="world"/>.</summary>
        public SMSSFogRenderPass(Settings settings, RenderWorld world)
            : base("SMSSFogRenderPass")
        {
            ArgumentNullException.ThrowIfNull(settings);
            ArgumentNullException.ThrowIfNull(world);
            m_fogShader = "Hidden/SSMS Global Fog";
            fogRT = TargetHandle.FromId(_fogRT_pid);
            m_settings = settings;
            if (settings.setGlobalSettings)
            {
                settings.fogStart = MathF.Max(settings.fogStart, 0f);
                settings.fogEnd = MathF.Max(settings.fogEnd, 0f);
            }
            fogMaterial = world.CreateEngineMaterial(m_fogShader);
            // The fog places every pixel in the world by its depth.
            ConfigureInput(PassInput.Depth);
        }

        /// <summary>False when the fog shader is missing: the pass has nothing to draw with.</summary>
        public bool HasMaterial => fogMaterial is not null;

        /// <summary>
        /// Allocates "_FogTex" at the camera size (default colour format, no depth, point filtering) when
        /// the fog image is kept. Without it nothing is allocated, so "_FogTex" never names a target that
        /// was lent for one pass and is someone else's afterwards.
        /// </summary>
        public override void Configure(CommandList commands, in TargetDesc cameraTarget)
        {
            ArgumentNullException.ThrowIfNull(commands);
            if (m_settings.saveFogRT)
                commands.GetTemporary(_fogRT_pid, new TargetDesc(cameraTarget.Width, cameraTarget.Height, TextureFormat.Rgba8, Filter: FilterMode.Point));
        }

        /// <summary>Sets the fog material from the camera, the settings and the scene fog, then draws the fog (and the fog image).</summary>
        public override void Execute(RenderContext context, in CameraFrame frame)
        {
            ArgumentNullException.ThrowIfNull(context);
            Material? material = fogMaterial;
            if (material is null)
                return;
            Settings s = m_settings;
            Camera camera = frame.Camera;
            material.SetMatrix("_FrustumCornersWS", FrustumCornersWorld(camera));
            Vector3 position = camera.Transform.Position;
            material.SetVector("_CameraWS", new Vector4(position, 0f));
            float aboveFog = position.Y - s.height;
            material.SetVector("_HeightParams", new Vector4(s.height, aboveFog, aboveFog <= 0f ? 1f : 0f, s.heightDensity * 0.5f));
            material.SetVector("_DistanceParams", new Vector4(-MathF.Max(s.startDistance, 0f), s.excludeFarPixels ? 1f : 2f, 0f, 0f));
            SceneEnvironment fog = context.World.Environment;
            material.SetVector("_SceneFogParams", SceneFogParams(fog.FogMode, fog.FogDensity, fog.FogStart, fog.FogEnd));
            material.SetVector("_SceneFogMode", new Vector4((float)fog.FogMode, s.useRadialDistance ? 1f : 0f, 0f, 0f));
            material.SetColor("_FogTint", s.fogTint);
            material.SetFloat("_MaxValue", s.maxDensity);
            material.SetFloat("_EnLoss", s.energyLoss);
            int fogPass = s.distanceFog ? s.heightFog ? 0 : 1 : 2;

            CommandList cmd = CommandListPool.Get(ProfilingName);
            try
            {
                cmd.BeginSample(ProfilingName);
                TargetHandle source = frame.CameraColor;
                if (s.saveFogRT)
                    cmd.Blit(source, fogRT, material, fogPass + 3);
                cmd.Blit(source, source, material, fogPass);
                cmd.SetGlobalTexture(_fogRT_pid, s.saveFogRT ? fogRT : TargetHandle.None);
                cmd.EndSample(ProfilingName);
                context.Execute(cmd);
            }
            finally
            {
                CommandListPool.Release(cmd);
            }
        }

        /// <summary>
        /// The far-plane corners of the whole viewport as world-space vectors from the camera (its
        /// rotation and scale, no translation), one a row with w = 0: bottom-left, bottom-right,
        /// top-left, top-right.
        /// </summary>
        private static Matrix4x4 FrustumCornersWorld(Camera camera)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            camera.CalculateFrustumCorners(new Rect(0f, 0f, 1f, 1f), camera.FarClip, corners);
            Matrix4x4 toWorld = camera.Transform.LocalToWorld;
            // The corners come bottom-left, top-left, top-right, bottom-right.
            Vector3 bottomLeft = Vector3.TransformNormal(corners[0], toWorld);
            Vector3 topLeft = Vector3.TransformNormal(corners[1], toWorld);
            Vector3 topRight = Vector3.TransformNormal(corners[2], toWorld);
            Vector3 bottomRight = Vector3.TransformNormal(corners[3], toWorld);
            return new Matrix4x4(
                bottomLeft.X, bottomLeft.Y, bottomLeft.Z, 0f,
                bottomRight.X, bottomRight.Y, bottomRight.Z, 0f,
                topLeft.X, topLeft.Y, topLeft.Z, 0f,
                topRight.X, topRight.Y, topRight.Z, 0f);
        }

        /// <summary>
        /// "_SceneFogParams": the density times sqrt(log2 e) and times log2 e, so that the shader's
        /// 2^-(x·z)² and 2^-(y·z) are e^-(ρ·z)² and e^-(ρ·z); and for linear fog -1 / (end - start) and
        /// end / (end - start), so that z·(-inv) + end·inv = (end - z) / (end - start). A linear range
        /// shorter than 0.0001 (and any other mode) gives 0 for both.
        /// </summary>
        private static Vector4 SceneFogParams(FogMode mode, float density, float start, float end)
        {
            bool linear = mode == FogMode.Linear;
            float range = linear ? end - start : 0f;
            float inverse = MathF.Abs(range) > 0.0001f ? 1f / range : 0f;
            return new Vector4(density * 1.2011224f, density * 1.442695f, linear ? -inverse : 0f, linear ? end * inverse : 0f);
        }
    }
}
