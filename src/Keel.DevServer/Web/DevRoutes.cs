namespace Keel.DevServer.Web;

/// <summary>
/// The addresses of the area's web services and the answer files each reads, most specific
/// first: game information, package information by package, the server lists (one set of files
/// for every kind of build), the loading-picture list, and notices by language.
/// </summary>
internal static class DevRoutes
{
    /// <summary>The candidate stems for a path (without the slashes around it), or null for an unknown address.</summary>
    public static string[]? Stems(string path, IReadOnlyDictionary<string, string> parameters)
    {
        switch (path)
        {
            case "gapis/init":
                // An installed small version may have its own answer: nothing newer to fetch.
                return WithVariant("gapis/init", parameters, "banben");
            case "gapis/part":
                return WithVariant("gapis/part", parameters, "st");
            case "loading/img":
                return ["loading/img"];
            case "game_api/notice_lang":
                return WithVariant("game_api/notice_lang", parameters, "lang");
        }
        // "{game code}/servi/{list}"
        var segments = path.Split('/');
        if (segments.Length == 3 && segments[1] == "servi" && IsName(segments[2]))
            return ["servi/" + segments[2], "servi/" + WithoutBuildKind(segments[2])];
        return null;
    }

    private static string[] WithVariant(string stem, IReadOnlyDictionary<string, string> parameters, string key) =>
        parameters.TryGetValue(key, out var value) && IsName(value) ? [stem + "." + value, stem] : [stem];

    /// <summary>"serversa_role" is "servers_role": the list names differ by the build's letter only.</summary>
    private static string WithoutBuildKind(string list) =>
        list.Length >= 8 && list.StartsWith("servers", StringComparison.Ordinal) && list[7] is 'a' or 'i' or 'y' or 'w'
            ? "servers" + list[8..]
            : list;

    private static bool IsName(string value)
    {
        if (value.Length is 0 or > 64) return false;
        foreach (var c in value)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
        return true;
    }
}
