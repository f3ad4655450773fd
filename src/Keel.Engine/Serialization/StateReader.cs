using System.Numerics;
using System.Text.Json;

namespace Keel.Engine;

/// <summary>
/// Reads the named fields of one JSON object of state. A missing field gives the fallback; a
/// field of the wrong kind gives the fallback and a warning naming where it was.
/// </summary>
public readonly struct StateReader
{
    private readonly JsonElement _state;
    private readonly SerializerRegistry _registry;
    private readonly string _where;
    private readonly IAssetResolver? _assets;

    internal StateReader(JsonElement state, SerializerRegistry registry, string where, IAssetResolver? assets = null)
    {
        _state = state;
        _registry = registry;
        _where = where;
        _assets = assets;
    }

    public bool Has(string name) => Field(name, out _);

    public int ReadInt(string name, int fallback = 0)
    {
        if (!Field(name, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)) return number;
        return Wrong(name, "a whole number", fallback);
    }

    public float ReadFloat(string name, float fallback = 0f) =>
        Field(name, out var value) ? ToFloat(value, name, fallback) : fallback;

    public bool ReadBool(string name, bool fallback = false)
    {
        if (!Field(name, out var value)) return fallback;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => Wrong(name, "true or false", fallback),
        };
    }

    public string ReadString(string name, string fallback = "")
    {
        if (!Field(name, out var value)) return fallback;
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : Wrong(name, "a text", fallback);
    }

    /// <summary>A vector written as an array of three numbers.</summary>
    public Vector3 ReadVector3(string name, Vector3 fallback)
    {
        if (!Field(name, out var value)) return fallback;
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3) return Wrong(name, "three numbers", fallback);
        return new Vector3(ToFloat(value[0], name, fallback.X), ToFloat(value[1], name, fallback.Y), ToFloat(value[2], name, fallback.Z));
    }

    /// <summary>A vector written as an array of two numbers.</summary>
    public Vector2 ReadVector2(string name, Vector2 fallback)
    {
        if (!Field(name, out var value)) return fallback;
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2) return Wrong(name, "two numbers", fallback);
        return new Vector2(ToFloat(value[0], name, fallback.X), ToFloat(value[1], name, fallback.Y));
    }

    /// <summary>An array of numbers (curve keys written flat); empty when missing.</summary>
    public float[] ReadFloats(string name)
    {
        if (!Field(name, out var value)) return [];
        if (value.ValueKind != JsonValueKind.Array) return Wrong(name, "a list of numbers", Array.Empty<float>());
        var numbers = new float[value.GetArrayLength()];
        var i = 0;
        foreach (var item in value.EnumerateArray()) numbers[i++] = ToFloat(item, name, 0f);
        return numbers;
    }

    /// <summary>An array of texts (object paths, names); empty when missing.</summary>
    public string[] ReadStrings(string name)
    {
        if (!Field(name, out var value)) return [];
        if (value.ValueKind != JsonValueKind.Array) return Wrong(name, "a list of texts", Array.Empty<string>());
        var texts = new List<string>(value.GetArrayLength());
        foreach (var item in value.EnumerateArray())
            if (item.ValueKind == JsonValueKind.String) texts.Add(item.GetString()!);
            else Wrong(name, "a list of texts", 0);
        return texts.ToArray();
    }

    /// <summary>A nested record through its registered serializer; the type's default when missing.</summary>
    public T? ReadRecord<T>(string name)
    {
        if (!Field(name, out var value)) return default;
        if (value.ValueKind != JsonValueKind.Object) return Wrong<T?>(name, "an object", default);
        return _registry.Record<T>().Read(Nested(value, name));
    }

    /// <summary>A list of records; empty when missing.</summary>
    public List<T> ReadRecords<T>(string name)
    {
        var list = new List<T>();
        if (!Field(name, out var value)) return list;
        if (value.ValueKind != JsonValueKind.Array) return Wrong(name, "a list", list);
        var read = _registry.Record<T>().Read;
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            var where = $"{name}[{index++}]";
            if (item.ValueKind == JsonValueKind.Object) list.Add(read(Nested(item, where)));
            else Wrong(where, "an object", 0);
        }
        return list;
    }

    /// <summary>
    /// An asset that the field names (a mesh, a texture), found by the loader of the data, such as
    /// an asset bundle and its dependencies; null when the field is missing or the name is unknown.
    /// </summary>
    public T? ReadAsset<T>(string name) where T : class
    {
        var assetName = ReadString(name);
        if (assetName.Length == 0) return null;
        if (_assets?.Find(assetName, typeof(T)) is T found) return found;
        Log.Warning($"{_where}.{name}: asset \"{assetName}\" of kind {typeof(T).Name} was not found.");
        return null;
    }

    /// <summary>An asset by its name, found like <see cref="ReadAsset{T}"/>; for fields that list several names.</summary>
    public T? FindAsset<T>(string assetName) where T : class
    {
        if (assetName.Length == 0) return null;
        if (_assets?.Find(assetName, typeof(T)) is T found) return found;
        Log.Warning($"{_where}: asset \"{assetName}\" of kind {typeof(T).Name} was not found.");
        return null;
    }

    internal StateReader Nested(JsonElement value, string name) => new(value, _registry, $"{_where}.{name}", _assets);

    private bool Field(string name, out JsonElement value)
    {
        value = default;
        return _state.ValueKind == JsonValueKind.Object && _state.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
    }

    private float ToFloat(JsonElement value, string name, float fallback)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number)) return number;
        // JSON has no infinities; step tangents of curves are written as these names.
        if (value.ValueKind == JsonValueKind.String)
        {
            switch (value.GetString())
            {
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
                case "NaN": return float.NaN;
            }
        }
        return Wrong(name, "a number", fallback);
    }

    private T Wrong<T>(string name, string expected, T fallback)
    {
        Log.Warning($"{_where}.{name} should be {expected}; using the default.");
        return fallback;
    }
}
