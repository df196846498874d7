namespace Mirvo.Engine.Rendering;

/// <summary>
/// A compute shader asset (content/shaders/NAME.compute) with named kernels. Values set on it
/// (<see cref="Properties"/>) and the pipeline's globals reach every kernel dispatched from it;
/// a kernel's own bindings (<see cref="ComputeKernel.Properties"/>) come first.
/// </summary>
public sealed class ComputeShader
{
    private readonly List<ComputeKernel> _kernels = [];

    internal ComputeShader(string name, string fileName)
    {
        Name = name;
        FileName = fileName;
    }

    public string Name { get; }

    /// <summary>The file it was read from, relative to content/, for messages.</summary>
    public string FileName { get; }

    /// <summary>GLSL shared by every kernel.</summary>
    public ShaderSource Common { get; internal set; }

    public IReadOnlyList<ComputeKernel> Kernels => _kernels;

    /// <summary>Values the kernels read before the globals.</summary>
    public PropertyStore Properties { get; } = new();

    /// <summary>Index of the kernel called <paramref name="name"/>, or -1.</summary>
    public int FindKernel(string name)
    {
        for (int i = 0; i < _kernels.Count; i++)
        {
            if (_kernels[i].Name == name)
                return i;
        }
        return -1;
    }

    internal void AddKernel(string name, ShaderSource source) => _kernels.Add(new ComputeKernel(this, _kernels.Count, name, source));

    public override string ToString() => Name;
}
