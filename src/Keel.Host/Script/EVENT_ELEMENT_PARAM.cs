namespace Keel.Host.Script;

/// <summary>A callback with one value in and one value out; a Lua function's first result is returned.</summary>
public delegate object? EVENT_ELEMENT_PARAM(object? oParam);
