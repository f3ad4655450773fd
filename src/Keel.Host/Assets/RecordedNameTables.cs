namespace Keel.Host.Assets;

/// <summary>The packing tool's name categories of one client behind <see cref="CRecordAssestName"/>.</summary>
public sealed class RecordedNameTables
{
#pragma warning disable CA1051, CA1707, IDE1006 // The names the tables always had.
    public Dictionary<string, List<string>>? m_dependData;
    public Dictionary<string, List<string>>? m_save_data;
#pragma warning restore CA1051, CA1707, IDE1006
}
