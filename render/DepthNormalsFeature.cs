using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;

namespace Mirvo.Render;

/// <summary>
/// Before any opaque is drawn, for every camera: draws the opaque renderers of chosen layers that have
/// a "DepthOnly" pass, each with an override material, into a colour texture with its own 32-bit
/// depth buffer, and publishes it under <see cref="Settings.TextureId"/> ("_CameraDepthNormalsTexture")
/// for the shaders of the same camera until camera clean-up.
/// <para>
/// The override material's shader is the one of <see cref="Settings.shaderType"/> (0
/// "Hidden/DepthNormalsTexture", 1 "Shaders/Quendrix/QuendrixDepthNormal", 2
/// "Hidden/DepthNormalsBlankTexture"); how depth and normal are encoded is that shader's. A
/// <see cref="Settings.shaderType"/> outside 0 to 2, a missing shader or an empty texture name is
/// reported once at creation, and then the feature enqueues nothing.
/// </para>
/// </summary>
public sealed class DepthNormalsFeature : RendererFeature
{
    private const string NoTexture = "it draws no depth-normals texture";

    [SceneField]
    private Settings m_Settings = new();

    private readonly FeatureProblem m_Problem = new();
    private readonly string[] shaderString = new string[3];
    private Material? depthNormalsMaterial;
    private DepthNormalsPass? depthNormalsPass;
    private TargetHandle depthNormalsTexture;

    /// <summary>The settings record the configuration stores; every field is read at creation.</summary>
    internal Settings Record
    {
        get => m_Settings;
        set => m_Settings = value;
    }

    /// <summary>Makes the override material and the pass from the settings.</summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Settings current = m_Settings ??= new Settings();
        shaderString[0] = "Hidden/DepthNormalsTexture";
        shaderString[1] = "Shaders/Quendrix/QuendrixDepthNormal";
        shaderString[2] = "Hidden/DepthNormalsBlankTexture";
        depthNormalsPass = null;
        depthNormalsMaterial = null;
        m_Problem.Reset(world.Log);
        if ((uint)current.shaderType >= (uint)shaderString.Length)
        {
            m_Problem.Report(this, $"shaderType {current.shaderType} names no shader (0 to 2 do)", NoTexture);
            return;
        }
        if (string.IsNullOrEmpty(current.TextureId))
        {
            m_Problem.Report(this, "no TextureId is set", NoTexture);
            return;
        }
        // A missing shader is reported by the engine's material maker.
        depthNormalsMaterial = world.CreateEngineMaterial(shaderString[current.shaderType]);
        if (depthNormalsMaterial is null)
            return;
        depthNormalsPass = new DepthNormalsPass(DrawFilter.Opaque with { LayerMask = current.Layer }, depthNormalsMaterial, current)
        {
            Event = PipelineEvent.AfterPrePasses,
        };
        depthNormalsTexture = TargetHandle.Named(current.TextureId);
    }

    /// <summary>Gives the pass the camera target's descriptor and the texture, and enqueues it for every camera.</summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (depthNormalsPass is null)
            return;
        depthNormalsPass.Setup(frame.Target, depthNormalsTexture);
        renderer.Enqueue(depthNormalsPass);
    }

    /// <summary>The settings of <see cref="DepthNormalsFeature"/>; every field is read at creation.</summary>
    public sealed class Settings
    {
        /// <summary>The layers whose opaque renderers are drawn (none by default).</summary>
        public int Layer;

        /// <summary>The name of the temporary target and of the global texture.</summary>
        public string TextureId = "_CameraDepthNormalsTexture";

        /// <summary>The override material's "_BumpMap"; none leaves it to the shader's default.</summary>
        public Texture? defaultNormalTex;

        /// <summary>The index of the override material's shader: 0, 1 or 2.</summary>
        public int shaderType = 1;
    }

    /// <summary>Draws the depth-normals texture: an 8-bit RGBA colour target of the camera's size with its own 32-bit depth.</summary>
    public sealed class DepthNormalsPass : RenderPass
    {
        private const int kDepthBufferBits = 32;
        private const string m_ProfilerTag = "Depth Normals Pre Pass";
        private static readonly int BumpMapId = ShaderIds.Get("_BumpMap");
        private static readonly int m_ShaderTagId = ShaderIds.Get("DepthOnly");

        private readonly Material depthNormalsMaterial;
        private readonly DrawFilter m_FilteringSettings;
        private readonly int m_TextureId;

        /// <summary>A pass drawing the renderers of <paramref name="filter"/> with <paramref name="material"/>, publishing under the record's texture name.</summary>
        public DepthNormalsPass(DrawFilter filter, Material material, Settings settings)
            : base("DepthNormalsPass")
        {
            ArgumentNullException.ThrowIfNull(material);
            ArgumentNullException.ThrowIfNull(settings);
            depthNormalsMaterial = material;
            m_FilteringSettings = filter;
            m_TextureId = ShaderIds.Get(settings.TextureId);
            material.SetTexture(BumpMapId, settings.defaultNormalTex);
        }

        /// <summary>The texture's descriptor, given by <see cref="Setup"/>.</summary>
        internal TargetDesc descriptor { get; private set; }

        private TargetHandle depthAttachmentHandle { get; set; } = TargetHandle.CameraTarget;

        /// <summary>Keeps the texture's handle and, as its descriptor, <paramref name="baseDescriptor"/> with 8-bit RGBA colour and 32 depth bits.</summary>
        public void Setup(in TargetDesc baseDescriptor, TargetHandle depthAttachmentHandle)
        {
            this.depthAttachmentHandle = depthAttachmentHandle;
            descriptor = baseDescriptor with { Format = TextureFormat.Rgba8, DepthBits = kDepthBufferBits };
        }

        /// <summary>Allocates the texture (point filtering) and makes it the pass's target with its own depth, cleared to (0, 0, 0, 1).</summary>
        public override void Configure(CommandList commands, in TargetDesc cameraTarget)
        {
            ArgumentNullException.ThrowIfNull(commands);
            if (depthAttachmentHandle.Kind != TargetHandleKind.Identifier)
                return;
            commands.GetTemporary(depthAttachmentHandle.Id, descriptor with { Filter = FilterMode.Point });
            ConfigureTarget(depthAttachmentHandle);
            ConfigureClear(ClearFlags.All, new Color(0, 0, 0, 1));
        }

        /// <summary>Draws the renderers back to front with the override material, publishes the texture and submits.</summary>
        public override void Execute(RenderContext context, in CameraFrame frame)
        {
            ArgumentNullException.ThrowIfNull(context);
            if (depthAttachmentHandle.Kind != TargetHandleKind.Identifier)
                return;
            CommandList cmd = CommandListPool.Get(m_ProfilerTag);
            context.DrawRenderers(new DrawSettings(m_ShaderTagId, SortMode.BackToFront, depthNormalsMaterial, 0), m_FilteringSettings);
            cmd.SetGlobalTexture(m_TextureId, depthAttachmentHandle);
            context.Execute(cmd);
            context.Submit();
            CommandListPool.Release(cmd);
        }

        /// <summary>Releases the texture; the handle goes back to the camera target until the next enqueue.</summary>
        public override void CleanupCamera(CommandList commands)
        {
            ArgumentNullException.ThrowIfNull(commands);
            if (depthAttachmentHandle == TargetHandle.CameraTarget)
                return;
            commands.ReleaseTemporary(depthAttachmentHandle.Id);
            depthAttachmentHandle = TargetHandle.CameraTarget;
        }
    }
}
