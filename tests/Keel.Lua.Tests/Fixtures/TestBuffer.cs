using Keel.Engine;

namespace Keel.Lua.Tests.Fixtures;

/// <summary>A small bound class with a constructor, methods, a field and properties.</summary>
[ScriptVisible]
public class TestBuffer
{
    private readonly List<int> _values = new();
    private int _read;

    [ScriptVisible]
    public TestBuffer()
    {
    }

    [ScriptVisible]
    public TestBuffer(int first) => _values.Add(first);

    [ScriptVisible]
    public string? Tag;

    [ScriptVisible]
    public int Count => _values.Count;

    [ScriptVisible]
    public static int Made { get; set; }

    [ScriptVisible]
    public void WriteInt(int v) => _values.Add(v);

    [ScriptVisible]
    public int ReadInt() => _values[_read++];

    [ScriptVisible]
    public virtual string Kind() => "buffer";

    // Not marked: the scripts must not see it.
    public void Hidden()
    {
    }
}
