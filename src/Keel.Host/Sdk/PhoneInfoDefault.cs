namespace Keel.Host.Sdk;

/// <summary>The variant for targets without device services: it remembers the user name and knows the local address.</summary>
public sealed class PhoneInfoDefault : PhoneInfo
{
    private string? m_userName;

    public override void SetUserName(string? name) => m_userName = name;
    public override string? GetUserName() => m_userName;
    public override string GetAddressIP() => LocalIPv4();
}
