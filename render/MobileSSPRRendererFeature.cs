using System.Numerics;
using Mirvo.Engine;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Screen-space planar reflection: before its transparents, every camera gets the reflection of what
/// it has drawn so far in a horizontal plane of the world (a floor or a water level), computed by the
/// kernels of "MobileSSPRComputeShader" into a small target published as "_MobileSSPR_ColorRT" with
/// the global keyword "_MobileSSPR"; then the camera's reflective surfaces are drawn (renderers whose
/// shader has a pass tagged "MobileSSPR"). <see cref="SSPREffect"/> switches the reflection.
/// </summary>
public sealed class MobileSSPRRendererFeature : RendererFeature
{
    /// <summary>The feature of the latest creation.</summary>
    public static MobileSSPRRendererFeature? instance;

    /// <summary>The settings, from the renderer configuration; the pass holds this record, not a copy.</summary>
    public PassSettings Settings = new();

    private CustomRenderPass? m_ScriptablePass;

    /// <summary>
    /// Becomes <see cref="instance"/> and builds a new pass at <see cref="PipelineEvent.BeforeTransparents"/>,
    /// which loads the compute shader anew; the pass of an earlier creation is dropped.
    /// </summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        instance = this;
        // A configuration that sets the record to null gets the defaults.
        Settings ??= new PassSettings();
        m_ScriptablePass = new CustomRenderPass(Settings, world) { Event = PipelineEvent.BeforeTransparents };
    }

    /// <summary>Enqueues the pass for every camera, asking for the camera textures its kernels read when it will compute.</summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        if (m_ScriptablePass is null)
            return;
        m_ScriptablePass.DeclareInputs(frame);
        renderer.Enqueue(m_ScriptablePass);
    }

    /// <summary>The settings of the reflection. The ranges and hints in the remarks bind an editor only; nothing clamps these values.</summary>
    public sealed class PassSettings
    {
        // Settings

        /// <summary>Overwritten at every execute with the <see cref="SSPREffect"/> switch; on computes the reflection.</summary>
        public bool ShouldRenderSSPR = true;

        /// <summary>World-space height (y) of the reflection plane.</summary>
        public float HorizontalReflectionPlaneHeightWS = 0.01f;

        /// <summary>How far (in screen heights, 0.01 to 1) the reflection fades out towards the top edge.</summary>
        public float FadeOutScreenBorderWidthVerticle = 0.25f;

        /// <summary>How far (in screen widths, 0.01 to 1) the reflection fades out towards the left and right edges.</summary>
        public float FadeOutScreenBorderWidthHorizontal = 0.35f;

        /// <summary>How hard reflections are stretched towards the left and right edges (0 to 8).</summary>
        public float ScreenLRStretchIntensity = 4f;

        /// <summary>Where from the screen's centre (-1 to 1) the stretch starts.</summary>
        public float ScreenLRStretchThreshold = 0.7f;

        /// <summary>Multiplies the reflection (an HDR colour); alpha scales its strength.</summary>
        public Color TintColor = new(1f, 1f, 1f, 1f);

        // Performance Settings

        /// <summary>Height of the reflection targets before rounding up to a multiple of 8 (128 to 1024; 512 or below performs better, if the lost quality is acceptable).</summary>
        public int RT_height = 512;

        /// <summary>Half-float colour targets when the camera's colour is not 8-bit (can be off for better performance, if the lost quality is acceptable).</summary>
        public bool UseHDR = true;

        /// <summary>Fills small holes in the reflection (can be off for better performance, if the lost quality is acceptable).</summary>
        public bool ApplyFillHoleFix = true;

        /// <summary>With the safeguard off, on takes the flicker-free hash path (can be off for better performance, if flickering is acceptable).</summary>
        public bool ShouldRemoveFlickerFinalControl = true;

        // Blur Settings

        /// <summary>Blur stride in pixels, horizontally and vertically.</summary>
        public Vector2 BlurAmount = new(1f, 1f);

        /// <summary>Blur iterations (2 to 8), each a horizontal and a vertical pass; 0 or less blurs nothing.</summary>
        public int BlurIter = 4;

        // Danger Zone

        /// <summary>On lets the platform choose the path: the single pass on every device. Keep it on unless debugging.</summary>
        public bool EnablePerPlatformAutoSafeGuard = true;
    }

    /// <summary>
    /// The reflection pass: configure allocates the reflection targets, execute records the compute
    /// work on the list "SSPR", publishes the result and draws the "MobileSSPR" surfaces, camera
    /// clean-up releases the targets. The path and the size are chosen once at configure and kept
    /// until the camera's clean-up, so execute and clean-up always match what was allocated.
    /// </summary>
    public sealed class CustomRenderPass : RenderPass
    {
        private const int SHADER_NUMTHREAD_X = 8;
        private const int SHADER_NUMTHREAD_Y = 8;

        /// <summary>How far below the setting the single-pass kernel is handed the plane (it lifts it back).</summary>
        private const float SinglePassPlaneLowering = 0.9f;

        private const string ComputeShaderName = "MobileSSPRComputeShader";
        private const string CommandListName = "SSPR";

        private static readonly int _SSPR_ColorRT_pid = ShaderIds.Get("_MobileSSPR_ColorRT");
        private static readonly int _SSPR_ColorBlurRT_pid = ShaderIds.Get("_MobileSSPR_ColorBlurRT");
        private static readonly int _SSPR_PackedDataRT_pid = ShaderIds.Get("_MobileSSPR_PackedDataRT");
        private static readonly int _SSPR_PosWSyRT_pid = ShaderIds.Get("_MobileSSPR_PosWSyRT");
        private static readonly int ReflectionKeywordId = ShaderIds.Get("_MobileSSPR");
        private static readonly TargetHandle OpaqueTexture = TargetHandle.Named("_CameraOpaqueTexture");
        private static readonly TargetHandle DepthTexture = TargetHandle.Named("_CameraDepthTexture");

        private readonly TargetHandle _SSPR_ColorRT_rti;
        private readonly TargetHandle _SSPR_ColorBlurRT_rti;
        private readonly TargetHandle _SSPR_PackedDataRT_rti;
        private readonly TargetHandle _SSPR_PosWSyRT_rti;
        private readonly int lightMode_SSPR_sti;
        private readonly PassSettings settings;
        private readonly Display _screen;
        private readonly ComputeShader? cs;
        private readonly Kernels _kernels;

        // What configure chose for the camera being drawn; execute and camera clean-up follow it.
        private int _width, _height;
        private bool _singlePass, _allocated;

        /// <summary>
        /// A pass on <paramref name="settings"/> (held, not copied) that loads "MobileSSPRComputeShader"
        /// from <paramref name="world"/>'s built-in resources. A missing shader is reported by the
        /// shader library, a shader without one of the six kernels here, once each; either way the
        /// pass then only switches "_MobileSSPR" off and draws the surfaces.
        /// </summary>
        public CustomRenderPass(PassSettings settings, RenderWorld world)
            : base("MobileSSPR")
        {
            ArgumentNullException.ThrowIfNull(settings);
            ArgumentNullException.ThrowIfNull(world);
            _SSPR_ColorRT_rti = TargetHandle.FromId(_SSPR_ColorRT_pid);
            _SSPR_ColorBlurRT_rti = TargetHandle.FromId(_SSPR_ColorBlurRT_pid);
            _SSPR_PackedDataRT_rti = TargetHandle.FromId(_SSPR_PackedDataRT_pid);
            _SSPR_PosWSyRT_rti = TargetHandle.FromId(_SSPR_PosWSyRT_pid);
            lightMode_SSPR_sti = ShaderIds.Get("MobileSSPR");
            this.settings = settings;
            _screen = world.Engine.Display;
            ComputeShader? shader = world.Engine.Resources.Load<ComputeShader>(ComputeShaderName);
            if (shader is null)
                return;
            if (Kernels.TryFind(shader, out _kernels, out string? missing))
                cs = shader;
            else
                world.Log.Error($"Compute shader '{ComputeShaderName}' has no kernel '{missing}'; the screen-space reflection stays off.");
        }

        /// <summary>The reflection height: <see cref="PassSettings.RT_height"/> rounded up to a multiple of 8.</summary>
        public int GetRTHeight() => (int)(MathF.Ceiling(settings.RT_height * 0.125f) * 8);

        /// <summary>
        /// The reflection width: the screen's aspect times the reflection height, rounded up to a
        /// multiple of 8; 0 for a screen without area.
        /// </summary>
        public int GetRTWidth()
        {
            if (_screen.Width <= 0 || _screen.Height <= 0)
                return 0;
            float aspect = (float)_screen.Width / _screen.Height;
            return (int)(MathF.Ceiling(aspect * GetRTHeight() * 0.125f) * 8);
        }

        /// <summary>True for the single-pass path: always with the safeguard on, else when flicker control is off.</summary>
        public bool ShouldUseSinglePassUnsafeAllowFlickeringDirectResolve() =>
            settings.EnablePerPlatformAutoSafeGuard || !settings.ShouldRemoveFlickerFinalControl;

        /// <summary>
        /// Asks for the depth and opaque copies when this camera will compute the reflection (a compute
        /// shader, a reflection area and the switch on), for nothing otherwise: without the compute work
        /// no kernel reads them.
        /// </summary>
        internal void DeclareInputs(in CameraFrame frame)
        {
            bool computes = cs is not null && GetRTHeight() > 0 && GetRTWidth() > 0 && frame.Volumes.Get<SSPREffect>().IsActive();
            ConfigureInput(computes ? PassInput.Depth | PassInput.Color : PassInput.None);
        }

        /// <summary>
        /// Chooses the path and size for the camera and allocates the colour, blur and position
        /// (single pass) or hash (two passes) targets, whatever the switch says. Nothing is allocated
        /// when the size has no area or the compute shader is missing: there is no work for them.
        /// </summary>
        public override void Configure(CommandList commands, in TargetDesc cameraTarget)
        {
            ArgumentNullException.ThrowIfNull(commands);
            _width = GetRTWidth();
            _height = GetRTHeight();
            _singlePass = ShouldUseSinglePassUnsafeAllowFlickeringDirectResolve();
            _allocated = cs is not null && _width > 0 && _height > 0;
            if (!_allocated)
                return;
            TextureFormat color = settings.UseHDR && cameraTarget.Format != TextureFormat.Rgba8 ? TextureFormat.Rgba16F : TextureFormat.Rgba8;
            var desc = new TargetDesc(_width, _height, color, DepthBits: 0, Samples: 1, FilterMode.Point, RandomWrite: true);
            commands.GetTemporary(_SSPR_ColorRT_pid, desc);
            commands.GetTemporary(_SSPR_ColorBlurRT_pid, desc);
            if (_singlePass)
                commands.GetTemporary(_SSPR_PosWSyRT_pid, desc with { Format = TextureFormat.R32F });
            else
                commands.GetTemporary(_SSPR_PackedDataRT_pid, desc with { Format = TextureFormat.R32I });
        }

        /// <summary>
        /// Takes the switch from the camera's <see cref="SSPREffect"/> into <see cref="PassSettings.ShouldRenderSSPR"/>;
        /// on (and with targets), computes and publishes the reflection and switches "_MobileSSPR" on,
        /// otherwise switches it off; then draws the "MobileSSPR" surfaces into the camera's targets.
        /// </summary>
        public override void Execute(RenderContext context, in CameraFrame frame)
        {
            ArgumentNullException.ThrowIfNull(context);
            settings.ShouldRenderSSPR = frame.Volumes.Get<SSPREffect>().IsActive();
            CommandList commands = CommandListPool.Get(CommandListName);
            try
            {
                if (settings.ShouldRenderSSPR && _allocated)
                    RecordReflection(commands, cs!, frame.Camera);
                else
                    commands.SetKeyword(ReflectionKeywordId, false);
                context.Execute(commands);
            }
            finally
            {
                CommandListPool.Release(commands);
            }
            context.DrawRenderers(new DrawSettings(lightMode_SSPR_sti, SortMode.DefaultOpaque), DrawFilter.All);
        }

        /// <summary>Releases what configure allocated for the camera.</summary>
        public override void CleanupCamera(CommandList commands)
        {
            ArgumentNullException.ThrowIfNull(commands);
            if (!_allocated)
                return;
            commands.ReleaseTemporary(_SSPR_ColorRT_pid);
            commands.ReleaseTemporary(_SSPR_ColorBlurRT_pid);
            commands.ReleaseTemporary(_singlePass ? _SSPR_PosWSyRT_pid : _SSPR_PackedDataRT_pid);
            _allocated = false;
        }

        private void RecordReflection(CommandList commands, ComputeShader shader, Camera camera)
        {
            int groupsX = _width / SHADER_NUMTHREAD_X, groupsY = _height / SHADER_NUMTHREAD_Y;
            Matrix4x4 worldToView = camera.WorldToView;
            // View space looks down -z: the camera's forward is the third column of the view rotation, negated.
            var forward = new Vector4(-worldToView.M13, -worldToView.M23, -worldToView.M33, 0f);
            commands.SetComputeVector(shader, "_RTSize", new Vector4(_width, _height, 0f, 0f));
            commands.SetComputeFloat(shader, "_HorizontalPlaneHeightWS", settings.HorizontalReflectionPlaneHeightWS);
            commands.SetComputeFloat(shader, "_FadeOutScreenBorderWidthVerticle", settings.FadeOutScreenBorderWidthVerticle);
            commands.SetComputeFloat(shader, "_FadeOutScreenBorderWidthHorizontal", settings.FadeOutScreenBorderWidthHorizontal);
            commands.SetComputeVector(shader, "_CameraDirection", forward);
            commands.SetComputeFloat(shader, "_ScreenLRStretchIntensity", settings.ScreenLRStretchIntensity);
            commands.SetComputeFloat(shader, "_ScreenLRStretchThreshold", settings.ScreenLRStretchThreshold);
            commands.SetComputeVector(shader, "_FinalTintColor", settings.TintColor.ToVector4());
            // Rendering into a texture uses the same clip space as the window on this device, so the
            // projection needs no conversion for the kernels.
            commands.SetComputeMatrix(shader, "_VPMatrix", worldToView * camera.Projection);

            if (_singlePass)
            {
                commands.SetComputeFloat(shader, "_HorizontalPlaneHeightWS", settings.HorizontalReflectionPlaneHeightWS - SinglePassPlaneLowering);
                int kernel = _kernels.SinglePass;
                commands.SetComputeTexture(shader, kernel, "ColorRT", _SSPR_ColorRT_rti);
                commands.SetComputeTexture(shader, kernel, "PosWSyRT", _SSPR_PosWSyRT_rti);
                commands.SetComputeTexture(shader, kernel, "_CameraOpaqueTexture", OpaqueTexture);
                commands.SetComputeTexture(shader, kernel, "_CameraDepthTexture", DepthTexture);
                commands.Dispatch(shader, kernel, groupsX, groupsY, 1);
            }
            else
            {
                commands.SetComputeTexture(shader, _kernels.Clear, "HashRT", _SSPR_PackedDataRT_rti);
                commands.SetComputeTexture(shader, _kernels.Clear, "ColorRT", _SSPR_ColorRT_rti);
                commands.Dispatch(shader, _kernels.Clear, groupsX, groupsY, 1);

                commands.SetComputeTexture(shader, _kernels.RenderHash, "HashRT", _SSPR_PackedDataRT_rti);
                commands.SetComputeTexture(shader, _kernels.RenderHash, "_CameraDepthTexture", DepthTexture);
                commands.Dispatch(shader, _kernels.RenderHash, groupsX, groupsY, 1);

                commands.SetComputeTexture(shader, _kernels.ResolveColor, "_CameraOpaqueTexture", OpaqueTexture);
                commands.SetComputeTexture(shader, _kernels.ResolveColor, "ColorRT", _SSPR_ColorRT_rti);
                commands.SetComputeTexture(shader, _kernels.ResolveColor, "HashRT", _SSPR_PackedDataRT_rti);
                commands.Dispatch(shader, _kernels.ResolveColor, groupsX, groupsY, 1);
            }

            if (settings.ApplyFillHoleFix)
            {
                commands.SetComputeTexture(shader, _kernels.FillHoles, "ColorRT", _SSPR_ColorRT_rti);
                // The hash target exists on the two-pass path only; the kernel reads the colour alone.
                if (!_singlePass)
                    commands.SetComputeTexture(shader, _kernels.FillHoles, "PackedDataRT", _SSPR_PackedDataRT_rti);
                commands.Dispatch(shader, _kernels.FillHoles, (groupsX + 1) / 2, (groupsY + 1) / 2, 1);
            }

            int blur = _kernels.Blur;
            for (int i = 0; i < settings.BlurIter; i++)
            {
                commands.SetComputeVector(shader, "strideFactor", new Vector4(settings.BlurAmount.X, 0f, 0f, 0f));
                commands.SetComputeTexture(shader, blur, "ColorRT", _SSPR_ColorRT_rti);
                commands.SetComputeTexture(shader, blur, "ColorBlurRT", _SSPR_ColorBlurRT_rti);
                commands.Dispatch(shader, blur, groupsX, groupsY, 1);
                commands.SetComputeVector(shader, "strideFactor", new Vector4(0f, settings.BlurAmount.Y, 0f, 0f));
                commands.SetComputeTexture(shader, blur, "ColorRT", _SSPR_ColorBlurRT_rti);
                commands.SetComputeTexture(shader, blur, "ColorBlurRT", _SSPR_ColorRT_rti);
                commands.Dispatch(shader, blur, groupsX, groupsY, 1);
            }

            commands.SetGlobalTexture(_SSPR_ColorRT_pid, _SSPR_ColorRT_rti);
            commands.SetKeyword(ReflectionKeywordId, true);
        }

        /// <summary>The indices of the six kernels in the compute shader.</summary>
        private readonly record struct Kernels(int Clear, int RenderHash, int ResolveColor, int SinglePass, int FillHoles, int Blur)
        {
            private static readonly string[] Names =
            [
                "NonMobilePathClear", "NonMobilePathRenderHashRT", "NonMobilePathResolveColorRT",
                "MobilePathSinglePassColorRTDirectResolve", "FillHoles", "GaussianBlur",
            ];

            /// <summary>Finds every kernel; false with the first missing name otherwise.</summary>
            public static bool TryFind(ComputeShader shader, out Kernels kernels, out string? missing)
            {
                Span<int> found = stackalloc int[Names.Length];
                for (int i = 0; i < Names.Length; i++)
                {
                    found[i] = shader.FindKernel(Names[i]);
                    if (found[i] < 0)
                    {
                        kernels = default;
                        missing = Names[i];
                        return false;
                    }
                }
                kernels = new Kernels(found[0], found[1], found[2], found[3], found[4], found[5]);
                missing = null;
                return true;
            }
        }
    }
}
