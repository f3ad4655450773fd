/*
 * Keeps the authored side of an effect: lifetime flags and part paths, loaded by ReadState and
 * saved by WriteState. Resolve turns the paths into the component arrays that playing and stopping
 * loop over, so it has to run before those arrays are used. OnCopied points arrays that are
 * already filled at the copy's own parts.
 */
using Keel.Engine;

namespace Keel.Host.Effects;

// What an effect template authors: the lifetime flags, and the parts to start and stop as paths
// below the root ("" is the root itself), found once on each instance.
public sealed partial class CEController : IStateSerializable
{
    private string[] _effectPaths = [];
    private string[] _rendererPaths = [];
    private string[] _animationPaths = [];
    private string[] _animatorPaths = [];
    private string[] _particlePaths = [];
    private bool _resolved;

    /// <summary>Finds the authored parts on this instance; parts set in code stay as they are.</summary>
    private void Resolve()
    {
        // A template returns before the flag is set, so it stays unresolved; on an instance, paths
        // read after the first pass no longer change the arrays.
        if (_resolved || GameObject.IsTemplate) return;
        _resolved = true;
        // A non-empty path list replaces the whole array, even with an empty one when no path
        // matches.
        if (_effectPaths.Length > 0) m_effects = Gather<CEBase>(_effectPaths);
        if (_rendererPaths.Length > 0) m_renderers = Gather<Renderer>(_rendererPaths);
        if (_animationPaths.Length > 0) m_animations = Gather<ClipPlayer>(_animationPaths);
        if (_animatorPaths.Length > 0) m_animator = Gather<Animator>(_animatorPaths);
        if (_particlePaths.Length > 0) m_particles = Gather<ParticleSystem>(_particlePaths);
    }

    private T[] Gather<T>(string[] paths) where T : class
    {
        var found = new List<T>();
        foreach (var path in paths)
        {
            // A path that is not found is logged and skipped, so the other parts still play.
            var node = path.Length == 0 ? Transform : Transform.Find(path);
            if (node is null) Log.Warning($"{Name}: the effect has no part at \"{path}\".");
            else node.GameObject.GetComponents(found);
        }
        return found.ToArray();
    }

    protected override void OnCopied(CloneMap map)
    {
        // With its own order, the copy does not share the source's parent, position or callback;
        // the cleared transform makes Trans look up the copy's.
        m_efxOrder = new CEOrder();
        m_transform = null;
        m_effects = MapAll(m_effects, map);
        m_renderers = MapAll(m_renderers, map);
        m_animations = MapAll(m_animations, map);
        m_animator = MapAll(m_animator, map);
        m_particles = MapAll(m_particles, map);
    }

    private static T[] MapAll<T>(T[] parts, CloneMap map) where T : EngineObject
    {
        var copies = new T[parts.Length];
        for (var i = 0; i < parts.Length; i++) copies[i] = map.Map(parts[i])!;
        return copies;
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("dontRecycle", dontRecycle);
        writer.Write("loop", IsLoop);
        writer.Write("duration", duration);
        // Paths are written, not components, so parts set only in code are not saved.
        writer.Write("effects", _effectPaths);
        writer.Write("renderers", _rendererPaths);
        writer.Write("animations", _animationPaths);
        writer.Write("animators", _animatorPaths);
        writer.Write("particles", _particlePaths);
    }

    public void ReadState(StateReader reader)
    {
        dontRecycle = reader.ReadBool("dontRecycle", dontRecycle);
        IsLoop = reader.ReadBool("loop", IsLoop);
        duration = reader.ReadFloat("duration", duration);
        _effectPaths = reader.ReadStrings("effects");
        _rendererPaths = reader.ReadStrings("renderers");
        _animationPaths = reader.ReadStrings("animations");
        _animatorPaths = reader.ReadStrings("animators");
        _particlePaths = reader.ReadStrings("particles");
    }
}
