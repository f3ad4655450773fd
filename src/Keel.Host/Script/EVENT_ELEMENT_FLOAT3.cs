namespace Keel.Host.Script;

/// <summary>A callback with three numbers.</summary>
public delegate void EVENT_ELEMENT_FLOAT3(float x, float y, float z);
