namespace Mirvo.Render.Tests;

/// <summary>
/// Tests that look into a command list after their pass gave it back to the pool run on their own:
/// the pool is shared by every thread, so a test running beside them could take the list and record
/// into it first.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PooledListCollection
{
    public const string Name = "pooled command lists";
}
