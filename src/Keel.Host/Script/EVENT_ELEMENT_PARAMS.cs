namespace Keel.Host.Script;

/// <summary>A callback with an array of values; a Lua function receives each element as its own argument.</summary>
public delegate void EVENT_ELEMENT_PARAMS(object?[]? oParams);
