namespace Keel.Host.Tests;

/// <summary>Tests of the host's process-wide statics (settings, stores, singletons) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostStateCollection
{
    public const string Name = "Host statics";
}
