namespace Mirvo.Engine.Assets;

/// <summary>Turns a built bundle file into the bytes that are stored and served, at package build time.</summary>
public interface IBundleWriter
{
    /// <summary>The stored form of the bundle file at <paramref name="filePath"/>.</summary>
    WrittenBundle Encrypt(string bundleName, string filePath);
}
