namespace Keel.Lua.Tests.Fixtures;

/// <summary>Callback shapes like the host's, for the wrapper tests.</summary>
public delegate void TestVoid();

public delegate void TestSpread(object?[]? values);

public delegate object? TestMap(object? value);

public delegate void TestFloat3(float x, float y, float z);
