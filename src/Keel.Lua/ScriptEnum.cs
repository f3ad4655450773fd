namespace Keel.Lua;

/// <summary>A host enumeration offered to the scripts as a global table of its members' numbers.</summary>
public sealed class ScriptEnum
{
    public ScriptEnum(string name, Type type, IReadOnlyList<KeyValuePair<string, long>> values)
    {
        Name = name;
        Type = type;
        Values = values;
    }

    public string Name { get; }

    public Type Type { get; }

    public IReadOnlyList<KeyValuePair<string, long>> Values { get; }
}
