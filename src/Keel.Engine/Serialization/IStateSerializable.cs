namespace Keel.Engine;

/// <summary>
/// A component or record that says itself how its state is written and read. Reading fills a
/// fresh instance; fields missing from the data keep their defaults, so old assets stay loadable.
/// </summary>
public interface IStateSerializable
{
    void WriteState(StateWriter writer);

    void ReadState(StateReader reader);
}
