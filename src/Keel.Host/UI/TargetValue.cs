/*
 * Routes a by-name assignment from scripts to a typed property. setValue picks an arm by kind, the
 * arm checks the object's class, and a helper per kind matches the property name and runs the
 * assignment through Set. The result means "handled": false comes from a wrong class or an
 * unmatched property, and setValue then logs it. Text and Number convert loosely typed values,
 * while bools, colours and vectors are unboxed directly and throw on any other type.
 */
using System.Globalization;
using System.Numerics;
using Keel.Engine;
using Keel.Host.Characters;
using Keel.Host.Session;

namespace Keel.Host.UI;

/// <summary>
/// Sets one property of a widget, transform or character model view chosen by the kind's class
/// name and a property name, for scripts that bind values by name. An unknown kind or property is
/// logged and changes nothing; a bool or colour of the wrong form fails the call.
/// </summary>
[ScriptVisible]
public static class TargetValue
{
    [ScriptVisible]
    public static void setValue(object? obj, string type, string property, object? value)
    {
        // The class test comes first in each arm, so a null or mismatched object yields false
        // without touching the value. UISlider accepts any UIProgressBar.
        var done = type switch
        {
            "UILabel" => obj is UILabel label && Label(label, property, value),
            "UIInput" => obj is UIInput input && Input(input, property, value),
            "UISprite" => obj is UISprite sprite && Sprite(sprite, property, value),
            nameof(CAvatarModel) => obj is CAvatarModel model && Model(model, property, value),
            "UIButton" => obj is UIButton button && Button(button, property, value),
            "Transform" => obj is Transform transform && Place(transform, property, value),
            "UISlider" => obj is UIProgressBar slider && property == "value" && Set(() => slider.value = Number(value)),
            "UIToggle" => obj is UIToggle toggle && property == "value" && Set(() => toggle.value = (bool)value!),
            "UIScrollView" => obj is UIScrollView scroll && Scroll(scroll, property, value),
            "UISpriteAnimation" => obj is UISpriteAnimation animation && property == "namePrefix" && Set(() => animation.namePrefix = Text(value)),
            "UIGrid" => obj is UIGrid grid && property == "repositionNow" && Set(() => grid.repositionNow = (bool)value!),
            "UIWidget" => obj is UIWidget widget && Widget(widget, property, value),
            "UITexture" => obj is UITexture texture && Texture(texture, property, value),
            _ => Unknown(type, property, value),
        };
        // Logs the object's actual class when there is one: kind "UILabel" with a UISprite is
        // reported as UISprite. The default arm has already logged and returned true, so it is not
        // reported twice.
        if (!done && IsKnown(type)) Unknown(obj?.GetType().Name ?? type, property, value);
    }

    /// <summary>
    /// Must list the same kinds as the switch in setValue; a kind missing here would have its
    /// failed assignments dropped without a log entry.
    /// </summary>
    private static bool IsKnown(string type) => type is "UILabel" or "UIInput" or "UISprite" or nameof(CAvatarModel) or "UIButton" or "Transform"
        or "UISlider" or "UIToggle" or "UIScrollView" or "UISpriteAnimation" or "UIGrid" or "UIWidget" or "UITexture";

    /// <summary>
    /// Whole-number properties go through Number and a cast that cuts the fraction, so a fontSize
    /// of "14.9" becomes 14.
    /// </summary>
    private static bool Label(UILabel label, string property, object? value) => property switch
    {
        "text" => Set(() => label.text = Text(value)),
        "spacingX" => Set(() => label.spacingX = (int)Number(value)),
        "spacingY" => Set(() => label.spacingY = (int)Number(value)),
        "color" => Set(() => label.color = (Color)value!),
        "enabled" => Set(() => label.Enabled = (bool)value!),
        "fontSize" => Set(() => label.fontSize = (int)Number(value)),
        _ => false,
    };

    /// <summary>
    /// The flags need a real bool: the string "true" throws InvalidCastException, and null throws
    /// as well.
    /// </summary>
    private static bool Input(UIInput input, string property, object? value) => property switch
    {
        "value" => Set(() => input.value = Text(value)),
        "isSelected" => Set(() => input.isSelected = (bool)value!),
        "selectAllTextOnFocus" => Set(() => input.selectAllTextOnFocus = (bool)value!),
        _ => false,
    };

