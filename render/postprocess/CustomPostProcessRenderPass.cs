using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// The pass of one injection point: it chains the renderers active for the camera from the source
/// (the camera colour) back into the destination through the intermediates "_IntermediateRT0" and
/// "_IntermediateRT1", allocating only the ones the chain needs and releasing them before it ends.
/// A single renderer that reads and writes one target draws into "_IntermediateRT0", which is then
/// moved into the destination (<see cref="CommandList.MoveTemporary"/>): one full-screen pass, not a
/// pass and a copy back. A renderer whose initialization or render throws costs the camera the pass's
/// chain (the camera colour keeps its image) and is reported once per exception type, not every frame.
/// </summary>
public sealed class CustomPostProcessRenderPass : RenderPass
{
    private const string AfterOpaqueAndSkyName = "Custom PostProcess after Opaque & Sky";
    private const string BeforePostProcessName = "Custom PostProcess before PostProcess";
    private const string AfterPostProcessName = "Custom PostProcess after PostProcess";

    private static readonly int ScreenSizeId = ShaderIds.Get("_ScreenSize");
    private static readonly int AfterPostProcessTextureId = ShaderIds.Get("_AfterPostProcessTexture");

    private readonly CustomPostProcessInjectionPoint injectionPoint;
    private readonly string m_PassName;
    private readonly List<CustomPostProcessRenderer> m_PostProcessRenderers;
    private readonly List<int> m_ActivePostProcessRenderers;
    private readonly TargetHandle[] m_Intermediate = [TargetHandle.Named("_IntermediateRT0"), TargetHandle.Named("_IntermediateRT1")];
    private readonly bool[] m_IntermediateAllocated = new bool[2];
    private TargetDesc m_IntermediateDesc;
    private TargetHandle m_Source;
    private TargetHandle m_Destination;
    private readonly string[] m_ProfilingSamplers;
    private readonly ReportedFailures m_RendererFailures = new();

    /// <summary>The pass running <paramref name="renderers"/> (held as given, not copied) at <paramref name="injectionPoint"/>.</summary>
    public CustomPostProcessRenderPass(CustomPostProcessInjectionPoint injectionPoint, List<CustomPostProcessRenderer> renderers)
        : base(PassNameOf(injectionPoint))
    {
        ArgumentNullException.ThrowIfNull(renderers);
        this.injectionPoint = injectionPoint;
        m_PostProcessRenderers = renderers;
        m_ProfilingSamplers = new string[renderers.Count];
        for (int i = 0; i < renderers.Count; i++)
        {
            Type type = renderers[i].GetType();
            m_ProfilingSamplers[i] = CustomPostProcessAttribute.GetAttribute(type)?.Name ?? type.Name;
        }
        m_ActivePostProcessRenderers = new List<int>(renderers.Count);
        m_PassName = Name;
        Event = EventOf(injectionPoint);
    }

    /// <summary>True when the pass has at least one renderer.</summary>
    public bool HasPostProcessRenderers => m_PostProcessRenderers.Count > 0;

    /// <summary>The renderers in list order.</summary>
    internal IReadOnlyList<CustomPostProcessRenderer> Renderers => m_PostProcessRenderers;

    /// <summary>
    /// Asks every renderer whether it is active for the camera (scene-view cameras skip renderers not
    /// visible there without asking them), keeps the active ones and makes the OR of their inputs the
    /// pass's input requirement. True when at least one is active.
    /// </summary>
    public bool PrepareRenderers(in CameraFrame frame)
    {
        m_ActivePostProcessRenderers.Clear();
        PassInput required = PassInput.None;
        bool sceneView = frame.Kind == CameraKind.SceneView;
        for (int i = 0; i < m_PostProcessRenderers.Count; i++)
        {
            CustomPostProcessRenderer renderer = m_PostProcessRenderers[i];
            if (sceneView && !renderer.visibleInSceneView)
                continue;
            if (renderer.Setup(frame, injectionPoint))
            {
                m_ActivePostProcessRenderers.Add(i);
                required |= renderer.input;
            }
        }
        ConfigureInput(required);
        return m_ActivePostProcessRenderers.Count > 0;
    }

    /// <summary>Stores the targets the chain starts from and ends in.</summary>
    public void Setup(TargetHandle source, TargetHandle destination)
    {
        m_Source = source;
        m_Destination = destination;
    }

    /// <inheritdoc />
    public override void Execute(RenderContext context, in CameraFrame frame)
    {
        m_IntermediateDesc = frame.Target with { Samples = 1, DepthBits = 0 };
        CommandList cmd = CommandListPool.Get(m_PassName);
        bool submitted = false;
        try
        {
            float width = m_IntermediateDesc.Width, height = m_IntermediateDesc.Height;
            cmd.SetGlobalVector(ScreenSizeId, new Vector4(width, height, 1f / width, 1f / height));
            if (injectionPoint == CustomPostProcessInjectionPoint.AfterPostProcess)
                m_Destination = frame.CameraColor;
            if (!TryRecordChain(cmd, context.World, frame, out bool copyBack))
                return;
            if (copyBack)
                MoveBack(cmd);
            if (injectionPoint == CustomPostProcessInjectionPoint.AfterPostProcess)
                cmd.SetGlobalTexture(AfterPostProcessTextureId, m_Destination);
            CleanupIntermediate(cmd);
            context.Execute(cmd);
            submitted = true;
        }
        finally
        {
            if (!submitted)
                DropChain(context, cmd);
            CommandListPool.Release(cmd);
        }
    }

