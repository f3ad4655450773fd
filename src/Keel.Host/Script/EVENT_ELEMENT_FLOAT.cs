namespace Keel.Host.Script;

/// <summary>A callback with one number.</summary>
public delegate void EVENT_ELEMENT_FLOAT(float x);
