/*
 * Checks the retry pauses of the default web policy and that a changed policy stays within its
 * host session.
 */
using Keel.Host.Session;
using Keel.Host.Web;

namespace Keel.Host.Tests.Web;

public sealed class WebPolicyTests
{
    [Fact]
    public void Retry_pauses_double_to_their_cap_and_the_budget_spans_more_than_a_minute()
    {
        var policy = WebPolicy.Default;
        // Retry 0 does not wait; from 0.5 s at retry 1 the pause doubles to 8 s at retry 5 and
        // stays there.
        Assert.Equal([0, 0.5, 1, 2, 4, 8, 8], new[] { 0, 1, 2, 3, 4, 5, 40 }.Select(n => policy.RetryPause(n).TotalSeconds));
        // 60 retries, the frame-limit budget of the shipped settings.
        var waited = Enumerable.Range(1, 60).Sum(n => policy.RetryPause(n).TotalSeconds);
        // The sum is 7.5 s for retries 1 to 4 plus 56 times 8 s, 455.5 s in all.
        Assert.True(waited > 60, $"the whole budget waits {waited} s");
    }

    [Fact]
    public void Each_session_has_its_own_policy()
    {
        var other = WebPolicy.Default;
        // A session is bound to its thread, so the second one needs a thread of its own.
        var thread = new Thread(() =>
        {
            _ = new HostSession();
            WebPolicy.Current = WebPolicy.Default with { ConnectTimeout = TimeSpan.FromSeconds(1) };
            other = WebPolicy.Current;
            HostSession.Unbind();
        });
        _ = new HostSession();
        thread.Start();
        thread.Join();
        Assert.Equal(TimeSpan.FromSeconds(1), other.ConnectTimeout);
        Assert.Same(WebPolicy.Default, WebPolicy.Current);
        HostSession.Unbind();
    }
}
