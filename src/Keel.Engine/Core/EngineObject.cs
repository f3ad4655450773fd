namespace Keel.Engine;

/// <summary>Base of everything the engine owns: scene objects and their components.</summary>
[ScriptVisible]
public abstract class EngineObject
{
    /// <summary>False once destroyed; holders of a stale reference read this instead of catching errors.</summary>
    [ScriptVisible]
    public bool IsAlive { get; private protected set; } = true;

    /// <summary>The existence test: a null or destroyed object reads as gone.</summary>
    [ScriptVisible]
    public static bool Exists(EngineObject? obj) => obj is { IsAlive: true };

    /// <summary>Destroys at the end of the current frame.</summary>
    [ScriptVisible]
    public static void Destroy(EngineObject? obj)
    {
        if (Exists(obj)) Engine.Current.Destroy(obj!);
    }

    /// <summary>Destroys at once; use only where the caller owns every reference to the object.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (Exists(obj)) Engine.Current.DestroyImmediate(obj!);
    }

    [ScriptVisible]
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Engine.Current.Instantiate(original, parent, worldPositionStays);
}