    /// <summary>
    /// Names not matched here fall through to Widget, so alpha, width and height also work on a
    /// sprite.
    /// </summary>
    private static bool Sprite(UISprite sprite, string property, object? value) => property switch
    {
        "spriteName" => Set(() => sprite.spriteName = Text(value)),
        "enabled" => Set(() => sprite.Enabled = (bool)value!),
        "atlasName" => Set(() => sprite.atlasName = Text(value)),
        "color" => Set(() => sprite.color = (Color)value!),
        _ => Widget(sprite, property, value),
    };

    /// <summary>
    /// UpdateElement uses "as", so a value of another type assigns null instead of throwing.
    /// </summary>
    private static bool Model(CAvatarModel model, string property, object? value) => property switch
    {
        "aniName" => Set(() => model.aniName = Text(value)),
        "assetName" => Set(() => model.assetName = Text(value)),
        "wingName" => Set(() => model.wingName = Text(value)),
        "layerName" => Set(() => model.layerName = Text(value)),
        "UpdateElement" => Set(() => model.UpdateElement = value as CAvatarPartData),
        _ => false,
    };

    /// <summary>
    /// The script name btnKey maps to the button's key property; the other names match their
    /// properties.
    /// </summary>
    private static bool Button(UIButton button, string property, object? value) => property switch
    {
        "normalSprite" => Set(() => button.normalSprite = Text(value)),
        "btnKey" => Set(() => button.key = Text(value)),
        "eventID" => Set(() => button.eventID = Text(value)),
        _ => false,
    };

    /// <summary>
    /// Each value must be a boxed Vector3; null or another type throws before the transform
    /// changes.
    /// </summary>
    private static bool Place(Transform transform, string property, object? value) => property switch
    {
        "position" => Set(() => transform.Position = (Vector3)value!),
        "localPosition" => Set(() => transform.LocalPosition = (Vector3)value!),
        "localScale" => Set(() => transform.LocalScale = (Vector3)value!),
        _ => false,
    };

    /// <summary>
    /// Each call sets one axis and passes 0 for the other.
    /// </summary>
    private static bool Scroll(UIScrollView scroll, string property, object? value) => property switch
    {
        "scrollX" => Set(() => scroll.SetDragAmount(Number(value), 0f)),
        "scrollY" => Set(() => scroll.SetDragAmount(0f, Number(value))),
        _ => false,
    };

    private static bool Widget(UIWidget widget, string property, object? value) => property switch
    {
        "alpha" => Set(() => widget.alpha = Number(value)),
        "width" => Set(() => widget.width = (int)Number(value)),
        "height" => Set(() => widget.height = (int)Number(value)),
        _ => false,
    };

    /// <summary>
    /// Has no fallback to Widget, so width or height on kind UITexture is logged as unknown.
    /// </summary>
    private static bool Texture(UITexture texture, string property, object? value) => property switch
    {
        "textureName" => Set(() => texture.textureName = Text(value)),
        "alpha" => Set(() => texture.alpha = Number(value)),
        _ => false,
    };

    /// <summary>
    /// Returns true although nothing was set, so that setValue treats the case as dealt with.
    /// </summary>
    private static bool Unknown(string type, string property, object? value)
    {
        DB.LogError("no this target value -----type:" + type + "------property:" + property + "------value" + value);
        return true;
    }

    /// <summary>
    /// Lets a switch arm perform an assignment and yield true in one expression. An exception from
    /// the assignment passes through to the script's call.
    /// </summary>
    private static bool Set(Action apply)
    {
        apply();
        return true;
    }

    /// <summary>
    /// Null becomes an empty string, and numbers are written with a point whatever the machine's
    /// culture.
    /// </summary>
    private static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// Goes through text, so a boxed int, a double or the string "1.5" are all accepted. Null or
    /// non-numeric text throws FormatException, as do thousands separators.
    /// </summary>
    private static float Number(object? value) => float.Parse(Text(value), NumberStyles.Float, CultureInfo.InvariantCulture);
}
