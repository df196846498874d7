/*
 * Carries out recorded rendering commands one at a time, when a list is executed and not when it
 * is recorded. Run switches on the command's kind and hands the work to the device, the context,
 * the temporaries, the blitter or the world's global tables, so each command sees the state left
 * by those before it. Handles are turned into targets or textures through the resolver at that
 * moment. Temporaries and open samples belong to the innermost camera on the stack, which keeps a
 * camera drawn inside another apart from the outer one. Two helpers cover the kinds with several
 * outcomes: moving a temporary and binding a compute texture.
 */
using Mirvo.Engine.Logging;

namespace Mirvo.Engine.Rendering;

/// <summary>Runs one recorded command on the context's parts: targets, clears, temporaries, blits, draws, globals, compute and samples.</summary>
internal sealed class CommandInterpreter(RenderContext context, TargetResolver resolver, TemporaryTargets temporaries, Blitter blitter, CameraStack cameras, EngineLog log)
{
    /// <summary>
    /// Keyed by shader and kernel without the property, so a second texture bound to the same
    /// missing kernel is skipped without another warning.
    /// </summary>
    private readonly HashSet<(ComputeShader Shader, int Kernel)> _reportedKernels = [];

    public void Run(in Command command)
    {
        RenderWorld world = context.World;
        IGraphicsDevice device = context.Device;
        switch (command.Kind)
        {
            case CommandKind.SetRenderTarget:
                // A binding that can't be resolved is skipped, leaving the context's earlier
                // targets in place.
                if (resolver.TryResolveBinding(command, out BoundTargets targets))
                    context.Bind(targets);
                break;
            case CommandKind.ClearRenderTarget:
                device.Clear(command.ClearDepth, command.ClearColor, command.ClearColorValue, command.ClearDepthValue);
                break;
            case CommandKind.GetTemporary:
                // Current indexes the innermost camera's state, so allocating or releasing a
                // temporary needs a camera being drawn; with an empty stack it throws.
                temporaries.Allocate(cameras.Current, command.PropertyId, command.TargetDesc);
                break;
            case CommandKind.ReleaseTemporary:
                temporaries.Release(cameras.Current, command.PropertyId);
                break;
            case CommandKind.MoveTemporary:
                MoveTemporary(command.Source, command.Destination);
                break;
            case CommandKind.Blit:
                blitter.Blit(command.Source, command.Destination, command.Material, command.Pass);
                break;
            case CommandKind.CopyDepth:
                // Both ends must resolve; if either gives null, the copy is skipped.
                if (resolver.ResolveTarget(command.Source) is { } from && resolver.ResolveTarget(command.Destination) is { } to)
                    device.CopyDepth(from, to);
                break;
            case CommandKind.DrawMesh:
                // Globals, keywords and the culling flag are read from the world now, so a
                // SetGlobal or SetKeyword meant for this draw must come earlier in the list.
                context.Draw(new DeviceDraw
                {
                    Kind = DrawKind.Mesh,
                    Mesh = command.Mesh,
                    Material = command.Material!,
                    Pass = command.Pass,
                    ObjectToWorld = command.ObjectToWorld,
                    Globals = world.Globals,
                    GlobalKeywords = world.GlobalKeywords,
                    InvertCulling = world.InvertCulling,
                });
                break;
            case CommandKind.SetGlobal:
                // Written to the world and not to the camera's state, so the value outlasts the
                // list until something sets it again.
                world.Globals.Set(command.PropertyId, command.Value);
                break;
            case CommandKind.SetGlobalTexture:
                world.Globals.SetTexture(command.PropertyId, resolver.ResolveBinding(command.Source));
                break;
            case CommandKind.SetKeyword:
                world.GlobalKeywords.Set(command.PropertyId, command.Enable);
                break;
            case CommandKind.SetViewProjection:
                context.SetViewProjection(command.WorldToView, command.Projection);
                break;
            case CommandKind.SetComputeValue:
                command.Compute!.Properties.Set(command.PropertyId, command.Value);
                break;
            case CommandKind.SetComputeTexture:
                SetComputeTexture(command.Compute!, command.Kernel, command.PropertyId, resolver.ResolveBinding(command.Source));
                break;
            case CommandKind.Dispatch:
                device.Dispatch(command.Compute!, command.Kernel, command.GroupsX, command.GroupsY, command.GroupsZ, world.Globals);
                break;
            case CommandKind.BeginSample:
                device.PushGroup(command.SampleName!);
                if (!cameras.IsEmpty)
                    cameras.Current.OpenSamples++;
                break;
            case CommandKind.EndSample:
                // An unmatched end would close a group the pipeline opened (or underflow the GL stack).
                if (!cameras.IsEmpty && cameras.Current.OpenSamples > 0)
                {
                    // The count is per camera level: after one begin, a first end takes it from 1
                    // to 0 and pops, and a second is ignored even if an outer camera has a sample
                    // open.
                    cameras.Current.OpenSamples--;
                    device.PopGroup();
                }
                break;
        }
    }

    /// <summary>A move between two temporaries of one descriptor trades targets; anything else is a plain copy and the release.</summary>
    private void MoveTemporary(in TargetHandle source, in TargetHandle destination)
    {
        if (!cameras.IsEmpty && source.Kind == TargetHandleKind.Identifier)
        {
            // The camera target is an alias; swapping it for the frame's colour handle lets a move
            // onto it trade targets too, when that handle is an identifier.
            TargetHandle named = destination.Kind == TargetHandleKind.CameraTarget ? cameras.Current.Frame.CameraColor : destination;
            if (named.Kind == TargetHandleKind.Identifier &&
                temporaries.Move(cameras.Current, source.Id, named.Id, out TargetTexture? replaced, out TargetTexture? moved))
            {
                // The names now stand for different textures, so the context is given both to
                // update what it has bound.
                context.Rebind(replaced!, moved!);
                return;
            }
        }
        // The copy must come before the release, because it still reads the source.
        blitter.Blit(source, destination, null, -1);
        if (!cameras.IsEmpty && source.Kind == TargetHandleKind.Identifier)
            temporaries.Release(cameras.Current, source.Id);
    }

    private void SetComputeTexture(ComputeShader shader, int kernel, int id, Texture? texture)
    {
        // With two kernels, -1 stores the texture on the shader itself, 0 and 1 on that kernel
        // alone, and 2 only warns.
        if (kernel < 0)
        {
            shader.Properties.SetTexture(id, texture);
        }
        else if (kernel < shader.Kernels.Count)
        {
            shader.Kernels[kernel].Properties.SetTexture(id, texture);
        }
        else if (_reportedKernels.Add((shader, kernel)))
        {
            log.Warning($"Compute shader '{shader.Name}' has no kernel {kernel}; the binding of '{ShaderIds.NameOf(id)}' is skipped.");
        }
    }
}
