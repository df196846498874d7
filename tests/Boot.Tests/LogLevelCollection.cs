namespace Mirvo.Boot.Tests;

/// <summary>Tests that set the process-wide log level run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogLevelCollection
{
    public const string Name = "Process-wide log level";
}
