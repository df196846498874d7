namespace Mirvo.PackageBuilder;

/// <summary>What <see cref="PackageWriter.Write"/> wrote: the version, its build sequence, and the written file names ("package/file", as the shipped-file list names them).</summary>
public sealed record BuiltPackage(string Package, string Version, long Sequence, IReadOnlyList<string> Files);
