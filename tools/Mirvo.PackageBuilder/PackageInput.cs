namespace Mirvo.PackageBuilder;

/// <summary>One file to put into a package: its location, and either a file to read or the bytes themselves.</summary>
public sealed record PackageInput(string Location, string? SourcePath, byte[]? Content)
{
    public static PackageInput FromFile(string location, string path) => new(location, path, null);

    public static PackageInput FromBytes(string location, byte[] content) => new(location, null, content);
}
