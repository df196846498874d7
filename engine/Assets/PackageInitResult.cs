namespace Mirvo.Engine.Assets;

/// <summary>The outcome of <see cref="AssetPackage.InitializeAsync"/>: success, or the manager's error text.</summary>
public readonly record struct PackageInitResult(bool Succeeded, string Error)
{
    public static PackageInitResult Success => new(true, string.Empty);

    public static PackageInitResult Failure(string error) => new(false, error);
}
