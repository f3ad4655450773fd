using System.Text;
using System.Text.Json;
using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Web;

/// <summary>
/// The gateway to the game's web services: builds GET and POST requests (POST parameters as a
/// JSON body, optionally RSA-enciphered) and hands each to a <see cref="CHTTPRequest"/>. The
/// answer text goes to the host callback first, then to the named script function.
/// </summary>
[ScriptVisible]
public static class CHTTPManager
{
    /// <summary>Retries after the first attempt: at most six attempts in all.</summary>
    public const int LoopTime = 5;

    private static readonly SessionSlot<HttpSettings> Slot = new();

    private static HttpSettings S => HostSession.Current.GetOrCreate(Slot, static () => new HttpSettings());

    /// <summary>Queues a call of a script function with the answer text after the frame (the Lua manager's queued call).</summary>
    public static Action<string, string>? ScriptEvent
    {
        get => S.ScriptEvent;
        set => S.ScriptEvent = value;
    }

    [ScriptVisible]
    public static void GetHTTPLua(string url, string? strEvent, EVENT_ELEMENT? finishFunc, Dictionary<string, string>? args, bool encrypt) =>
        Get(url, strEvent, finishFunc, args);

    [ScriptVisible]
    public static void GetHTTPLua(string url, bool encrypt) => Get(url, null, null, null);

    [ScriptVisible]
    public static void GetHTTPLua(string url, string? strEvent, bool encrypt) => Get(url, strEvent, null, null);

    [ScriptVisible]
    public static void GetHTTPLua(string url, string? strEvent, Dictionary<string, string>? args, bool encrypt) => Get(url, strEvent, null, args);

    [ScriptVisible]
    public static void GetHTTPLua(string url, EVENT_ELEMENT? finishFunc, bool encrypt) => Get(url, null, finishFunc, null);

    [ScriptVisible]
    public static void GetHTTPLua(string url, EVENT_ELEMENT? finishFunc, Dictionary<string, string>? args, bool encrypt) => Get(url, null, finishFunc, args);

    /// <summary>The host's GET: no script event.</summary>
    public static void GetHTTP(string url, EVENT_ELEMENT? finishFunc, IEnumerable<KeyValuePair<string, string>>? args) => Get(url, null, finishFunc, args);

    /// <summary>
    /// A GET of the area race: the answer is accepted from the host asked, since no area's links
    /// are set while the race runs. A redirect to another host still fails the check.
    /// </summary>
    internal static void GetAreaProbe(string url, EVENT_ELEMENT finishFunc)
    {
        var request = GetRequest(url, null, finishFunc, HTTPMethods.Get, false);
        request.AcceptedHost = request.m_request!.Uri?.Host;
        request.Send();
    }

    [ScriptVisible]
    public static void PostHTTPLua(string url, string? strEvent, EVENT_ELEMENT? finishFunc, Dictionary<string, string>? args, bool encrypt) =>
        Post(url, strEvent, finishFunc, args, encrypt);

    [ScriptVisible]
    public static void PostHTTPLua(string url, bool encrypt) => Post(url, null, null, null, encrypt);

    [ScriptVisible]
    public static void PostHTTPLua(string url, string? strEvent, bool encrypt) => Post(url, strEvent, null, null, encrypt);

    [ScriptVisible]
    public static void PostHTTPLua(string url, string? strEvent, Dictionary<string, string>? args, bool encrypt) => Post(url, strEvent, null, args, encrypt);

    [ScriptVisible]
    public static void PostHTTPLua(string url, EVENT_ELEMENT? finishFunc, bool encrypt) => Post(url, null, finishFunc, null, encrypt);

    [ScriptVisible]
    public static void PostHTTPLua(string url, EVENT_ELEMENT? finishFunc, Dictionary<string, string>? args, bool encrypt) => Post(url, null, finishFunc, args, encrypt);

    [ScriptVisible]
    public static void HttpRequest(string url, EVENT_ELEMENT? finishFunc, bool encrypt) => Post(url, null, finishFunc, null, encrypt);

    /// <summary>One query argument: "?k=v" to start a query (or "k=v"), "&amp;k=v" after str. Nothing is escaped.</summary>
    public static string GetArg(string? str, string key, string value, bool question) =>
        str is null ? (question ? "?" : "") + key + "=" + value : str + "&" + key + "=" + value;

    /// <summary>All arguments in their order as query text; null when there are none.</summary>
    public static string? GetArgs(IEnumerable<KeyValuePair<string, string>>? args, bool question)
    {
        if (args is null) return null;
        string? query = null;
        foreach (var (key, value) in args) query = GetArg(query, key, value, question);
        return query;
    }

    /// <summary>
    /// The POST body: the parameters (or, without them, the address's query pairs) as one JSON
    /// object of texts, RSA-enciphered when asked. Null when there is nothing to send. A query
    /// with a key but no value, or a key given twice, cannot be made into a body and throws.
    /// </summary>
    public static byte[]? GetEncryptParam(string url, IEnumerable<KeyValuePair<string, string>>? param, bool encrypt)
    {
        var body = new List<KeyValuePair<string, string>>();
        if (param is not null)
        {
            body.AddRange(param);
        }
        else
        {
            var parts = url.Split('?');
            if (parts.Length < 2) return null;
            var pieces = parts[1].Replace('&', '=').Split('=');
            if (pieces.Length % 2 != 0) throw new FormatException("The query of " + url + " has a key without a value.");
            for (var i = 0; i < pieces.Length; i += 2) body.Add(new KeyValuePair<string, string>(pieces[i], pieces[i + 1]));
        }
        var keys = new HashSet<string>();
        foreach (var (key, _) in body)
            if (!keys.Add(key)) throw new ArgumentException("The parameters of " + url + " give the key " + key + " twice.");
        var json = ToJson(body);
        return encrypt ? CRsa.RSAEncryptJava(json) : Encoding.UTF8.GetBytes(json);
    }

    public static CHTTPRequest GetRequest(string url, string? strEvent, EVENT_ELEMENT? callback, HTTPMethods methods, bool encrypt)
    {
        var request = MainCamera.FindOrCreate().AddComponent<CHTTPRequest>();
        request.SetInfo(strEvent, callback, LoopTime);
        var policy = WebPolicy.Current;
        request.GetRequest(url, methods, policy.ConnectTimeout, policy.AnswerTimeout);
        return request;
    }

    private static void Get(string url, string? strEvent, EVENT_ELEMENT? finishFunc, IEnumerable<KeyValuePair<string, string>>? args)
    {
        if (args is not null) url += GetArgs(args, true);
        GetRequest(url, strEvent, finishFunc, HTTPMethods.Get, false).Send();
    }

    private static void Post(string url, string? strEvent, EVENT_ELEMENT? finishFunc, IEnumerable<KeyValuePair<string, string>>? args, bool encrypt)
    {
        // The body first: when it cannot be built, no request component is left behind.
        var body = GetEncryptParam(url, args, encrypt);
        var question = url.IndexOf('?', StringComparison.Ordinal);
        var request = GetRequest(question < 0 ? url : url[..question], strEvent, finishFunc, HTTPMethods.Post, encrypt);
        if (body is not null) request.m_request!.RawData = body;
        request.Send();
    }

    private static string ToJson(List<KeyValuePair<string, string>> members)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in members) writer.WriteString(key, value);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
