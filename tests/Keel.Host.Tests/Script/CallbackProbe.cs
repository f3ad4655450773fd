/*
 * Lets a script hand a Lua function to the host as a chosen delegate type: the parameter type of
 * the called method decides the conversion, and the test then casts and calls what was stored.
 */
using Keel.Engine;
using Keel.Host.Script;

namespace Keel.Host.Tests.Script;

/// <summary>A test-only bound class taking each of the host's callback types from the scripts.</summary>
[ScriptVisible]
public static class CallbackProbe
{
    /// <summary>
    /// One slot per thread, overwritten by the next Keep call, so it must be read on the thread
    /// that ran the script.
    /// </summary>
    [ThreadStatic]
    public static Delegate? Kept;

    [ScriptVisible]
    public static void KeepVoid(EVENT_VOID f) => Kept = f;

    [ScriptVisible]
    public static void KeepElement(EVENT_ELEMENT f) => Kept = f;

    [ScriptVisible]
    public static void KeepParams(EVENT_ELEMENT_PARAMS f) => Kept = f;

    [ScriptVisible]
    public static void KeepParam(EVENT_ELEMENT_PARAM f) => Kept = f;

    [ScriptVisible]
    public static void KeepFloat(EVENT_ELEMENT_FLOAT f) => Kept = f;

    [ScriptVisible]
    public static void KeepFloat3(EVENT_ELEMENT_FLOAT3 f) => Kept = f;

    [ScriptVisible]
    public static void KeepAction(Action f) => Kept = f;
}
