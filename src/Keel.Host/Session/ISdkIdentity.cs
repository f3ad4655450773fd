namespace Keel.Host.Session;

/// <summary>What the session's links and console ask of the platform SDK; the SDK variants answer it.</summary>
public interface ISdkIdentity
{
    string? GameID();

    string? GetChannelID();

    string? BundleIdentifier();

    string? getOcLanguage();
}
