/*
 * Adds the components for carousels, wrapping lists, grids and shortcut keys to a widget that
 * ViewBuilder.Node is building. Node calls Add after its own components, and Add appends to the
 * array it is given, so these come later in the list. The keys are tested independently, and one
 * that is missing or of another JSON kind adds nothing. Carousel and Curve work out the one larger
 * state; the small readers such as Int and Text come from the enclosing class.
 */
using System.Text.Json.Nodes;

namespace Keel.Pack.Views;

public static partial class ViewBuilder
{
    /// <summary>The carousel, recycling-list, grid and shortcut keys of a widget.</summary>
    private static class Lists
    {
        public static void Add(JsonObject widget, JsonArray components)
        {
            if (widget["carousel"] is JsonObject carousel) components.Add(Component("CEnhanceScrollView", Carousel(carousel)));
            if (widget["carouselItem"] is JsonObject item)
                components.Add(Component("CMyQivaEnhanceItem", new JsonObject { ["eventID"] = Text(item, "eventID", ""), ["targetKey"] = Text(item, "targetKey", "") }));
            // The value must be true to add the component; false adds nothing, and a value that is
            // not a boolean throws.
            if (widget["carouselDrag"] is JsonValue drag && drag.GetValue<bool>()) components.Add(Component("CDragEnhanceView", new JsonObject()));
            if (widget["wrapContent"] is JsonObject wrap)
                components.Add(Component("UIWrapContent", new JsonObject
                {
                    ["itemSize"] = Int(wrap, "itemSize", 100), ["minIndex"] = Int(wrap, "minIndex", 0), ["maxIndex"] = Int(wrap, "maxIndex", 0),
                    ["cullContent"] = Bool(wrap, "cullContent", true), ["wrapInCircle"] = Bool(wrap, "wrapInCircle", false), ["hideInactive"] = Bool(wrap, "hideInactive", false),
                }));
            if (widget["monGrid"] is JsonObject grid)
            {
                var state = new JsonObject();
                // Copies just the keys that are present and fills in no defaults, unlike
                // wrapContent above. The values must be whole numbers: 1.5 throws.
                foreach (var key in (string[])["itemWidth", "itemHeight", "spaceRow", "spaceColumn", "size", "lineCount", "onePage", "baseX", "baseY"])
                    if (grid[key] is JsonValue value) state[key] = value.GetValue<int>();
                components.Add(Component("CMonGrid", state));
            }
            if (widget["hotkey"] is JsonValue hotkey) components.Add(Component("UIKeyBinding", new JsonObject { ["keyCode"] = hotkey.GetValue<string>() }));
        }

        private static JsonObject Carousel(JsonObject carousel)
        {
            // The short keys of the description map to differently spelled state keys, such as
            // height to HorizontalHegiht, so a rename on one side must leave the other alone.
            var state = new JsonObject
            {
                ["cellWidth"] = Float(carousel, "cellWidth", 10f), ["xPositionOffSetValue"] = Float(carousel, "xOffset", 0f),
                ["yFixedPositionValue"] = Float(carousel, "yOffset", 0f), ["HorizontalHegiht"] = Float(carousel, "height", 0f),
                ["lerpDuration"] = Float(carousel, "lerpDuration", 0.2f), ["startCenterIndex"] = Int(carousel, "startCenterIndex", 0),
                ["depthFactor"] = Int(carousel, "depthFactor", 5),
            };
            // The list is stored as one string of whole numbers: [80, 100, 80] becomes
            // "80,100,80".
            if (carousel["scaleList"] is JsonArray scales) state["scaleList"] = string.Join(',', scales.Select(v => v!.GetValue<int>()));
            foreach (var (key, field) in (ReadOnlySpan<(string, string)>)[("scale", "scaleCurve"), ("x", "xCurve"), ("y", "yCurve"), ("depth", "depthCurve")])
                if (carousel[key] is JsonArray points) state[field] = Curve(points);
            return state;
        }

        /// <summary>A curve through [time, value] points, straight between them.</summary>
        private static JsonObject Curve(JsonArray points)
        {
            var keys = new JsonArray();
            // Points keep the order in which they are written; nothing sorts them by time.
            var list = points.Select(p => (T: p![0]!.GetValue<float>(), V: p[1]!.GetValue<float>())).ToList();
            for (var i = 0; i < list.Count; i++)
            {
                // The first key has no segment before it and borrows the one after; the last
                // reuses its incoming slope. Points [0,0], [1,2], [3,2] give in/out slopes of 2/2,
                // 2/0 and 0/0, and a single point gives 0/0.
                var slopeIn = i > 0 ? Slope(list[i - 1], list[i]) : i + 1 < list.Count ? Slope(list[i], list[i + 1]) : 0f;
                var slopeOut = i + 1 < list.Count ? Slope(list[i], list[i + 1]) : slopeIn;
                keys.Add(new JsonObject { ["time"] = list[i].T, ["value"] = list[i].V, ["in"] = slopeIn, ["out"] = slopeOut });
            }
            return new JsonObject { ["keys"] = keys };
        }

        /// <summary>
        /// Two points at the same time give 0 instead of a division by zero, whose result JSON
        /// could not hold as a number.
        /// </summary>
        private static float Slope((float T, float V) a, (float T, float V) b) => b.T == a.T ? 0f : (b.V - a.V) / (b.T - a.T);

        private static bool Bool(JsonObject o, string key, bool fallback) => o[key] is JsonValue v ? v.GetValue<bool>() : fallback;
    }
}
