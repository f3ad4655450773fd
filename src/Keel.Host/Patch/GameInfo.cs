using Keel.Host.Session;

namespace Keel.Host.Patch;

/// <summary>
/// The game-information answer, read once when it arrives and handed to the update steps: the
/// incremental announcement ("huoqu"), the big version and the first-publish and language
/// packages ("gacom"), the release switch ("load") and the game code. A member that is not an
/// object is null.
/// </summary>
public sealed record GameInfo(Dictionary<string, object?>? Huoqu, Dictionary<string, object?>? Gacom, Dictionary<string, object?>? Load, string? GameCode)
{
    /// <summary>Reads the deciphered answer; throws <see cref="System.Text.Json.JsonException"/> when it is not a JSON object.</summary>
    public static GameInfo Parse(string plain)
    {
        var answer = GameInfoJson.DecodeObject(plain);
        return new GameInfo(GameInfoJson.Object(answer, "huoqu"), GameInfoJson.Object(answer, "gacom"), GameInfoJson.Object(answer, "load"),
            GameInfoJson.Text(answer, "gcode"));
    }

    /// <summary>"0" in "huoqu.flg" says there are no incremental packages to check.</summary>
    public bool AnnouncesIncrements => GameInfoJson.Text(Huoqu, "flg") != "0";

    /// <summary>"0" in "load.sta" is a release build of the services.</summary>
    public bool IsRelease => GameInfoJson.Text(Load, "sta") == "0";

    /// <summary>The announced language packages by code ("gacom.lpkg").</summary>
    public Dictionary<string, object?>? LanguagePackages => GameInfoJson.Object(Gacom, "lpkg");

    /// <summary>The first-publish package ("gacom.fpkg").</summary>
    public Dictionary<string, object?>? FirstPublish => GameInfoJson.Object(Gacom, "fpkg");
}
