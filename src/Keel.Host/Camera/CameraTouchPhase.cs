namespace Keel.Host.Camera;

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum CameraTouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
