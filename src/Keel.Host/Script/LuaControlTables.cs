/*
 * Carries one client's script index as four mutable tables, each nullable and null until assigned,
 * so code that reads one has to check it first.
 */
namespace Keel.Host.Script;

/// <summary>The merged-script index of one client behind <see cref="CLuaControl"/>.</summary>
public sealed class LuaControlTables
{
#pragma warning disable CA1051, CA1707, IDE1006 // The names the tables always had.
    public Dictionary<string, List<string>>? m_dependData;
    public Dictionary<string, string>? m_map;
    public Dictionary<string, byte[]>? m_byte;
    public Dictionary<string, List<object>>? m_save_data;
#pragma warning restore CA1051, CA1707, IDE1006
}
