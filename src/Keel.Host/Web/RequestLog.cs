using System.Globalization;

namespace Keel.Host.Web;

/// <summary>The request layer's lines for a reader: the address without its query, what went wrong and what happens next.</summary>
internal static class RequestLog
{
    public static string Answered(string url, int status) =>
        string.Create(CultureInfo.InvariantCulture, $"{Address(url)} answered HTTP {status}; the answer is handed on as it came.");

    public static string Retrying(string url, string state, int triesAfter) =>
        string.Create(CultureInfo.InvariantCulture,
            $"The request to {Address(url)} failed ({state}); sending it again ({triesAfter} more {(triesAfter == 1 ? "try" : "tries")} after this one).");

    public static string GivenUp(string url, string state) =>
        $"The request to {Address(url)} failed ({state}) and no tries are left; whoever asked gets no answer.";

    private static string Address(string url)
    {
        var query = url.IndexOf('?', StringComparison.Ordinal);
        return query < 0 ? url : url[..query];
    }
}
