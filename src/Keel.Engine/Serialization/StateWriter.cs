/*
 * Writes state as named fields into a JSON object that the caller has already opened and will
 * close. The struct only holds references to the Utf8JsonWriter and the registry, so its copies
 * all continue at the same place in the output. Nested records rely on this: an object is opened,
 * the registered writer gets this same struct, and its fields land inside.
 */
using System.Numerics;
using System.Text.Json;

namespace Keel.Engine;

/// <summary>Writes the named fields of one JSON object of state, the counterpart of <see cref="StateReader"/>.</summary>
public readonly struct StateWriter
{
    private readonly Utf8JsonWriter _json;
    private readonly SerializerRegistry _registry;

    internal StateWriter(Utf8JsonWriter json, SerializerRegistry registry)
    {
        _json = json;
        _registry = registry;
    }

    public void Write(string name, int value) => _json.WriteNumber(name, value);

    public void Write(string name, float value)
    {
        _json.WritePropertyName(name);
        WriteFloat(value);
    }

    public void Write(string name, bool value) => _json.WriteBoolean(name, value);

    public void Write(string name, string? value)
    {
        // Null leaves the field out, so ReadString gives its fallback; an empty text is written
        // and read back as empty.
        if (value is not null) _json.WriteString(name, value);
    }

    public void Write(string name, Vector3 value)
    {
        _json.WriteStartArray(name);
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
        _json.WriteEndArray();
    }

    public void Write(string name, Vector2 value)
    {
        _json.WriteStartArray(name);
        WriteFloat(value.X);
        WriteFloat(value.Y);
        _json.WriteEndArray();
    }

    public void Write(string name, ReadOnlySpan<float> values)
    {
        _json.WriteStartArray(name);
        foreach (var value in values) WriteFloat(value);
        _json.WriteEndArray();
    }

    public void Write(string name, IReadOnlyList<string> values)
    {
        _json.WriteStartArray(name);
        for (var i = 0; i < values.Count; i++) _json.WriteStringValue(values[i]);
        _json.WriteEndArray();
    }

    /// <summary>A nested record through its registered serializer; nothing is written for null.</summary>
    public void WriteRecord<T>(string name, T? value)
    {
        if (value is null) return;
        _json.WriteStartObject(name);
        _registry.Record<T>().Write(this, value);
        _json.WriteEndObject();
    }

    public void WriteRecords<T>(string name, IReadOnlyList<T> values)
    {
        // Looked up before the array opens, so an unregistered type throws even for an empty list,
        // with nothing written.
        var write = _registry.Record<T>().Write;
        _json.WriteStartArray(name);
        for (var i = 0; i < values.Count; i++)
        {
            _json.WriteStartObject();
            write(this, values[i]);
            _json.WriteEndObject();
        }
        _json.WriteEndArray();
    }

    private void WriteFloat(float value)
    {
        // WriteNumberValue throws on non-finite values, so they become the texts that
        // StateReader.ToFloat turns back. NaN is tested first: NaN > 0 is false, which would give
        // "-Infinity".
        if (float.IsFinite(value)) _json.WriteNumberValue(value);
        else _json.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }
}
