namespace Keel.Engine;

/// <summary>Something below a panel that must follow its render queues, such as a 3D effect shown between its widgets.</summary>
public interface IUIRenderQueueListener
{
    /// <summary>Called after the panel above rebuilt its draw calls.</summary>
    void OnUpdateRenderQueue();
}
