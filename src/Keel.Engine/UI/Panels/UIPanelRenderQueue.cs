namespace Keel.Engine;

/// <summary>How a panel's draw calls get their render queues.</summary>
[ScriptVisible]
public enum UIPanelRenderQueue
{
    /// <summary>After the panels of lower depth, one queue per draw call.</summary>
    Automatic,

    /// <summary>From the panel's starting queue, one per draw call; later automatic panels follow on.</summary>
    StartAt,

    /// <summary>Every draw call at the panel's starting queue.</summary>
    Explicit,
}
