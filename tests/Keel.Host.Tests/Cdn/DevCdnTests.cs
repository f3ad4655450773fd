using System.Net;
using System.Net.Http.Headers;
using Keel.DevServer.Cdn;
using Keel.Host.Tests.Web;

namespace Keel.Host.Tests.Cdn;

public sealed class DevCdnTests : IClassFixture<DevServicesFixture>
{
    private static readonly HttpClient Client = new();
    private readonly DevServicesFixture _fixture;
    private readonly byte[] _file = new byte[100_001];

    public DevCdnTests(DevServicesFixture fixture)
    {
        _fixture = fixture;
        new Random(5).NextBytes(_file);
        var path = Path.Combine(fixture.ContentRoot, "cdn", "k", "f.zip");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, _file);
        fixture.Services.Cdn.ClearFaults();
    }

    private async Task<HttpResponseMessage> Get(string? range, string name = "f.zip")
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _fixture.Services.BaseAddress + "cdn/k/" + name);
        if (range is not null) request.Headers.Range = RangeHeaderValue.Parse(range);
        return await Client.SendAsync(request);
    }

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

    [Fact]
    public async Task Faults_cut_corrupt_and_refuse_answers_for_their_number_of_requests()
    {
        _fixture.Services.Cdn.SetFault("k/f.zip", DevCdnFault.DropAfter(1000) with { Times = 1 });
        await Assert.ThrowsAnyAsync<HttpRequestException>(async () => await (await Get(null)).Content.ReadAsByteArrayAsync());

        _fixture.Services.Cdn.SetFault("k/f.zip", DevCdnFault.WrongByteAt(70_000) with { Times = 1 });
        var wrong = await (await Get(null)).Content.ReadAsByteArrayAsync();
        Assert.Equal(_file.Length, wrong.Length);
        Assert.Equal([70_000], Enumerable.Range(0, _file.Length).Where(i => wrong[i] != _file[i]));

        _fixture.Services.Cdn.SetFault("k/f.zip", DevCdnFault.ServerError with { Times = 1 });
        using var refused = await Get(null);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        using var again = await Get(null);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
    }
}
