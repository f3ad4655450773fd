using Keel.Engine;

namespace Keel.Host.Session;

/// <summary>
/// The scene object named "Main Camera", which carries the host's process-wide components and is
/// the address of the SDK's notices. Made (and kept across scene loads) when the scene has none yet.
/// </summary>
internal static class MainCamera
{
    public const string Name = "Main Camera";

    public static GameObject FindOrCreate()
    {
        var found = GameObject.Find(Name);
        if (found is not null) return found;
        var created = new GameObject(Name);
        GameObject.DontDestroyOnLoad(created);
        return created;
    }
}
