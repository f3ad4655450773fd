/*
 * Plain storage without logic: the three tables start as null and the index as 0, so code reading
 * them must allow for null.
 */
namespace Keel.Host.Assets;

/// <summary>The name tables of one client behind <see cref="CDepend"/>.</summary>
public sealed class DependTables
{
#pragma warning disable CA1051, CA1707, IDE1006 // The names the tables always had.
    public Dictionary<string, Dictionary<string, string>>? m_dependData;
    public Dictionary<string, string>? m_origina;
    public Dictionary<string, Dictionary<string, string>>? m_save_data;
    public int name_index;
#pragma warning restore CA1051, CA1707, IDE1006
}
