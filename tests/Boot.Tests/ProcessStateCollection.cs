namespace Mirvo.Boot.Tests;

/// <summary>Tests that use the process-wide boot state (the start flag, the module registry, the address tables, the shipped-file list, the log level) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "process-wide boot state";
}
