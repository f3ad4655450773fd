namespace Keel.Engine;

/// <summary>
/// One scene being made ready by its source. The scene manager advances it once per frame on the
/// main thread until it reports 1, then destroys the objects that are not kept and lets it build.
/// A source that reads on another thread reports the progress of that work from <see cref="Advance"/>.
/// </summary>
public interface IScenePreparation
{
    /// <summary>Does this frame's share of the work and reports how far it got, from 0 to 1; 1 means ready to build.</summary>
    float Advance();

    /// <summary>Creates the scene's objects in the (now emptied) live scene.</summary>
    void Build();
}
