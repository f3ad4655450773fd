namespace Keel.Engine;

/// <summary>
/// A component that hears about trigger volumes: on a trigger's object it hears the colliders
/// that came in, stayed or left; on the moving object it hears the trigger. The other
/// collider's object gives its tag (<see cref="Collider.Tag"/>).
/// </summary>
public interface ITriggerReceiver
{
    void OnTriggerEnter(Collider other);

    void OnTriggerStay(Collider other);

    void OnTriggerExit(Collider other);
}
