namespace Keel.Host.Script;

/// <summary>A callback with no arguments and no result.</summary>
public delegate void EVENT_VOID();
