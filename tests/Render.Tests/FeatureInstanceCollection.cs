namespace Mirvo.Render.Tests;

/// <summary>
/// Tests that read a feature's process-wide latest creation (<see cref="MobileSSPRRendererFeature.instance"/>)
/// run on their own: every test that builds a renderer with that feature, in any class, replaces it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FeatureInstanceCollection
{
    public const string Name = "process-wide feature instances";
}
