/*
 * Recolours the sprites beneath a GameObject and switches its collider, through one instance held
 * by the session. SetEnabled chooses between SetNormal and SetGray; both gather sprites through
 * Sprites and write each one through Paint. The sprite and button lists are refilled by later
 * calls, so what Sprites returns is valid only until it is called again.
 */
using Keel.Engine;
using Keel.Host.Session;

namespace Keel.Host.UI;

/// <summary>Greys widget trees out and back: sprites take the grey look (the toolkit's colour-changed flag), buttons their normal colour.</summary>
[ScriptVisible]
public sealed class CGray
{
    private static readonly SessionSlot<CGray> Instance = new();
    /// <summary>
    /// The colour itself is black at full alpha; the grey look depends on the colorChanged flag
    /// that Paint sets along with it.
    /// </summary>
    private static readonly Color Grey = new(0f, 0f, 0f, 1f);
    private static readonly Color Normal = new(1f, 1f, 1f, 1f);

    private readonly List<UIBasicSprite> _sprites = new();
    private readonly List<UIButton> _buttons = new();

    [ScriptVisible]
    public static CGray GetInstance() => HostSession.Current.GetOrCreate(Instance, static () => new CGray());

    [ScriptVisible]
    public static void RemoveInstance() => HostSession.Current.Clear(Instance);

    /// <summary>Every sprite under <paramref name="go"/>, inactive ones too, except those on an object named <paramref name="pExclude"/>.</summary>
    [ScriptVisible]
    public void SetGray(GameObject? go, string? pExclude)
    {
        if (go is null) return;
        foreach (var sprite in Sprites(go))
        {
            // Compares the sprite's own object name, so sprites on children of an excluded object
            // are still painted.
            if (pExclude is not null && sprite.Name == pExclude) continue;
            Paint(sprite, Grey, true);
        }
    }

    [ScriptVisible]
    public void SetNormal(GameObject? go)
    {
        if (go is null) return;
        foreach (var sprite in Sprites(go)) Paint(sprite, Normal, false);
        _buttons.Clear();
        go.GetComponentsInChildren(_buttons, includeInactive: true);
        foreach (var button in _buttons) button.defaultColor = Normal;
    }

    [ScriptVisible]
    public void SetTransparent(GameObject? pGo, bool pBool)
    {
        // Changes alpha only, so the object stays active; true gives 0, false gives 1.
        if (pGo?.GetComponent<UIRect>() is { } rect) rect.alpha = pBool ? 0f : 1f;
    }

    /// <summary>Switches the object's collider and its look together.</summary>
    [ScriptVisible]
    public void SetEnabled(bool isEnabled, GameObject? go)
    {
        if (go is null) return;
        // Without a BoxCollider the recolouring below still runs.
        if (go.GetComponent<BoxCollider>() is { } collider) collider.Enabled = isEnabled;
        if (isEnabled) SetNormal(go);
        else SetGray(go, null);
    }

    private List<UIBasicSprite> Sprites(GameObject go)
    {
        _sprites.Clear();
        go.GetComponentsInChildren(_sprites, includeInactive: true);
        return _sprites;
    }

    private static void Paint(UIBasicSprite sprite, Color color, bool grey)
    {
        sprite.color = color;
        sprite.colorChanged = grey;
        sprite.storedColor = color;
    }
}
