namespace Keel.Host.Tests.Net;

/// <summary>The package pools and the monitor singleton are process-wide, so these tests take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NetCollection
{
    public const string Name = "Net";
}
