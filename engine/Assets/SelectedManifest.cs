namespace Mirvo.Engine.Assets;

/// <summary>The manifest an initialisation uses, and the lines to log about how it was chosen.</summary>
internal sealed record SelectedManifest(PackageManifest Manifest, IReadOnlyList<PackageNote> Notes);
