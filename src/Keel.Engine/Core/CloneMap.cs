namespace Keel.Engine;

/// <summary>
/// Maps originals to their copies during one instancing, so that a reference into the copied
/// tree lands on the copy while a reference outside it stays as it was.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> _copies = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => _copies[original] = copy;

    public T? Map<T>(T? original) where T : EngineObject =>
        original is not null && _copies.TryGetValue(original, out var copy) ? (T)copy : original;

    internal void Clear() => _copies.Clear();
}
