/*
 * Gives the enumeration tests named values, with a gap before 5.
 */
using Keel.Engine;

namespace Keel.Lua.Tests.Fixtures;

[ScriptVisible]
public enum TestMode
{
    OFF = 0,
    ON = 1,
    BLINK = 5,
}
