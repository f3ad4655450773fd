namespace Keel.Host.Sdk;

/// <summary>Where one client's SDK notices go: behind the statics of <see cref="SDKCallback"/>.</summary>
public sealed class SdkNoticeTargets
{
    public Action<string, object?[]>? ScriptCall { get; set; }

    public Action? InitSucceeded { get; set; }

    public SDKCallback? Component { get; set; }
}