    /// <summary>
    /// Records every active renderer in turn; false when one failed. <paramref name="copyBack"/> is true
    /// when the result lies in intermediate 0 and must be copied back.
    /// </summary>
    private bool TryRecordChain(CommandList cmd, RenderWorld world, in CameraFrame frame, out bool copyBack)
    {
        int count = m_ActivePostProcessRenderers.Count;
        int k = 0;
        copyBack = false;
        for (int i = 0; i < count; i++)
        {
            TargetHandle source, destination;
            if (i == 0)
            {
                source = m_Source;
                if (count == 1)
                {
                    copyBack = m_Source == m_Destination;
                    destination = copyBack ? GetIntermediate(cmd, 0) : m_Destination;
                }
                else
                {
                    destination = GetIntermediate(cmd, k);
                }
            }
            else
            {
                source = GetIntermediate(cmd, k);
                if (i == count - 1)
                {
                    destination = m_Destination;
                }
                else
                {
                    k = 1 - k;
                    destination = GetIntermediate(cmd, k);
                }
            }
            int index = m_ActivePostProcessRenderers[i];
            CustomPostProcessRenderer renderer = m_PostProcessRenderers[index];
            string label = m_ProfilingSamplers[index];
            cmd.BeginSample(label);
            if (!TryRender(renderer, cmd, source, destination, world, frame))
                return false;
            cmd.EndSample(label);
        }
        return true;
    }

    /// <summary>
    /// Initializes <paramref name="renderer"/> before its first render and records it; false when either
    /// throws, with the failure reported unless the renderer failed with its exception type before. A
    /// renderer whose initialization failed is initialized again before its next render.
    /// </summary>
    private bool TryRender(CustomPostProcessRenderer renderer, CommandList cmd, TargetHandle source, TargetHandle destination, RenderWorld world, in CameraFrame frame)
    {
        try
        {
            if (!renderer.Initialized)
                renderer.InitializeInternal(world);
            renderer.Render(cmd, source, destination, frame, injectionPoint);
            return true;
        }
        catch (Exception e)
        {
            if (m_RendererFailures.Add(renderer, e))
                world.Log.WriteException(e);
            return false;
        }
    }

    /// <summary>
    /// After a failure the half-recorded chain is not run (the camera colour keeps its image); what of
    /// it may already have run must not leave intermediates allocated or flags set for the next camera.
    /// </summary>
    private void DropChain(RenderContext context, CommandList cmd)
    {
        cmd.Clear();
        for (int i = 0; i < m_Intermediate.Length; i++)
        {
            cmd.ReleaseTemporary(m_Intermediate[i].Id);
            m_IntermediateAllocated[i] = false;
        }
        context.Execute(cmd);
    }

    /// <summary>
    /// The copy back of a chain that read and wrote one target: intermediate 0 becomes the destination
    /// (the engine hands its target over rather than copying it, when it can) and is released with it.
    /// </summary>
    private void MoveBack(CommandList cmd)
    {
        cmd.MoveTemporary(GetIntermediate(cmd, 0), m_Destination);
        m_IntermediateAllocated[0] = false;
    }

    private TargetHandle GetIntermediate(CommandList cmd, int index)
    {
        if (!m_IntermediateAllocated[index])
        {
            cmd.GetTemporary(m_Intermediate[index].Id, m_IntermediateDesc);
            m_IntermediateAllocated[index] = true;
        }
        return m_Intermediate[index];
    }

    private void CleanupIntermediate(CommandList cmd)
    {
        for (int i = 0; i < m_Intermediate.Length; i++)
        {
            if (m_IntermediateAllocated[i])
            {
                cmd.ReleaseTemporary(m_Intermediate[i].Id);
                m_IntermediateAllocated[i] = false;
            }
        }
    }

    private static string PassNameOf(CustomPostProcessInjectionPoint point) => point switch
    {
        CustomPostProcessInjectionPoint.AfterOpaqueAndSky => AfterOpaqueAndSkyName,
        CustomPostProcessInjectionPoint.BeforePostProcess => BeforePostProcessName,
        CustomPostProcessInjectionPoint.AfterPostProcess => AfterPostProcessName,
        _ => throw new ArgumentOutOfRangeException(nameof(point), point, "A pass runs at exactly one injection point."),
    };

    private static int EventOf(CustomPostProcessInjectionPoint point) => point switch
    {
        CustomPostProcessInjectionPoint.AfterOpaqueAndSky => PipelineEvent.AfterSkybox,
        CustomPostProcessInjectionPoint.BeforePostProcess => PipelineEvent.BeforePostProcessing,
        _ => PipelineEvent.AfterRendering,
    };
}
