namespace Mirvo.Engine.Assets;

/// <summary>Tells the asset-package manager whether a file of a package ships inside the app.</summary>
public interface IShippedFileQuery
{
    /// <summary>True when <paramref name="fileName"/> of <paramref name="packageName"/> lies in the app's shipped folder.</summary>
    bool Query(string packageName, string fileName);
}
