/*
 * Runs CHTTPManager against a development web service on this machine, covering request bodies,
 * enciphering, retries, timeouts, the host check and callback order. A test may first set a fault
 * or a tighter WebPolicy, then sends a request and steps the game until an answer arrives or
 * nothing is left in flight. It then compares three records: what the service received, what the
 * Collect callback gathered, and what was logged or reported. Answers with status 200 reach
 * callbacks still enciphered, so the tests decipher them with CRsa before comparing.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Keel.DevServer.Web;
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Web;

namespace Keel.Host.Tests.Web;

public sealed class CHTTPManagerTests : WebTest
{
    private const string Answer = """{ "gcode": "keel", "note": "答案" }""";
    private readonly List<object?> _answers = new();

    public CHTTPManagerTests(DevServicesFixture fixture) : base(fixture)
    {
        // Puts the answer file in place before any request of the test is sent; the tests that
        // decipher an answer compare it with this text.
        Fixture.WriteAnswer("gapis/init.json", Answer);
    }

    private string Init => Base + "gapis/init";

    private void Collect(object? answer) => _answers.Add(answer);

    [Fact]
    public void A_get_sends_its_arguments_in_order_and_delivers_the_enciphered_answer()
    {
        CHTTPManager.GetHTTPLua(Init, null, Collect, new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, true);
        // The request counts as in flight as soon as the call returns, before the game has taken a
        // step.
        Assert.Equal(1, RequestsInFlight());
        StepUntil(() => _answers.Count > 0);
        // The wait above ends at the callback; stepping on until things settle lets the request
        // itself finish, so the count checked below can be 0.
        StepUntilSettled();

        var sent = Assert.Single(Services.Requests.All);
        Assert.Equal(("GET", "gapis/init", "?a=1&b=2"), (sent.Method, sent.Path, sent.Query));
        // The arguments of a get travel in the address, so the body stays empty even though
        // enciphering was asked for.
        Assert.Empty(sent.Body);
        var text = Assert.IsType<string>(Assert.Single(_answers));
        Assert.Equal(Answer, CRsa.RSADecryptJava(text));
        Assert.Equal(0, RequestsInFlight());
    }

    /// <summary>
    /// The plain body {"a":"1","b":"2"} is 17 bytes long. Enciphered, it fits into a single RSA
    /// block, which is 256 bytes whatever the length of its content.
    /// </summary>
    [Theory]
    [InlineData(false, 17)]
    [InlineData(true, 256)]
    public void A_post_sends_the_query_as_a_json_body(bool encrypt, int bodyLength)
    {
        CHTTPManager.PostHTTPLua(Init + "?a=1&b=2", Collect, encrypt);
        StepUntil(() => _answers.Count > 0);

        var sent = Assert.Single(Services.Requests.All);
        // The query has been moved into the body, so the service sees an address without one.
        Assert.Equal(("POST", "gapis/init", ""), (sent.Method, sent.Path, sent.Query));
        Assert.Equal(bodyLength, sent.Body.Length);
        Assert.Equal(encrypt, sent.Enciphered);
        if (!encrypt) Assert.Equal("""{"a":"1","b":"2"}""", Encoding.UTF8.GetString(sent.Body));
        Assert.Equal(("1", "2"), (sent.Parameters["a"], sent.Parameters["b"]));
    }

    [Fact]
    public void A_long_enciphered_body_takes_a_block_per_245_bytes()
    {
        // The body {"v":"..."} adds 8 bytes to the value, making 308. At 245 bytes per block that
        // takes two blocks, hence 512 bytes.
        var value = new string('x', 300);
        CHTTPManager.PostHTTPLua(Init, Collect, new Dictionary<string, string> { ["v"] = value }, true);
        StepUntil(() => _answers.Count > 0);
        var sent = Assert.Single(Services.Requests.All);
        Assert.Equal(512, sent.Body.Length);
        Assert.Equal(value, sent.Parameters["v"]);
    }

    [Fact]
    public void Arguments_replace_the_query_of_a_post_and_an_address_without_query_sends_no_body()
    {
        // Passing arguments discards the address's own query: x=9 shows up neither in the body nor
        // in the query the service sees.
        CHTTPManager.PostHTTPLua(Init + "?x=9", Collect, new Dictionary<string, string> { ["a"] = "1" }, false);
        // With neither query nor arguments there is nothing to encipher, so the body stays empty
        // despite the true flag.
        CHTTPManager.HttpRequest(Init, Collect, true);
        StepUntil(() => _answers.Count == 2);

        // The two requests may reach the service in either order; sorting by body length puts the
        // empty one first.
        var sent = Services.Requests.All.OrderBy(r => r.Body.Length).ToArray();
        Assert.Empty(sent[0].Body);
        Assert.Equal("""{"a":"1"}""", Encoding.UTF8.GetString(sent[1].Body));
        Assert.All(sent, r => Assert.Equal(("POST", ""), (r.Method, r.Query)));
    }

    /// <summary>
    /// A part without "=" cannot be split into name and value, and a repeated name cannot be added
    /// twice. Both errors are thrown by the call itself, before a request has been set up.
    /// </summary>
    [Theory]
    [InlineData("?a=1&b", typeof(FormatException))]
    [InlineData("?a=1&a=2", typeof(ArgumentException))]
    public void A_query_that_cannot_become_a_body_fails_the_call_and_leaves_no_request(string query, Type error)
    {
        Assert.Throws(error, () => CHTTPManager.PostHTTPLua(Init + query, Collect, false));
        Assert.Equal(0, RequestsInFlight());
    }

    [Theory]
    [InlineData(DevFaultKind.NotFound, DevWebServices.NotFoundPage, 404)]
    [InlineData(DevFaultKind.ServerError, DevWebServices.ServerErrorPage, 500)]
    public void An_error_status_is_an_answer_delivered_once_with_a_warning(DevFaultKind kind, string page, int status)
    {
        Services.Faults.Set("gapis/init", new DevFault(kind));
        CHTTPManager.PostHTTPLua(Init, Collect, false);
        StepUntilSettled();

        // The error page arrives as the service wrote it, not enciphered, so a callback cannot
        // assume that it can decipher what it is given.
        Assert.Equal([page], _answers);
        // An HTTP error status counts as an answer, so there is no second try and nothing is
        // reported.
        Assert.Equal(1, Services.Requests.CountOf("gapis/init"));
        Assert.Empty(Reports());
        var warning = Assert.Single(LogLines, l => l.Kind == LogKind.Warning);
        Assert.Equal(Services.BaseAddress + "gapis/init answered HTTP " + status + "; the answer is handed on as it came.", warning.Text);
    }

    [Fact]
    public void A_request_that_times_out_every_time_is_sent_six_times_then_dropped_with_one_report()
    {
        EnableDebugLog();
        // Long enough that each try reaches the service even on a busy machine, so the service counts all six.
        WebPolicy.Current = WebPolicy.Default with { AnswerTimeout = TimeSpan.FromSeconds(1) };
        // The service waits far longer than the one second allowed, so no try can succeed.
        Services.Faults.Set("gapis/init", DevFault.Delayed(TimeSpan.FromSeconds(30)));
        CHTTPManager.PostHTTPLua(Init, Collect, true);
        StepUntilSettled();

        Assert.Empty(_answers);
        // Six requests are the first one and five retries.
        Assert.Equal(6, Services.Requests.CountOf("gapis/init"));
        // The six failures share one address, and an address is reported once.
        Assert.Equal(["collectInfo\t" + Init + "\tTimedOut"], Reports());
        var failures = LogLines.Where(l => l.Text.StartsWith("http request fail.", StringComparison.Ordinal)).Select(l => l.Text).ToArray();
        // The logged counter is the number of tries left, running from 5 down to 0.
        Assert.Equal(Enumerable.Range(0, 6).Reverse().Select(left => $"http request fail. state: TimedOut, m_loopTime: {left}, url: {Init}"), failures);
        var address = Services.BaseAddress + "gapis/init";
        // Only the five failures that lead to another try log a warning. The number in it counts
        // the tries after the coming one, so it runs from 4 to 0, with "try" in the singular for
        // 1.
        Assert.Equal(
            Enumerable.Range(0, 5).Reverse().Select(after => $"The request to {address} failed (TimedOut); sending it again ({after} more {(after == 1 ? "try" : "tries")} after this one)."),
            LogLines.Where(l => l.Kind == LogKind.Warning).Select(l => l.Text));
        // The sixth failure has no retry to announce and is logged as an error instead.
        Assert.Equal($"The request to {address} failed (TimedOut) and no tries are left; whoever asked gets no answer.",
            Assert.Single(LogLines, l => l.Kind == LogKind.Error && l.Text.StartsWith("The request to", StringComparison.Ordinal)).Text);
    }

    [Fact]
    public void An_answer_longer_than_the_policy_allows_fails_the_attempt_like_a_broken_transfer()
    {
        // The enciphered answer is hundreds of bytes of Base64.
        WebPolicy.Current = WebPolicy.Default with { MaxAnswerBytes = 100 };
        CHTTPManager.PostHTTPLua(Init, Collect, false);
        StepUntilSettled();
        Assert.Empty(_answers);
        // The answer is the same size on each try, so all six fail. The report says Error rather
        // than TimedOut, as for a dropped connection.
        Assert.Equal(6, Services.Requests.CountOf("gapis/init"));
        Assert.Equal(["collectInfo\t" + Init + "\tError"], Reports());
    }

    [Fact]
    public void A_service_that_never_accepts_the_connection_times_out_connecting()
    {
        UseBuild(PACKAGE_TYPE.INT_N);
        // A listener that accepts nothing: once its queue holds the fillers, further connection attempts get no answer.
        using var listener = new Socket(SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which is read back below.
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        // The fillers must stay open until the request has settled, because closing one could free
        // a place in the queue; hence the disposal in the finally block.
        var fillers = Enumerable.Range(0, 3).Select(_ => StartConnecting(port)).ToList();
        WebPolicy.Current = WebPolicy.Default with { ConnectTimeout = TimeSpan.FromMilliseconds(200) };
        var url = $"http://127.0.0.1:{port}/gapis/init";
        try
        {
            CHTTPManager.PostHTTPLua(url, Collect, false);
            StepUntilSettled();
        }
        finally
        {
            foreach (var filler in fillers) filler.Dispose();
        }

        Assert.Empty(_answers);
        // Running out of time while connecting is reported under its own name, distinct from the
        // TimedOut of a service that accepted but did not answer.
        Assert.Equal(["collectInfo\t" + url + "\tConnectionTimedOut"], Reports());
    }

    /// <summary>
    /// Begins a connection without waiting for it. A non-blocking connect announces that it is
    /// under way by throwing, so those two error codes are expected and swallowed. The pause gives
    /// the attempt time to take its place in the listener's queue. The caller has to dispose the
    /// returned socket.
    /// </summary>
    private static Socket StartConnecting(int port)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
        try
        {
            socket.Connect(IPAddress.Loopback, port);
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress)
        {
        }
        Thread.Sleep(50);
        return socket;
    }

    [Fact]
    public void A_dropped_connection_is_retried_until_an_answer_comes()
    {
        // The fault is used up after two requests, so the third try gets through.
        Services.Faults.Set("gapis/init", DevFault.Drop with { Times = 2 });
        CHTTPManager.PostHTTPLua(Init, Collect, true);
        StepUntilSettled();

        Assert.Single(_answers);
        Assert.Equal(3, Services.Requests.CountOf("gapis/init"));
        // The first failure is reported at once, so a report exists even though the request
        // succeeded in the end.
        Assert.Equal(["collectInfo\t" + Init + "\tError"], Reports());
    }

    [Fact]
    public void An_answer_from_a_foreign_host_fails_the_host_check_outside_internal_builds()
    {
        EnableDebugLog();
        Services.Faults.Set("gapis/init", DevFault.RedirectForeign);
        CHTTPManager.PostHTTPLua(Init, Collect, false);
        StepUntilSettled();

        Assert.Empty(_answers);
        // Two entries show one request and its redirect to another host name, not a retry: a
        // failed host check ends the request.
        Assert.Equal(["127.0.0.1", "localhost"], Services.Requests.All.Select(r => r.Host));
        Assert.Equal(["collectInfo\t" + Init + "\tInconsistent URL"], Reports());
        Assert.Contains(LogLines, l => l.Text == "Inconsistent URL: " + Init && l.Kind == LogKind.Error);

        // In an internal build the host check lets any host pass, so the same call now delivers
        // its answer.
        UseBuild(PACKAGE_TYPE.INT_N);
        CHTTPManager.PostHTTPLua(Init, Collect, false);
        StepUntilSettled();
        Assert.Equal(Answer, CRsa.RSADecryptJava(Assert.IsType<string>(Assert.Single(_answers))));
    }

    [Fact]
    public void The_host_must_be_a_service_host_not_a_part_of_one()
    {
        GlobalPath.m_api = "http://api.game.test:8080/";
        GlobalPath.m_data = "http://data.com/";
        GlobalPath.m_cdn = "https://cdn.game.test/";
        // CheckValid is called directly on a request component, so no request has to be sent.
        var request = MainCamera.FindOrCreate().AddComponent<CHTTPRequest>();
        Assert.True(request.CheckValid("api.game.test"));
        // Letter case is ignored, and scheme, port and path of the configured addresses play no
        // part.
        Assert.True(request.CheckValid("DATA.com"));
        Assert.True(request.CheckValid("cdn.game.test"));
        // "a.com" is the tail of "data.com" and "game.test" the parent of two service hosts. Both
        // would pass a substring test, so the comparison has to cover the whole host name.
        Assert.False(request.CheckValid("a.com"));
        Assert.False(request.CheckValid("game.test"));
        Assert.False(request.CheckValid(""));

        UseBuild(PACKAGE_TYPE.INT_N);
        Assert.True(request.CheckValid("a.com"));
    }

    [Fact]
    public void The_host_callback_comes_before_the_script_event()
    {
        var order = new List<string>();
        // The script event receives the function name given with the request and the enciphered
        // text. Recording it in the same list as the host callback makes their order visible.
        CHTTPManager.ScriptEvent = (function, text) => order.Add(function + ":" + CRsa.RSADecryptJava(text));
        CHTTPManager.PostHTTPLua(Init, "login.OnInit", _ => order.Add("host"), null, true);
        // Waiting for both entries before sending the next request keeps the order of the list
        // certain.
        StepUntil(() => order.Count == 2);
        CHTTPManager.GetHTTPLua(Init, "login.OnGet", false);
        StepUntil(() => order.Count == 3);

        Assert.Equal(["host", "login.OnInit:" + Answer, "login.OnGet:" + Answer], order);
    }

    [Fact]
    public void A_request_destroyed_with_its_object_calls_nobody()
    {
        Services.Faults.Set("gapis/init", DevFault.Delayed(TimeSpan.FromMilliseconds(500)));
        CHTTPManager.PostHTTPLua(Init, Collect, false);
        // The object may be destroyed only after the service has received the request; otherwise
        // the test would not cover an answer still on its way.
        StepUntil(() => Services.Requests.CountOf("gapis/init") == 1);
        EngineObject.DestroyImmediate(GameObject.Find(MainCamera.Name));
        // Sixty rounds of at least 15 ms add up to 900 ms, well past the 500 ms delay, so a late
        // answer or a retry would have shown itself.
        for (var i = 0; i < 60; i++)
        {
            Game.Step(1f / 60);
            Thread.Sleep(15);
        }

        Assert.Empty(_answers);
        Assert.Equal(1, Services.Requests.CountOf("gapis/init"));
    }

    [Fact]
    public void An_address_that_is_not_absolute_fails_every_attempt_in_an_internal_build()
    {
        UseBuild(PACKAGE_TYPE.INT_N);
        // Without the service address in front, the path names no host. The internal build skips
        // the host check, so the failure comes from sending.
        GlobalPath.m_api = "";
        CHTTPManager.PostHTTPLua(CPath.GameInit, Collect, true);
        StepUntilSettled();

        Assert.Empty(_answers);
        Assert.Single(Reports(), r => r.EndsWith("\tError", StringComparison.Ordinal));
    }
}
