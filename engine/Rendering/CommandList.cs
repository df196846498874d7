using System.Numerics;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Commands recorded now and run later, in order, by <see cref="RenderContext.Execute"/>: targets,
/// clears, temporaries, blits, mesh draws, globals, keywords, compute dispatches and named samples.
/// <para>Take lists from <see cref="CommandListPool"/> and give them back after executing them.</para>
/// </summary>
public sealed class CommandList
{
    private readonly List<Command> _commands = [];

    public CommandList(string name = "") => Name = name;

    /// <summary>The list's name; also the device debug group around its commands.</summary>
    public string Name { get; set; }

    public int Count => _commands.Count;

    public IReadOnlyList<Command> Commands => _commands;

    /// <summary>True while the list waits in <see cref="CommandListPool"/>.</summary>
    internal bool Pooled { get; set; }

    /// <summary>True from <see cref="CommandListPool.Get"/> to its release.</summary>
    internal bool OnLoan { get; set; }

    /// <summary>The commands as a span, read in place (a command is large).</summary>
    internal ReadOnlySpan<Command> AsSpan() => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands);

    /// <summary>Forgets every command, keeping the storage.</summary>
    public void Clear() => _commands.Clear();

    /// <summary>Binds one colour target and its own depth buffer, or <paramref name="depth"/>'s.</summary>
    public void SetRenderTarget(TargetHandle color, TargetHandle depth = default) =>
        _commands.Add(new Command { Kind = CommandKind.SetRenderTarget, Color0 = color, Depth = depth, ColorCount = 1 });

    /// <summary>
    /// Binds <paramref name="color"/> as the only colour target (with its own depth buffer, if it has
    /// one), saying whether its contents must be loaded now and kept afterwards.
    /// </summary>
    public void SetRenderTarget(TargetHandle color, LoadAction colorLoad, StoreAction colorStore, LoadAction depthLoad, StoreAction depthStore) =>
        _commands.Add(new Command
        {
            Kind = CommandKind.SetRenderTarget,
            Color0 = color,
            ColorCount = 1,
            ColorLoad = colorLoad,
            ColorStore = colorStore,
            DepthLoad = depthLoad,
            DepthStore = depthStore,
        });

    /// <summary>Binds up to four colour targets with one depth target.</summary>
    public void SetRenderTarget(ReadOnlySpan<TargetHandle> colors, TargetHandle depth)
    {
        if (colors.Length is < 1 or > 4)
            throw new ArgumentException("One to four colour targets can be bound.", nameof(colors));
        _commands.Add(new Command
        {
            Kind = CommandKind.SetRenderTarget,
            Color0 = colors[0],
            Color1 = colors.Length > 1 ? colors[1] : default,
            Color2 = colors.Length > 2 ? colors[2] : default,
            Color3 = colors.Length > 3 ? colors[3] : default,
            Depth = depth,
            ColorCount = colors.Length,
        });
    }

    /// <summary>Clears the bound targets' depth (to <paramref name="depthValue"/>) and/or colour.</summary>
    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color color, float depthValue = 1f) =>
        _commands.Add(new Command { Kind = CommandKind.ClearRenderTarget, ClearDepth = clearDepth, ClearColor = clearColor, ClearColorValue = color, ClearDepthValue = depthValue });

    /// <summary>
    /// Allocates the temporary target <paramref name="id"/> (a property identifier) and makes it visible
    /// to shaders under its name. Allocating a name again with an equal descriptor keeps its target.
    /// </summary>
    public void GetTemporary(int id, in TargetDesc desc) => _commands.Add(new Command { Kind = CommandKind.GetTemporary, PropertyId = id, TargetDesc = desc });

    /// <summary>Frees a temporary; an unallocated one is ignored.</summary>
    public void ReleaseTemporary(int id) => _commands.Add(new Command { Kind = CommandKind.ReleaseTemporary, PropertyId = id });

    /// <summary>
    /// Gives <paramref name="destination"/> the image of the temporary <paramref name="source"/> and
    /// releases <paramref name="source"/>, as a plain copy followed by the release would. When both
    /// are temporaries of the camera with one descriptor no pixel is copied: the destination takes
    /// the source's target, the globals that named the destination's former target name it, and the
    /// former target goes back to the pool. A chain that draws a target's next image into a temporary
    /// ends with this rather than a copy back.
    /// </summary>
    public void MoveTemporary(TargetHandle source, TargetHandle destination) =>
        _commands.Add(new Command { Kind = CommandKind.MoveTemporary, Source = source, Destination = destination });

    /// <summary>
    /// Draws <paramref name="source"/> (as "_MainTex") over <paramref name="destination"/> with
    /// <paramref name="material"/>'s pass <paramref name="pass"/>, every pass in order when -1, or a
    /// plain copy without material. A source that is also the destination is copied first.
    /// </summary>
    public void Blit(TargetHandle source, TargetHandle destination, Material? material = null, int pass = -1) =>
        _commands.Add(new Command { Kind = CommandKind.Blit, Source = source, Destination = destination, Material = material, Pass = material is null ? 0 : pass });

    /// <summary>Copies the depth of one depth target into another of the same size.</summary>
    public void CopyDepth(TargetHandle source, TargetHandle destination) =>
        _commands.Add(new Command { Kind = CommandKind.CopyDepth, Source = source, Destination = destination });

    /// <summary>Draws a mesh with a material pass at a place (row-vector object-to-world matrix).</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 objectToWorld, Material material, int pass = 0)
    {
        // Checked now: a device takes a draw without a mesh for a full-screen one.
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        _commands.Add(new Command { Kind = CommandKind.DrawMesh, Mesh = mesh, ObjectToWorld = objectToWorld, Material = material, Pass = pass });
    }

    public void SetGlobalFloat(int id, float value) => SetGlobal(id, PropertyValue.OfFloat(value));
    public void SetGlobalInt(int id, int value) => SetGlobal(id, PropertyValue.OfInt(value));
    public void SetGlobalVector(int id, Vector4 value) => SetGlobal(id, PropertyValue.OfVector(value));
    public void SetGlobalColor(int id, Color value) => SetGlobal(id, PropertyValue.OfColor(value.ToVector4()));
    public void SetGlobalMatrix(int id, Matrix4x4 value) => SetGlobal(id, PropertyValue.OfMatrix(value));
    public void SetGlobalFloat(string name, float value) => SetGlobalFloat(ShaderIds.Get(name), value);
    public void SetGlobalInt(string name, int value) => SetGlobalInt(ShaderIds.Get(name), value);
    public void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(ShaderIds.Get(name), value);
    public void SetGlobalColor(string name, Color value) => SetGlobalColor(ShaderIds.Get(name), value);
    public void SetGlobalMatrix(string name, Matrix4x4 value) => SetGlobalMatrix(ShaderIds.Get(name), value);

    /// <summary>Sets a global texture to a target (resolved when the command runs).</summary>
    public void SetGlobalTexture(int id, TargetHandle texture) => _commands.Add(new Command { Kind = CommandKind.SetGlobalTexture, PropertyId = id, Source = texture });

    public void SetGlobalTexture(string name, TargetHandle texture) => SetGlobalTexture(ShaderIds.Get(name), texture);

    public void EnableKeyword(string keyword) => SetKeyword(ShaderIds.Get(keyword), true);
    public void DisableKeyword(string keyword) => SetKeyword(ShaderIds.Get(keyword), false);

    /// <summary>Switches a global keyword.</summary>
    public void SetKeyword(int id, bool on) => _commands.Add(new Command { Kind = CommandKind.SetKeyword, PropertyId = id, Enable = on });

    /// <summary>Sets the view and projection matrices (and what follows from them) for later draws.</summary>
    public void SetViewProjection(Matrix4x4 worldToView, Matrix4x4 projection) =>
        _commands.Add(new Command { Kind = CommandKind.SetViewProjection, WorldToView = worldToView, Projection = projection });

    public void SetComputeFloat(ComputeShader shader, int id, float value) => SetCompute(shader, id, PropertyValue.OfFloat(value));
    public void SetComputeInt(ComputeShader shader, int id, int value) => SetCompute(shader, id, PropertyValue.OfInt(value));
    public void SetComputeVector(ComputeShader shader, int id, Vector4 value) => SetCompute(shader, id, PropertyValue.OfVector(value));
    public void SetComputeMatrix(ComputeShader shader, int id, Matrix4x4 value) => SetCompute(shader, id, PropertyValue.OfMatrix(value));

    /// <summary>Binds a texture or image of a compute shader for every kernel.</summary>
    public void SetComputeTexture(ComputeShader shader, int id, TargetHandle texture) =>
        _commands.Add(new Command { Kind = CommandKind.SetComputeTexture, Compute = shader, PropertyId = id, Source = texture, Kernel = -1 });

    /// <summary>Binds a texture or image for kernel <paramref name="kernel"/> only; it wins over a binding for every kernel.</summary>
    public void SetComputeTexture(ComputeShader shader, int kernel, int id, TargetHandle texture) =>
        _commands.Add(new Command { Kind = CommandKind.SetComputeTexture, Compute = shader, PropertyId = id, Source = texture, Kernel = kernel });

    public void SetComputeTexture(ComputeShader shader, int kernel, string name, TargetHandle texture) =>
        SetComputeTexture(shader, kernel, ShaderIds.Get(name), texture);

    public void SetComputeFloat(ComputeShader shader, string name, float value) => SetComputeFloat(shader, ShaderIds.Get(name), value);
    public void SetComputeVector(ComputeShader shader, string name, Vector4 value) => SetComputeVector(shader, ShaderIds.Get(name), value);
    public void SetComputeMatrix(ComputeShader shader, string name, Matrix4x4 value) => SetComputeMatrix(shader, ShaderIds.Get(name), value);

    /// <summary>Runs kernel <paramref name="kernel"/> in the given numbers of thread groups.</summary>
    public void Dispatch(ComputeShader shader, int kernel, int groupsX, int groupsY, int groupsZ) =>
        _commands.Add(new Command { Kind = CommandKind.Dispatch, Compute = shader, Kernel = kernel, GroupsX = groupsX, GroupsY = groupsY, GroupsZ = groupsZ });

    /// <summary>Opens a named sample (a device debug group); it may be closed by a later list of the same camera.</summary>
    public void BeginSample(string name) => _commands.Add(new Command { Kind = CommandKind.BeginSample, SampleName = name });

    /// <summary>Closes the sample opened last; with none open it does nothing.</summary>
    public void EndSample(string name) => _commands.Add(new Command { Kind = CommandKind.EndSample, SampleName = name });

    private void SetGlobal(int id, PropertyValue value) => _commands.Add(new Command { Kind = CommandKind.SetGlobal, PropertyId = id, Value = value });

    private void SetCompute(ComputeShader shader, int id, PropertyValue value) =>
        _commands.Add(new Command { Kind = CommandKind.SetComputeValue, Compute = shader, PropertyId = id, Value = value });
}
