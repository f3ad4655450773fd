namespace Keel.Host.Sdk;

/// <summary>The iOS variant: the native side reports device facts itself; only the payment way is known here.</summary>
public sealed class PhoneInfoIOS : PhoneInfo
{
    public override string GetPayWay() => "ios";
}
