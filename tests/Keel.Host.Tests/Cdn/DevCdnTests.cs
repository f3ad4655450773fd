/*
 * Tests the development CDN over real HTTP: whole files, byte ranges, missing files and the faults
 * it can be told to produce. The server comes from a fixture shared by the tests of the class, so
 * the constructor rewrites the file and clears the faults before each test. A test then sets a
 * fault by the file's path below the cdn folder, requests the file and compares the answer with
 * the bytes in memory. The last two theories need no request and cover only the text form of a
 * fault.
 */
using System.Net;
using System.Net.Http.Headers;
using Keel.DevServer.Cdn;
using Keel.Host.Tests.Web;

namespace Keel.Host.Tests.Cdn;

public sealed class DevCdnTests : IClassFixture<DevServicesFixture>
{
    private static readonly HttpClient Client = new();
    private readonly DevServicesFixture _fixture;
    /// <summary>
    /// The fixed seed used to fill it gives the same bytes in each run, so a failure at some offset
    /// can be repeated.
    /// </summary>
    private readonly byte[] _file = new byte[100_001];

    /// <summary>
    /// xUnit builds a new instance for each test and theory row. Without ClearFaults, a fault left
    /// by one test would spoil the answers of the next.
    /// </summary>
    public DevCdnTests(DevServicesFixture fixture)
    {
        _fixture = fixture;
        new Random(5).NextBytes(_file);
        var path = Path.Combine(fixture.ContentRoot, "cdn", "k", "f.zip");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, _file);
        fixture.Services.Cdn.ClearFaults();
    }

    /// <summary>
    /// SendAsync reads the whole body before it returns, so a connection cut halfway throws here
    /// and not when the caller reads the content. A null range sends no Range header.
    /// </summary>
    private async Task<HttpResponseMessage> Get(string? range, string name = "f.zip")
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _fixture.Services.BaseAddress + "cdn/k/" + name);
        if (range is not null) request.Headers.Range = RangeHeaderValue.Parse(range);
        return await Client.SendAsync(request);
    }

    /// <summary>
    /// Both ends of a range count, so 10-19 is 10 bytes. An open range runs to the end, 100001 -
    /// 40000 = 60001 bytes, and -5 means the last five, starting at 100001 - 5 = 99996.
    /// </summary>
    [Theory]
    [InlineData(null, 200, 0, 100_001)]
    [InlineData("bytes=40000-", 206, 40_000, 60_001)]
    [InlineData("bytes=10-19", 206, 10, 10)]
    [InlineData("bytes=-5", 206, 99_996, 5)]
    public async Task Ranges_are_answered_with_the_right_part(string? range, int status, int start, int length)
    {
        using var answer = await Get(range);
        Assert.Equal(status, (int)answer.StatusCode);
        Assert.Equal(_file.AsSpan(start, length).ToArray(), await answer.Content.ReadAsByteArrayAsync());
        if (status == 206) Assert.Equal(start, answer.Content.Headers.ContentRange!.From);
    }

    /// <summary>
    /// The last byte has index 100000, so 100001 is the first start that cannot be met. The 416
    /// answer still reports the full length, from which a client can tell how much there is.
    /// </summary>
    [Fact]
    public async Task A_range_past_the_end_is_416_with_the_length_and_a_missing_file_404()
    {
        using var past = await Get("bytes=100001-");
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, past.StatusCode);
        Assert.Equal(100_001, past.Content.Headers.ContentRange!.Length);
        using var missing = await Get(null, "none.zip");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        using var climbing = await Client.GetAsync(_fixture.Services.BaseAddress + "cdn/%2E%2E/%2E%2E/etc/passwd");
        Assert.Equal(HttpStatusCode.NotFound, climbing.StatusCode);
    }

    /// <summary>
    /// Each fault is limited to one request and is spent by the Get that follows it, so the next
    /// one starts from a healthy server. The final pair shows this directly: 503 first, then 200.
    /// </summary>
    [Fact]
    public async Task Faults_cut_corrupt_and_refuse_answers_for_their_number_of_requests()
    {
        _fixture.Services.Cdn.SetFault("k/f.zip", DevCdnFault.DropAfter(1000) with { Times = 1 });
        await Assert.ThrowsAnyAsync<HttpRequestException>(async () => await (await Get(null)).Content.ReadAsByteArrayAsync());

        _fixture.Services.Cdn.SetFault("k/f.zip", DevCdnFault.WrongByteAt(70_000) with { Times = 1 });
        var wrong = await (await Get(null)).Content.ReadAsByteArrayAsync();
        Assert.Equal(_file.Length, wrong.Length);
        // Collects the offsets that differ, which proves that the chosen byte is wrong and that no
        // other one is.
        Assert.Equal([70_000], Enumerable.Range(0, _file.Length).Where(i => wrong[i] != _file[i]));

        _fixture.Services.Cdn.SetFault("k/f.zip", DevCdnFault.ServerError with { Times = 1 });
        using var refused = await Get(null);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        using var again = await Get(null);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
    }

    /// <summary>
    /// The fault is tied to an offset in the file, not in the answer: byte 70000 appears at 70000 -
    /// 60000 = 10000 in a range that starts at 60000.
    /// </summary>
    [Fact]
    public async Task A_damaged_file_has_the_same_wrong_byte_in_every_answer_ranges_included()
    {
        _fixture.Services.Cdn.SetFault("k/f.zip", DevCdnFault.DamagedAt(70_000));
        for (var i = 0; i < 2; i++)
        {
            var whole = await (await Get(null)).Content.ReadAsByteArrayAsync();
            Assert.Equal([70_000], Enumerable.Range(0, _file.Length).Where(b => whole[b] != _file[b]));
        }
        var tail = await (await Get("bytes=60000-")).Content.ReadAsByteArrayAsync();
        Assert.Equal([10_000], Enumerable.Range(0, tail.Length).Where(b => tail[b] != _file[60_000 + b]));
    }

    /// <summary>
    /// The new client has no open connection to reuse, so its requests must connect and meet the
    /// refusal. The three failing requests have to fit into the 4 s outage, or a later one would
    /// get through.
    /// </summary>
    [Fact]
    public async Task An_outage_refuses_every_connection_until_it_ends()
    {
        _fixture.Services.Cdn.SetFault("k/f.zip", DevCdnFault.RefuseFor(TimeSpan.FromSeconds(4)));
        using var fresh = new HttpClient();
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => fresh.GetAsync(_fixture.Services.BaseAddress + "cdn/k/f.zip"));
        // Another file, and the web services on the same port, are down too.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => fresh.GetAsync(_fixture.Services.BaseAddress + "cdn/k/other.zip"));
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => fresh.GetAsync(_fixture.Services.BaseAddress));
        // A lower bound, so additional connection attempts by the client do not break the test.
        Assert.True(_fixture.Services.Cdn.Refused >= 3);
        // Waits for the server to report the end of the outage, for at most 10 s, instead of
        // sleeping for a fixed time.
        SpinWait.SpinUntil(() => !_fixture.Services.Cdn.IsRefusing, TimeSpan.FromSeconds(10));
        using var after = await fresh.GetAsync(_fixture.Services.BaseAddress + "cdn/k/f.zip");
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }

    /// <summary>
    /// The form is kind:number*times. The number is seconds for refuse, a rate for slow, and a byte
    /// offset or count for the others here. Without *times a fault goes on for int.MaxValue
    /// requests, except refuse, which counts once and is limited by its duration.
    /// </summary>
    [Theory]
    [InlineData("refuse:5", DevCdnFaultKind.Refuse, 0, 5, 1)]
    [InlineData("damaged:100", DevCdnFaultKind.Damaged, 100, 0, int.MaxValue)]
    [InlineData("wrong:7*1", DevCdnFaultKind.WrongBytes, 7, 0, 1)]
    [InlineData("drop:300000*2", DevCdnFaultKind.DropAfter, 300_000, 0, 2)]
    [InlineData("503", DevCdnFaultKind.ServerError, 0, 0, int.MaxValue)]
    public void Faults_parse_from_their_command_line_form(string text, DevCdnFaultKind kind, long bytes, int seconds, int times)
    {
        var fault = DevCdnFault.Parse(text);
        Assert.Equal((kind, bytes, TimeSpan.FromSeconds(seconds), times), (fault.Kind, fault.Bytes, fault.Duration, fault.Times));
        Assert.Equal(300_000, DevCdnFault.Parse("slow:300000").BytesPerSecond);
    }

    /// <summary>
    /// The rows are a missing number, a negative duration, an unknown kind, a count of zero, and a
    /// number on 503, which takes none.
    /// </summary>
    [Theory]
    [InlineData("refuse")]
    [InlineData("refuse:-1")]
    [InlineData("flood:3")]
    [InlineData("damaged:9*0")]
    [InlineData("503:1")]
    public void Faults_that_do_not_parse_say_so(string text) =>
        Assert.Throws<FormatException>(() => DevCdnFault.Parse(text));
}
