namespace Keel.Host.Script;

/// <summary>A completion callback with one value of any type.</summary>
public delegate void EVENT_ELEMENT(object? e);
