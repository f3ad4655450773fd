using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Keel.DevServer.Cdn;
using Keel.Host.Session;
using Keel.Host.Startup;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Keel.DevServer.Web;

/// <summary>
/// The area's web services for development, on loopback only: game information, package
/// information, server lists, loading pictures and notices. Request bodies may be RSA-enciphered
/// JSON (deciphered with the service's private key) or plain JSON; every answer is a file of the
/// content folder, sent as Base64 RSA text enciphered for the client. Faults can be switched on
/// per address, and every request is logged.
/// </summary>
public sealed class DevWebServices : IAsyncDisposable, IDisposable
{
    /// <summary>The port placeholder of the shipped area table, filled by <see cref="FillAreaTable"/>.</summary>
    public const string PortPlaceholder = "{devport}";

    public const string NotFoundPage = "<html><body><h1>404 Not Found</h1></body></html>";
    public const string ServerErrorPage = "<html><body><h1>500 Internal Server Error</h1></body></html>";

    private const int MaxBodyBytes = 1 << 20;

    private readonly WebApplication _app;
    private readonly DevServiceCipher _cipher;
    private readonly DevWebOptions _options;
    private DevContent _content = null!;

    private DevWebServices(WebApplication app, DevServiceCipher cipher, DevWebOptions options)
    {
        _app = app;
        _cipher = cipher;
        _options = options;
    }

    /// <summary>The base address, "http://127.0.0.1:PORT/".</summary>
    public Uri BaseAddress { get; private set; } = null!;

    public int Port => BaseAddress.Port;

    public DevFaults Faults { get; } = new();

    public DevRequestLog Requests { get; } = new();

    /// <summary>The content delivery service under "cdn/": the files of the content folder's "cdn" folder.</summary>
    public DevCdn Cdn { get; private init; } = null!;

    public static DevWebServices Start(DevWebOptions options) => StartAsync(options).GetAwaiter().GetResult();

    public static async Task<DevWebServices> StartAsync(DevWebOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = Path.GetFullPath(options.ContentRoot) });
        builder.Logging.ClearProviders();
        var cdn = new DevCdn(Path.Combine(options.ContentRoot, "cdn"));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // During an outage a connection is closed as soon as it is accepted, before any request is read.
            kestrel.Listen(IPAddress.Loopback, options.Port, listen => listen.Use(next => connection =>
            {
                if (!cdn.RefuseIfOut()) return next(connection);
                connection.Abort();
                return Task.CompletedTask;
            }));
            kestrel.Limits.MaxRequestBodySize = MaxBodyBytes;
        });
        var app = builder.Build();
        var services = new DevWebServices(app, new DevServiceCipher(options.Keys), options) { Cdn = cdn };
        app.Run(services.HandleAsync);
        await app.StartAsync().ConfigureAwait(false);
        var bound = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        services.BaseAddress = new Uri(bound.TrimEnd('/') + "/");
        var tokens = new Dictionary<string, string>(options.Tokens) { ["{base}"] = services.BaseAddress.ToString() };
        services._content = new DevContent(options.ContentRoot, tokens);
        return services;
    }

    /// <summary>The folder "content/dev-services" of the nearest folder above start that has one, or null.</summary>
    public static string? FindContentRoot(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "content", "dev-services");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The area table's text with these services' port in place of the placeholder.</summary>
    public string FillAreaTable(string text) => text.Replace(PortPlaceholder, Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>Points the client's area table at these services.</summary>
    public void UseForAreaTable() => HostBridges.FillAreaTable = FillAreaTable;

    public async Task StopAsync()
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await _app.StopAsync(patience.Token).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _cipher.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value?.Trim('/') ?? "";
        if (Cdn.RefuseIfOut())
        {
            // A connection kept open from before the outage goes down with it.
            context.Abort();
            return;
        }
        if (path.StartsWith(DevCdn.Prefix, StringComparison.Ordinal))
        {
            // Package files: ranges and byte-level faults, never enciphered.
            await Cdn.ServeAsync(context, path).ConfigureAwait(false);
            return;
        }
        var body = await ReadBodyAsync(request, context.RequestAborted).ConfigureAwait(false);
        var parameters = new Dictionary<string, string>();
        foreach (var (key, values) in request.Query) parameters[key] = values.ToString();
        var readable = ReadBody(body, parameters, out var enciphered);
        Requests.Add(new DevReceivedRequest(request.Method, request.Host.Host, path, request.QueryString.Value ?? "", body, enciphered, parameters));

        if (Faults.Take(path) is { } fault && await ApplyAsync(fault, context, path).ConfigureAwait(false)) return;
        if (!readable)
        {
            await AnswerAsync(context, StatusCodes.Status400BadRequest, "The body is neither JSON nor enciphered JSON.").ConfigureAwait(false);
            return;
        }
        if (path.Length == 0)
        {
            // The area race only needs an answer from the service's root.
            await AnswerAsync(context, StatusCodes.Status200OK, "ok").ConfigureAwait(false);
            return;
        }
        var answer = DevRoutes.Stems(path, parameters) is { } stems ? _content.Find(stems) : null;
        if (answer is null)
        {
            await AnswerAsync(context, StatusCodes.Status404NotFound, NotFoundPage).ConfigureAwait(false);
            return;
        }
        await AnswerAsync(context, StatusCodes.Status200OK, _cipher.EncipherForClient(answer)).ConfigureAwait(false);
    }

    /// <summary>Applies a fault; true when the request is answered (or dropped) by it.</summary>
    private async Task<bool> ApplyAsync(DevFault fault, HttpContext context, string path)
    {
        switch (fault.Kind)
        {
            case DevFaultKind.Delay:
                try
                {
                    await Task.Delay(fault.Delay, context.RequestAborted).ConfigureAwait(false);
                    return false;
                }
                catch (OperationCanceledException)
                {
                    return true;
                }
            case DevFaultKind.Drop:
                context.Abort();
                return true;
            case DevFaultKind.NotFound:
                await AnswerAsync(context, StatusCodes.Status404NotFound, NotFoundPage).ConfigureAwait(false);
                return true;
            case DevFaultKind.ServerError:
                await AnswerAsync(context, StatusCodes.Status500InternalServerError, ServerErrorPage).ConfigureAwait(false);
                return true;
            case DevFaultKind.RedirectForeign:
                // The redirected request arrives under the foreign name and is answered as usual.
                if (string.Equals(context.Request.Host.Host, _options.ForeignHost, StringComparison.OrdinalIgnoreCase)) return false;
                context.Response.Redirect($"http://{_options.ForeignHost}:{Port}/{path}{context.Request.QueryString.Value}");
                return true;
            default:
                return false;
        }
    }

    private static async Task<byte[]> ReadBodyAsync(HttpRequest request, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer, token).ConfigureAwait(false);
        return buffer.ToArray();
    }

    /// <summary>Adds the body's members to the parameters; plain JSON first, then enciphered JSON.</summary>
    private bool ReadBody(byte[] body, Dictionary<string, string> parameters, out bool enciphered)
    {
        enciphered = false;
        if (body.Length == 0) return true;
        if (TryReadMembers(body, parameters)) return true;
        byte[] plain;
        try
        {
            plain = _cipher.Decipher(body);
        }
        catch (System.Security.Cryptography.CryptographicException)
        {
            return false;
        }
        enciphered = true;
        return TryReadMembers(plain, parameters);
    }

    private static bool TryReadMembers(byte[] json, Dictionary<string, string> parameters)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var member in document.RootElement.EnumerateObject())
                parameters[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static Task AnswerAsync(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text, Encoding.UTF8, context.RequestAborted);
    }
}
