namespace Mirvo.PackageBuilder;

/// <summary>What <see cref="PackageWriter.Write"/> wrote: the version, and the written file names ("package/file", as the shipped-file list names them).</summary>
public sealed record BuiltPackage(string Package, string Version, IReadOnlyList<string> Files);
