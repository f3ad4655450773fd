/*
 * Turns JSON text into a tree of template objects and back. Read parses the text and ReadObject
 * recurses through the children, while Write mirrors it with WriteObject. Both directions must
 * agree on the property names and on how a layer is spelled. Malformed JSON fails the whole read,
 * but an unknown layer or component type is only logged and the rest of the tree is still built.
 */
using System.Numerics;
using System.Text.Json;

namespace Keel.Engine;

/// <summary>
/// Reads and writes object templates: a small JSON description of an object tree with its
/// components' state (see README.md in this folder). Component state goes through the
/// serializer registry.
/// </summary>
public static class ObjectTemplateFormat
{
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Builds a template from its description; null (with an error log line) when the text is not a template.</summary>
    /// <param name="assets">Finds the assets that component states name (meshes, textures); none leaves such references empty.</param>
    public static GameObject? Read(string json, SerializerRegistry registry, string source = "template", IAssetResolver? assets = null)
    {
        // Only JSON errors become null here; any other exception thrown while a component reads
        // its state reaches the caller.
        try
        {
            // Elements are views into this document, so the whole tree has to be built before it
            // is disposed on return.
            using var document = JsonDocument.Parse(json, ReadOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The top level is not an object.");
            return ReadObject(document.RootElement, registry, source, assets);
        }
        catch (JsonException e)
        {
            Log.Error($"{source} is not a readable object template: {e.Message}");
            return null;
        }
    }

    public static string Write(GameObject root, SerializerRegistry registry)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this inner block must close before the buffer is
        // turned into a string.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            WriteObject(json, root, registry);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static GameObject ReadObject(JsonElement element, SerializerRegistry registry, string where, IAssetResolver? assets)
    {
        var fields = new StateReader(element, registry, where, assets);
        var obj = GameObject.CreateTemplate(fields.ReadString("name", "GameObject"));
        where = $"{where}/{obj.Name}";
        obj.Layer = ReadLayer(element, where);
        obj.Tag = fields.ReadString("tag", obj.Tag);
        obj.SetActive(fields.ReadBool("active", true));
        var transform = obj.Transform;
        transform.LocalPosition = fields.ReadVector3("position", Vector3.Zero);
        transform.LocalEulerAngles = fields.ReadVector3("euler", Vector3.Zero);
        transform.LocalScale = fields.ReadVector3("scale", Vector3.One);

        // Components read their state before the children exist and before this object is attached
        // to its parent, so ReadState cannot rely on either.
        if (element.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            foreach (var component in components.EnumerateArray()) ReadComponent(obj, component, registry, where, assets);

        // Entries that are not objects are skipped. Each child is complete when attached, and its
        // position, euler and scale are kept as local values.
        if (element.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray())
                if (child.ValueKind == JsonValueKind.Object) ReadObject(child, registry, where, assets).Transform.SetParent(transform, worldPositionStays: false);
        return obj;
    }

    /// <summary>
    /// Accepts an index from 0 up to Layers.Count - 1 or a known layer name. A missing layer gives
    /// the default silently; anything else, such as -1 or 2.5, gives it with a warning.
    /// </summary>
    private static int ReadLayer(JsonElement element, string where)
    {
        if (!element.TryGetProperty("layer", out var layer)) return Layers.Default;
        if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var index) && index is >= 0 and < Layers.Count) return index;
        if (layer.ValueKind == JsonValueKind.String && Layers.NameToLayer(layer.GetString()!) is var named and >= 0) return named;
        Log.Warning($"{where}: layer {layer.GetRawText()} does not exist; using \"Default\".");
        return Layers.Default;
    }

    private static void ReadComponent(GameObject obj, JsonElement element, SerializerRegistry registry, string where, IAssetResolver? assets)
    {
        // An entry that is not an object, or has no string type, is looked up under an empty name
        // instead of throwing.
        var typeName = element.ValueKind == JsonValueKind.Object && element.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String
            ? type.GetString()!
            : "";
        if (registry.FindComponent(typeName) is not { } entry)
        {
            Log.Error($"{where}: component type \"{typeName}\" is not registered; it is left out.");
            return;
        }
        var component = entry.Add(obj);
        // Without a "state" property this stays an undefined element, and ReadState is still
        // called with it.
        element.TryGetProperty("state", out var state);
        ((IStateSerializable)component).ReadState(new StateReader(state, registry, $"{where}:{typeName}", assets));
    }

    private static void WriteObject(Utf8JsonWriter json, GameObject obj, SerializerRegistry registry)
    {
        json.WriteStartObject();
        // Shares the JSON writer, so its output lands in whichever object is open; that is why
        // "state" is opened before WriteState runs.
        var fields = new StateWriter(json, registry);
        var transform = obj.Transform;
        fields.Write("name", obj.Name);
        // A layer without a name is written as its number; ReadLayer takes both forms.
        var layerName = Layers.LayerToName(obj.Layer);
        if (layerName.Length > 0) json.WriteString("layer", layerName);
        else json.WriteNumber("layer", obj.Layer);
        fields.Write("tag", obj.Tag);
        fields.Write("active", obj.ActiveSelf);
        fields.Write("position", transform.LocalPosition);
        fields.Write("euler", transform.LocalEulerAngles);
        fields.Write("scale", transform.LocalScale);

        json.WriteStartArray("components");
        var components = obj.Components;
        // Starts at 1, so the component at index 0 gets no entry; the transform's values are
        // already written above.
        for (var i = 1; i < components.Count; i++)
        {
            var component = components[i];
            // Checked before the entry's object is opened, so a component that is left out leaves
            // no partial JSON behind.
            if (registry.FindComponent(component.GetType()) is not { } entry || component is not IStateSerializable serializable)
            {
                Log.Warning($"{obj.Name}: component {component.GetType().Name} has no registered serializer; it is left out.");
                continue;
            }
            json.WriteStartObject();
            json.WriteString("type", entry.TypeName);
            json.WriteStartObject("state");
            serializable.WriteState(fields);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        json.WriteEndArray();

        json.WriteStartArray("children");
        foreach (var child in transform.Children) WriteObject(json, child.GameObject, registry);
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
