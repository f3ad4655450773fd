using Keel.Engine;

namespace Keel.Host.Script;

/// <summary>An empty per-frame component kept for the scenes that carry it.</summary>
public sealed class CCypt : Component
{
}
