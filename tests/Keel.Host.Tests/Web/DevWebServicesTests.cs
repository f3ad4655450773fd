/*
 * Tests the development web services over real loopback HTTP, from both sides. The first tests
 * send raw requests through Ask and AskPlain and check which answer file, status or fault comes
 * back. The last two go through the host's own CHTTPManager, whose callbacks arrive only while
 * frames are stepped. Answer files stay in the shared fixture folder between tests, whereas faults
 * and recorded requests are cleared before each one.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Keel.DevServer.Web;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Web;
using Keel.Pack.Packages;

namespace Keel.Host.Tests.Web;

public sealed class DevWebServicesTests : WebTest
{
    private static readonly HttpClient Http = new();

    public DevWebServicesTests(DevServicesFixture fixture) : base(fixture)
    {
    }

    // Blocking on purpose: the test stays on the thread of its host session.
    private (HttpStatusCode Status, string Text) Ask(string pathAndQuery, byte[]? body = null) => AskAsync(pathAndQuery, body).GetAwaiter().GetResult();

    /// <summary>
    /// A null body makes a GET, and any other body, even an empty one, a POST.
    /// ConfigureAwait(false) lets the continuations run on other threads while the caller blocks.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Text)> AskAsync(string pathAndQuery, byte[]? body)
    {
        using var request = new HttpRequestMessage(body is null ? HttpMethod.Get : HttpMethod.Post, Base + pathAndQuery);
        if (body is not null) request.Content = new ByteArrayContent(body);
        using var answer = await Http.SendAsync(request).ConfigureAwait(false);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync().ConfigureAwait(false));
    }

    /// <summary>
    /// The status is checked before deciphering, because only a successful answer is expected to be
    /// enciphered text. The private key comes from the build settings that the base class
    /// configured.
    /// </summary>
    private string AskPlain(string pathAndQuery)
    {
        var (status, text) = Ask(pathAndQuery);
        Assert.Equal(HttpStatusCode.OK, status);
        return CRsa.RSADecryptJava(text);
    }

    [Fact]
    public void Each_address_reads_its_most_specific_answer_file()
    {
        Fixture.WriteAnswer("game_api/notice_lang.json", "notice");
        Fixture.WriteAnswer("game_api/notice_lang.en.json", "notice en");
        Fixture.WriteAnswer("gapis/part.json", "part");
        Fixture.WriteAnswer("gapis/part.2.json", "part 2");
        Fixture.WriteAnswer("servi/servers_role.json", "roles");
        Fixture.WriteAnswer("servi/serversy.json", "ios servers");
        Fixture.WriteAnswer("servi/servers.json", "servers");
        Fixture.WriteAnswer("loading/img.txt", "a|b");

        // A query value picks the file with that suffix if there is one, and otherwise the plain
        // file answers: lang=cn and st=3 have no file of their own. The server list works alike:
        // serversy has its own file, while serversw falls back to servers.json.
        Assert.Equal("notice en", AskPlain("game_api/notice_lang?t=1&lang=en"));
        Assert.Equal("notice", AskPlain("game_api/notice_lang?t=1&lang=cn"));
        Assert.Equal("part 2", AskPlain("gapis/part?gid=g&st=2"));
        Assert.Equal("part", AskPlain("gapis/part?gid=g&st=3"));
        Assert.Equal("roles", AskPlain("keel/servi/serversa_role?uid=u"));
        Assert.Equal("ios servers", AskPlain("keel/servi/serversy?cid=c"));
        Assert.Equal("servers", AskPlain("keel/servi/serversw?cid=c"));
        Assert.Equal("a|b", AskPlain("loading/img/?pkid=p"));
        Assert.Equal((HttpStatusCode.OK, "ok"), Ask(""));
    }

    [Fact]
    public void Unknown_addresses_and_missing_answers_get_404_and_names_never_climb_out()
    {
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(Fixture.ContentRoot)!, "secret.json"), "secret");
        Fixture.WriteAnswer("gapis/part.json", "part");
        Assert.Equal(HttpStatusCode.NotFound, (Ask("gapis/other")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (Ask("keel/servi/absent")).Status);
        Assert.Equal("part", AskPlain("gapis/part?st=../../secret"));
        // The encoded slashes keep the climb inside one path segment, so the client does not
        // resolve the dots before sending.
        Assert.Equal(HttpStatusCode.NotFound, (Ask("keel/servi/..%2F..%2Fsecret")).Status);
    }

    [Fact]
    public void Bodies_are_read_plain_or_enciphered_and_anything_else_is_refused()
    {
        Fixture.WriteAnswer("gapis/init.json", "init");
        Assert.Equal(HttpStatusCode.OK, (Ask("gapis/init", Encoding.UTF8.GetBytes("""{"a":"1"}"""))).Status);
        Assert.Equal(HttpStatusCode.OK, (Ask("gapis/init", CRsa.RSAEncryptJava("""{"b":"2"}"""))).Status);
        // The body is as long as one cipher block, so its length alone cannot be the reason for
        // refusing it.
        Assert.Equal(HttpStatusCode.BadRequest, (Ask("gapis/init", new byte[256])).Status);

        var received = Services.Requests.All;
        // Only the first two records are compared, so the test does not depend on whether the
        // refused request is recorded too.
        Assert.Equal([(false, "a", "1"), (true, "b", "2")], received.Take(2).Select(r => (r.Enciphered, r.Parameters.Keys.Single(), r.Parameters.Values.Single())));
    }

    [Fact]
    public void Answers_name_the_services_address_and_faults_end_after_their_count()
    {
        Fixture.WriteAnswer("gapis/init.json", """{"furl":"{base}cdn/x.zip"}""");
        Services.Faults.Set("gapis", DevFault.ServerError with { Times = 1 });

        // Ask is used here because the fault page comes as plain text with status 500. That
        // request uses up the single fault, so the next one gets the real answer, with {base}
        // replaced by the service address.
        var (status, page) = Ask("gapis/init");
        Assert.Equal((HttpStatusCode.InternalServerError, DevWebServices.ServerErrorPage), (status, page));
        Assert.Equal($$"""{"furl":"{{Base}}cdn/x.zip"}""", AskPlain("gapis/init"));
    }

    [Fact]
    public void The_shipped_area_table_leads_to_the_embedded_services_and_their_game_information()
    {
        var content = DevWebServices.FindContentRoot(AppContext.BaseDirectory);
        Assert.NotNull(content);
        var served = DevServicesBuild.Prepare(Path.GetDirectoryName(content)!, out _);
        using var shipped = DevWebServices.Start(new DevWebOptions { ContentRoot = served, Keys = TestKeys.Development });
        BuiltIn["txt/area_info"] = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "txt", "area_info.txt"));
        // This must come before the links are resolved below, which have to give the address of
        // these services and not that of the fixture's.
        shipped.UseForAreaTable();

        var area = CAreaInfo.GetValue("1")!;
        GlobalPath.areaSelect = area[0];
        GlobalPath.m_api = GlobalPath.ZuZhuang(area[2]);
        Assert.Equal(shipped.BaseAddress.ToString(), GlobalPath.m_api);
        Assert.Equal(GlobalPath.m_api, GlobalPath.ZuZhuang(area[3]));

        string? answer = null;
        CHTTPManager.PostHTTPLua(CPath.GameInit, text => answer = (string?)text, true);
        // The callback runs during a frame step, so waiting without stepping would never see the
        // answer.
        StepUntil(() => answer is not null);

        using var info = JsonDocument.Parse(CRsa.RSADecryptJava(answer!));
        Assert.Equal("keel", info.RootElement.GetProperty("gcode").GetString());
        Assert.Equal(JsonValueKind.Object, info.RootElement.GetProperty("gacom").ValueKind);
        var sent = Assert.Single(shipped.Requests.All);
        Assert.True(sent.Enciphered);
        Assert.Equal(("g1", "c1", "1"), (sent.Parameters["gid"], sent.Parameters["cid"], sent.Parameters["place"]));
    }

    [Fact]
    public void A_client_and_services_set_up_from_one_development_settings_file_understand_each_other()
    {
        var settingsPath = Path.Combine(Root, "keel.settings.json");
        File.WriteAllText(settingsPath, """{ "platform": "PLAT_WIN", "packageType": "AND", "sdk": "desktop", "embeddedServices": true }""");
        GlobalPath.LoadSettings(settingsPath, new FolderRoots(Root, Root, Persistent));
        // The settings file names no keys. If LoadSettings had not used this same development
        // file, a fresh pair would be made here and the two comparisons below would fail.
        var keys = DevelopmentSettings.LoadOrCreate(Path.Combine(Root, "dev.settings.json"));
        Assert.Equal(keys.ServicePublicKey, GlobalPath.Settings.RsaServicePublicKey);
        Assert.Equal(keys.ClientPrivateKey, GlobalPath.Settings.RsaClientPrivateKey);

        using var services = DevWebServices.Start(new DevWebOptions { ContentRoot = Fixture.ContentRoot, Keys = keys });
        // Written after the services started, so the answer has to be found when the request
        // comes.
        Fixture.WriteAnswer("gapis/init.json", "init answer");
        // Until now the link named the fixture's services, which hold other keys.
        GlobalPath.m_api = services.BaseAddress.ToString();
        string? answer = null;
        CHTTPManager.PostHTTPLua(GlobalPath.m_api + "gapis/init?acode=3", text => answer = (string?)text, true);
        StepUntil(() => answer is not null);

        Assert.Equal("init answer", CRsa.RSADecryptJava(answer!));
        Assert.Equal("3", Assert.Single(services.Requests.All).Parameters["acode"]);
    }
}
