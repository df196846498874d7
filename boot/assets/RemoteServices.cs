using Mirvo.Engine.Assets;

namespace Mirvo.Boot;

/// <summary>Download addresses of one package's files: the package's base address from <see cref="AssetsHelper"/>, "/", the file name.</summary>
public sealed class RemoteServices : IRemoteAddresses
{
    private readonly string _package;

    public RemoteServices(string package) => _package = package;

    /// <summary>Throws <see cref="KeyNotFoundException"/> when the package has no host address.</summary>
    public string MainAddressOf(string fileName) => $"{AssetsHelper.GetHostServerURL(_package)}/{fileName}";

    /// <summary>Throws <see cref="KeyNotFoundException"/> when the package has no fallback address.</summary>
    public string FallbackAddressOf(string fileName) => $"{AssetsHelper.GetFallbackServerURL(_package)}/{fileName}";
}
