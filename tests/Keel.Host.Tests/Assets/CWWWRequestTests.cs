/*
 * Checks a web request against a local test server. The finished transfer queues its outcome for
 * the main thread, and a stepped frame then sets isDone with either the bytes or an error text.
 */
using Keel.Host.Assets;
using Keel.Host.Tests.Web;
using Keel.Host.Web;

namespace Keel.Host.Tests.Assets;

public sealed class CWWWRequestTests : WebTest
{
    /// <summary>
    /// One byte more than the 30,000 limit in the second error case, so the answer is too long by
    /// the smallest amount.
    /// </summary>
    private readonly byte[] _picture = new byte[30_001];

    public CWWWRequestTests(DevServicesFixture fixture) : base(fixture)
    {
        // The fixed seed gives the same bytes on each run.
        new Random(9).NextBytes(_picture);
        var path = Path.Combine(Fixture.ContentRoot, "cdn", "pictures", "a.jpg");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, _picture);
    }

    [Fact]
    public void The_outcome_arrives_on_the_main_thread_in_a_frame_not_while_the_transfer_ends()
    {
        var request = CWWWRequest.Start(Base + "cdn/pictures/a.jpg");
        // However long the transfer takes, nothing changes until a frame drains the main-thread queue.
        SpinWait.SpinUntil(() => Game.MainThread.Pending > 0, TimeSpan.FromSeconds(10));
        Assert.False(request.isDone);
        Assert.Null(request.bytes);
        StepUntil(() => request.isDone);
        Assert.Equal(_picture, request.bytes);
        Assert.Equal("", request.error);
    }

    [Theory]
    [InlineData("cdn/pictures/none.jpg", 1 << 20, "404")]
    [InlineData("cdn/pictures/a.jpg", 30_000, "longer than the 30000 bytes")]
    public void A_missing_or_too_long_answer_is_an_error_with_no_bytes(string path, long limit, string says)
    {
        // Set before Start so that the request runs under this limit. In the 404 case it is
        // 1,048,576 bytes, high enough to play no part.
        WebPolicy.Current = WebPolicy.Default with { MaxAnswerBytes = limit };
        var request = CWWWRequest.Start(Base + path);
        StepUntil(() => request.isDone);
        Assert.Null(request.bytes);
        Assert.Contains(says, request.error, StringComparison.Ordinal);
    }
}
