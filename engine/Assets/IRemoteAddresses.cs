namespace Mirvo.Engine.Assets;

/// <summary>Turns a package file's name into the addresses it is downloaded from.</summary>
public interface IRemoteAddresses
{
    /// <summary>The address tried first.</summary>
    string MainAddressOf(string fileName);

    /// <summary>The address tried when the main one fails.</summary>
    string FallbackAddressOf(string fileName);
}
