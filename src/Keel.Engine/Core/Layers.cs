namespace Keel.Engine;

/// <summary>The 32 named layers of the game, and masks made from them.</summary>
[ScriptVisible]
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int UI = 5;
    public const int Back2d = 8;
    public const int Main2d = 9;
    public const int Map = 10;
    public const int Effect = 11;
    public const int Scene = 12;
    public const int Avatar = 13;
    public const int Wall = 14;
    public const int Jump = 15;

    /// <summary>Models shown inside the UI through a studio camera.</summary>
    public const int UI3D = 16;

    private static readonly string[] Names = CreateNames();

    private static string[] CreateNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[UI] = "UI";
        names[Back2d] = "Back2d";
        names[Main2d] = "Main2d";
        names[Map] = "Map";
        names[Effect] = "Effect";
        names[Scene] = "Scene";
        names[Avatar] = "Avatar";
        names[Wall] = "Wall";
        names[Jump] = "Jump";
        names[UI3D] = "UI3D";
        return names;
    }

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    [ScriptVisible]
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(Names, name);
    }

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    /// <summary>A bit mask with one bit per named layer; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public const int AllMask = -1;
}
