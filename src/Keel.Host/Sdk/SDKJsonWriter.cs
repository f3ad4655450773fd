using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Keel.Host.Sdk;

/// <summary>
/// Writes one flat JSON object for the SDK: keys in the order they are added, texts quoted,
/// numbers plain, non-ASCII text as itself.
/// </summary>
public sealed class SDKJsonWriter
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _writer;

    public SDKJsonWriter()
    {
        _writer = new Utf8JsonWriter(_buffer, Options);
        _writer.WriteStartObject();
    }

    public SDKJsonWriter Add(string key, string? value)
    {
        _writer.WriteString(key, value);
        return this;
    }

    public SDKJsonWriter Add(string key, long value)
    {
        _writer.WriteNumber(key, value);
        return this;
    }

    public SDKJsonWriter Add(string key, float value)
    {
        _writer.WriteNumber(key, value);
        return this;
    }

    /// <summary>Closes the object and gives its text; the writer is done after this.</summary>
    public string Finish()
    {
        _writer.WriteEndObject();
        _writer.Flush();
        _writer.Dispose();
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }
}
