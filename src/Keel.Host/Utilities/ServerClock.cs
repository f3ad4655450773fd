namespace Keel.Host.Utilities;

/// <summary>One client's server time as its scripts last stored it (<see cref="Util.m_serverTime"/>).</summary>
public sealed class ServerClock
{
    public uint ServerTime { get; set; }
}
