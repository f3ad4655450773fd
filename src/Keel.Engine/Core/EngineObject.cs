namespace Keel.Engine;

/// <summary>Base of everything the engine owns: scene objects and their components.</summary>
public abstract class EngineObject
{
    /// <summary>False once destroyed; holders of a stale reference read this instead of catching errors.</summary>
    public bool IsAlive { get; private protected set; } = true;

    /// <summary>The existence test: a null or destroyed object reads as gone.</summary>
    public static bool Exists(EngineObject? obj) => obj is { IsAlive: true };

    /// <summary>Destroys at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (Exists(obj)) Engine.Current.Destroy(obj!);
    }

    /// <summary>Destroys at once; use only where the caller owns every reference to the object.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (Exists(obj)) Engine.Current.DestroyImmediate(obj!);
    }

    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Engine.Current.Instantiate(original, parent, worldPositionStays);
}
