/*
 * Parses a JSON view description and turns it, widget by widget, into an object template returned
 * as JSON text. Build reads the root, and Node makes a widget's components and calls itself for
 * child widgets and for the inner label of an input and the fill of a bar. Two values flow down
 * the tree: the atlas name, which a widget can replace for its own subtree, and the depth, which
 * adds up from parent to child. Common gathers the shared drawing state once, and the drawing
 * components work on clones of it. Missing keys get defaults, while a plain value of the wrong
 * type throws.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Keel.Pack.Views;

/// <summary>
/// Turns a view description (a tree of named widgets on an atlas, see README.md) into the object
/// template a UI bundle stores. Every widget kind becomes the components that make it: a button is
/// a sliced sprite with a collider and a button, a bar a track with a "Foreground" fill, and so on.
/// </summary>
public static partial class ViewBuilder
{
    /// <summary>
    /// Lets descriptions contain comments and trailing commas, which the parser rejects by default.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static string Build(string description, string viewName)
    {
        // The exception here covers the JSON text null. An empty string already fails in the
        // parser, and a root that is not an object fails in AsObject.
        var root = JsonNode.Parse(description, documentOptions: Options)?.AsObject() ?? throw new InvalidDataException($"{viewName}: the view description is empty");
        var atlas = Text(root, "atlas", "");
        var tree = root["root"]?.AsObject() ?? throw new InvalidDataException($"{viewName}: no \"root\" widget");
        var template = Node(tree, atlas, viewName, viewName, depthBase: 0);
        // Replaces whatever name the root widget gave itself, so the template is named after the
        // view.
        template["name"] = viewName;
        return template.ToJsonString();
    }

    /// <summary>
    /// The kind keys are tested one after another, not as alternatives, so a widget with both
    /// "sprite" and "button" gets two UISprite components. depthBase is the parent's final depth,
    /// and fallbackName applies when the widget has no name.
    /// </summary>
    private static JsonObject Node(JsonObject widget, string atlas, string fallbackName, string view, int depthBase)
    {
        var name = Text(widget, "name", fallbackName);
        var components = new JsonArray();
        var children = new JsonArray();
        var size = Pair(widget, "size", 100, 100);
        // Depths are relative in the description and absolute in the template: a widget at 2 with
        // a child at 3 gives the child 5.
        var depth = depthBase + Int(widget, "depth", 0);
        var common = Common(widget, size, depth);
        // Overwrites the parameter so that the children built below inherit the new atlas too;
        // siblings keep the parent's.
        atlas = Text(widget, "atlas", atlas);

        if (widget["panel"] is JsonObject panel) components.Add(Panel(panel));
        if (widget["sprite"] is JsonValue sprite) components.Add(Component("UISprite", Sprite(common, atlas, sprite.GetValue<string>(), widget)));
        if (widget["label"] is JsonValue label) components.Add(Component("UILabel", Label(common, label.GetValue<string>(), widget)));
        if (widget["texture"] is JsonValue texture)
        {
            var state = Clone(common);
            state["textureName"] = texture.GetValue<string>();
            state["loadType"] = Int(widget, "loadType", 0);
            components.Add(Component("UITexture", state));
        }
        if (widget["button"] is JsonObject button)
        {
            var normal = Text(button, "normal", "btn_normal");
            // Drawn as sliced unless the widget sets its own "type", so the button can stretch
            // without distorting its corners.
            components.Add(Component("UISprite", Sprite(common, atlas, normal, widget, sliced: true)));
            components.Add(Collider(size));
            components.Add(Component("UIButton", new JsonObject
            {
                ["normalSprite"] = normal, ["pressedSprite"] = Text(button, "pressed", "btn_pressed"),
                ["disabledSprite"] = Text(button, "disabled", "btn_disabled"), ["key"] = Text(button, "key", ""), ["eventID"] = Text(button, "eventID", ""),
            }));
            // One level above the button's sprite, so that the caption is not hidden behind it.
            if (button["caption"] is JsonValue caption) children.Add(CaptionOf(caption.GetValue<string>(), button, size, depth + 1));
        }
        if (widget["input"] is JsonObject input)
        {
            components.Add(Component("UISprite", Sprite(common, atlas, Text(input, "sprite", "input_bg"), widget, sliced: true)));
            components.Add(Collider(size));
            components.Add(Component("UIInput", new JsonObject { ["defaultText"] = Text(input, "defaultText", ""), ["value"] = Text(input, "value", ""), ["characterLimit"] = Int(input, "limit", 0) }));
            var caption = Text(input, "defaultText", "");
            // The label is described as a widget and sent through Node, which gives it the usual
            // label defaults. For a 200 by 40 input it is 176 by 32 and starts at x -88, leaving
            // 12 pixels on both sides. Its depth of 1 is added to the input's own.
            var inner = new JsonObject { ["label"] = caption, ["name"] = "Label", ["size"] = new JsonArray(size.W - 24, size.H - 8), ["pivot"] = "Left", ["pos"] = new JsonArray(-size.W / 2 + 12, 0), ["fontSize"] = Int(input, "fontSize", 24), ["overflow"] = "ClampContent", ["depth"] = 1 };
            children.Add(Node(inner, atlas, "Label", view, depth));
        }
        if (widget["progress"] is JsonObject bar)
        {
            components.Add(Component("UISprite", Sprite(common, atlas, Text(bar, "track", "bar_track"), widget, sliced: true)));
            // The "slider" flag is read from the widget, not from the "progress" object. It
            // changes just the component type; the track and the fill stay the same.
            components.Add(Component(widget["slider"] is JsonValue { } s && s.GetValue<bool>() ? "UISlider" : "UIProgressBar", new JsonObject { ["value"] = Float(bar, "value", 0f) }));
            // The fill is built at full size, and the value goes to the component above. For a 200
            // by 20 bar it is 196 by 16 and starts at x -98, which leaves a 2-pixel edge of track
            // all round.
            var fill = new JsonObject
            {
                // A sliced fill that widens from the left keeps its rounded ends at any value.
                ["name"] = "Foreground", ["sprite"] = Text(bar, "fill", "bar_fill"), ["type"] = "Sliced", ["pivot"] = "Left",
                ["pos"] = new JsonArray(-(size.W - 4) / 2, 0), ["size"] = new JsonArray(size.W - 4, size.H - 4), ["depth"] = 1,
            };
            children.Add(Node(fill, atlas, "Foreground", view, depth));
        }
        if (widget["scroll"] is JsonValue scroll)
            components.Add(Component("UIScrollView", new JsonObject { ["movement"] = scroll.GetValue<string>(), ["restrictWithinPanel"] = true }));
        if (widget["grid"] is JsonObject grid)
            components.Add(Component("UIGrid", new JsonObject
            {
                ["arrangement"] = Text(grid, "arrangement", "Horizontal"), ["cellWidth"] = Float(grid, "cellWidth", 200f),
                ["cellHeight"] = Float(grid, "cellHeight", 200f), ["maxPerLine"] = Int(grid, "maxPerLine", 0),
            }));
        // Buttons and inputs have already received a collider above, so this avoids a second one.
        if (widget["collider"] is JsonValue collider && collider.GetValue<bool>() && widget["button"] is null && widget["input"] is null) components.Add(Collider(size));
        if (widget["components"] is JsonArray extra)
            foreach (var component in extra)
                if (component is JsonObject described) components.Add(described.DeepClone());
        if (widget["typewriter"] is JsonValue speed) components.Add(Component("TypewriterEffect", new JsonObject { ["charsPerSecond"] = speed.GetValue<float>() }));
        Lists.Add(widget, components);

        // These follow any generated caption, label or fill in the child list. They get this
        // widget's final depth as their base, and entries that are not objects are skipped.
        if (widget["children"] is JsonArray list)
            foreach (var child in list)
                if (child is JsonObject childWidget) children.Add(Node(childWidget, atlas, "widget", view, depth));

        // Pair names its results W and H, but here they are x and y.
        var pos = Pair(widget, "pos", 0, 0);
        var node = new JsonObject
        {
            ["name"] = name,
            ["layer"] = "UI",
            ["position"] = new JsonArray(pos.W, pos.H, 0),
            ["components"] = components,
            ["children"] = children,
        };
        // Written just for inactive widgets; without the key in the description, the template has
        // none either.
        if (widget["active"] is JsonValue active && !active.GetValue<bool>()) node["active"] = false;
        return node;
    }

    /// <summary>
    /// Builds the node directly instead of going through Node, so depth must already be absolute. A
    /// 160 by 48 button gives a 144 by 40 label.
    /// </summary>
    private static JsonObject CaptionOf(string text, JsonObject button, (int W, int H) size, int depth) => new()
    {
        ["name"] = Text(button, "captionName", "Label"),
        ["layer"] = "UI",
        ["components"] = new JsonArray(Component("UILabel", new JsonObject
        {
            ["text"] = text, ["fontSize"] = Int(button, "fontSize", 26), ["width"] = size.W - 16, ["height"] = size.H - 8,
            ["depth"] = depth, ["overflow"] = "ClampContent", ["color"] = Text(button, "captionColor", "f4f8ffff"),
        })),
    };

    private static JsonObject Common(JsonObject widget, (int W, int H) size, int depth)
    {
        // Colour and alpha are copied only when given, so the template does not set them
        // otherwise.
        var state = new JsonObject { ["width"] = size.W, ["height"] = size.H, ["depth"] = depth, ["pivot"] = Text(widget, "pivot", "Center") };
        if (widget["color"] is JsonValue color) state["color"] = color.GetValue<string>();
        if (widget["alpha"] is JsonValue alpha) state["alpha"] = alpha.GetValue<float>();
        return state;
    }

    private static JsonObject Sprite(JsonObject common, string atlas, string sprite, JsonObject widget, bool sliced = false)
    {
        var state = Clone(common);
        state["atlas"] = atlas;
        state["sprite"] = sprite;
        // An explicit "type" on the widget wins over the caller's choice of sliced or simple.
        state["type"] = Text(widget, "type", sliced ? "Sliced" : "Simple");
        if (widget["fillDirection"] is JsonValue direction) state["fillDirection"] = direction.GetValue<string>();
        if (widget["gray"] is JsonValue gray) state["gray"] = gray.GetValue<bool>();
        return state;
    }

    private static JsonObject Label(JsonObject common, string text, JsonObject widget)
    {
        var state = Clone(common);
        state["text"] = text;
        state["fontSize"] = Int(widget, "fontSize", 24);
        state["overflow"] = Text(widget, "overflow", "ClampContent");
        state["alignment"] = Text(widget, "alignment", "Automatic");
        state["spacingY"] = Int(widget, "spacingY", 0);
        state["maxLines"] = Int(widget, "maxLines", 0);
        if (widget["font"] is JsonValue font) state["font"] = font.GetValue<string>();
        return state;
    }

    private static JsonObject Panel(JsonObject panel)
    {
        var state = new JsonObject { ["depth"] = Int(panel, "depth", 0) };
        // "clip" holds width and height. The width becomes the third number of clipRegion and the
        // height goes to clipHeight: [400, 300] gives [0, 0, 400] and 300. An array with fewer
        // than two entries throws.
        if (panel["clip"] is JsonArray clip)
        {
            state["clipping"] = "SoftClip";
            state["clipRegion"] = new JsonArray(Float(panel, "clipX", 0f), Float(panel, "clipY", 0f), clip[0]!.GetValue<float>());
            state["clipHeight"] = clip[1]!.GetValue<float>();
            state["softness"] = new JsonArray(Float(panel, "softness", 4f), Float(panel, "softness", 4f), 0);
        }
        // The queue number and the StartAt mode are set together.
        if (panel["startingRenderQueue"] is JsonValue queue)
        {
            state["renderQueue"] = "StartAt";
            state["startingRenderQueue"] = queue.GetValue<int>();
        }
        return Component("UIPanel", state);
    }

    private static JsonObject Collider((int W, int H) size) =>
        Component("BoxCollider", new JsonObject { ["size"] = new JsonArray(size.W, size.H, 0), ["trigger"] = true });

    private static JsonObject Component(string type, JsonObject state) => new() { ["type"] = type, ["state"] = state };

    /// <summary>
    /// A deep copy, so keys added for one component do not show up in another that started from the
    /// same common state.
    /// </summary>
    private static JsonObject Clone(JsonObject state) => (JsonObject)state.DeepClone();

    /// <summary>
    /// The fallback covers a missing key, a JSON null, an object and an array. A number or boolean
    /// is still a JsonValue and makes GetValue throw; the readers below work the same way.
    /// </summary>
    private static string Text(JsonObject o, string key, string fallback) => o[key] is JsonValue v ? v.GetValue<string>() : fallback;

    private static int Int(JsonObject o, string key, int fallback) => o[key] is JsonValue v ? v.GetValue<int>() : fallback;

    private static float Float(JsonObject o, string key, float fallback) => o[key] is JsonValue v ? v.GetValue<float>() : fallback;

    /// <summary>
    /// An array of any length other than two gives the defaults silently, while a null inside a
    /// pair throws.
    /// </summary>
    private static (int W, int H) Pair(JsonObject o, string key, int w, int h) =>
        o[key] is JsonArray a && a.Count == 2 ? (a[0]!.GetValue<int>(), a[1]!.GetValue<int>()) : (w, h);
}
