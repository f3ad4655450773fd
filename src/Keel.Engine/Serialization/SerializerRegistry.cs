namespace Keel.Engine;

/// <summary>
/// How each serializable type is read and written: component types by their name in the data,
/// and record types (curves, keys, nested records of components) by their type. Types are
/// registered explicitly, once, so loading never searches types or members by reflection.
/// </summary>
public sealed class SerializerRegistry
{
    internal sealed record ComponentEntry(string TypeName, Type Type, Func<GameObject, Component> Add);

    internal sealed record RecordEntry<T>(Func<StateReader, T> Read, Action<StateWriter, T> Write);

    private readonly object _lock = new();
    private readonly Dictionary<string, ComponentEntry> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ComponentEntry> _byType = new();
    private readonly Dictionary<Type, object> _records = new();

    public SerializerRegistry()
    {
        RegisterRecord<Keyframe>();
        RegisterRecord<KeyframeCurve>();
        // Scenes carry their colliders, so every registry can read them.
        RegisterComponent<BoxCollider>();
        RegisterComponent<SphereCollider>();
        RegisterComponent<CapsuleCollider>();
        RegisterComponent<MeshCollider>();
        RegisterComponent<CharacterController>();
        RegisterRecord<HeightField>();
        RegisterRecord<HeightFieldHill>();
        RegisterComponent<MeshFilter>();
        RegisterComponent<MeshRenderer>();
        RegisterComponent<ParticleSystem>();
        RegisterComponent<SkyAndFog>();
        RegisterComponent<ClipPlayer>();
        RegisterComponent<Camera>();
        RegisterComponent<AudioSource>();
        // Views are object trees of UI components, and any bundle may hold one.
        RegisterComponent<UIRoot>();
        RegisterComponent<UILabel>();
        RegisterComponent<UISprite>();
        RegisterComponent<UITexture>();
        RegisterComponent<UIAtlas>();
        RegisterComponent<UIFont>();
        RegisterComponent<UIButton>();
        RegisterComponent<UIToggle>();
        RegisterComponent<UIProgressBar>();
        RegisterComponent<UISlider>();
        RegisterComponent<UIInput>();
        RegisterComponent<UIKeyBinding>();
        RegisterComponent<UIGrid>();
        RegisterComponent<UIPanel>();
        RegisterComponent<UIScrollView>();
        RegisterComponent<TypewriterEffect>();
        RegisterComponent<UIContainerWidget>();
        RegisterRecord<UISpriteData>();
        RegisterRecord<UIFontGlyph>();
    }

    /// <summary>The registry the built-in resources use; the host registers its types here at start.</summary>
    public static SerializerRegistry Shared { get; } = new();

    /// <summary>Registers a component type under its simple type name or the name given; registering the same pair again is harmless.</summary>
    public void RegisterComponent<T>(string? typeName = null) where T : Component, IStateSerializable, new()
    {
        var name = typeName ?? typeof(T).Name;
        var entry = new ComponentEntry(name, typeof(T), static go => go.AddComponent<T>());
        lock (_lock)
        {
            if (_byName.TryGetValue(name, out var known) && known.Type != typeof(T))
                throw new InvalidOperationException($"The component name \"{name}\" is already taken by {known.Type}.");
            _byName[name] = entry;
            _byType[typeof(T)] = entry;
        }
    }

    /// <summary>Registers a record type that reads and writes itself.</summary>
    public void RegisterRecord<T>() where T : IStateSerializable, new() => Register<T>(
        static reader =>
        {
            var value = new T();
            value.ReadState(reader);
            return value;
        },
        static (writer, value) => value.WriteState(writer));

    /// <summary>Registers a record type through a reader and a writer, for types that cannot carry the interface.</summary>
    public void Register<T>(Func<StateReader, T> read, Action<StateWriter, T> write)
    {
        lock (_lock) _records[typeof(T)] = new RecordEntry<T>(read, write);
    }

    internal ComponentEntry? FindComponent(string typeName)
    {
        lock (_lock) return _byName.GetValueOrDefault(typeName);
    }

    internal ComponentEntry? FindComponent(Type type)
    {
        lock (_lock) return _byType.GetValueOrDefault(type);
    }

    internal RecordEntry<T> Record<T>()
    {
        lock (_lock)
        {
            if (_records.TryGetValue(typeof(T), out var entry)) return (RecordEntry<T>)entry;
        }
        throw new InvalidOperationException($"No serializer is registered for {typeof(T)}.");
    }
}
