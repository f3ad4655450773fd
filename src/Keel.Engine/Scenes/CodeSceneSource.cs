namespace Keel.Engine;

/// <summary>Scenes built by code registered under a name; they need no preparation.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the code that creates the objects of a scene.</summary>
    public void Register(string sceneName, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        ArgumentNullException.ThrowIfNull(build);
        _builders[sceneName] = build;
    }

    public bool Has(string sceneName) => _builders.ContainsKey(sceneName);

    public IScenePreparation? Prepare(string sceneName) =>
        _builders.TryGetValue(sceneName, out var build) ? new Ready(build) : null;

    private sealed class Ready(Action build) : IScenePreparation
    {
        public float Advance() => 1f;

        public void Build() => build();
    }
}
