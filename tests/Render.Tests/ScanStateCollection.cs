namespace Mirvo.Render.Tests;

/// <summary>Tests that read or write the process-wide scan state (<see cref="ScanVolume.scanPos"/>, <see cref="ScanVolume.scanRadius"/>) run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class ScanStateCollection
{
    public const string Name = "process-wide scan state";
}
