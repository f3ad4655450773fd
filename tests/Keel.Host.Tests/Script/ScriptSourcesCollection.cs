namespace Keel.Host.Tests.Script;

/// <summary>The script sources are process-wide; the tests that set them run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class ScriptSourcesCollection
{
    public const string Name = "script sources";
}
