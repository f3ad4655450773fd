/*
 * Checks the two ways a headless run ends: after the number of frames asked for, or when a
 * component asks the application to quit.
 */
namespace Keel.Engine.Tests.Drivers;

public class HeadlessDriverTests
{
    private sealed class QuitAfter : Component
    {
        public int Frames;
        public float LastDelta;

        protected internal override void Update()
        {
            LastDelta = Time.DeltaTime;
            // Equality lets the request come once, in the update that brings the counter to 7.
            if (++Frames == 7) Engine.Current.App.Quit();
        }
    }

    private readonly Engine _engine = new();

    [Fact]
    public void Runs_the_asked_frames_with_the_fixed_frame_time()
    {
        var counter = new GameObject("counter").AddComponent<QuitAfter>();
        // From here 50 updates reach only -50, so the quit at 7 can't cut the run short.
        counter.Frames = -100;
        Assert.Equal(50, new HeadlessDriver(_engine, 0.05f).Run(50));
        Assert.Equal(50, _engine.Clock.FrameCount);
        Assert.Equal(2.5f, _engine.Clock.Time, 3);
        Assert.Equal(0.05f, counter.LastDelta);
    }

    [Fact]
    public void Stops_when_the_application_quits()
    {
        new GameObject("counter").AddComponent<QuitAfter>();
        // With no frame limit given, the quit ends the run, and the frame that asked for it is
        // counted.
        Assert.Equal(7, new HeadlessDriver(_engine, fixedFrameSeconds: null).Run());
        Assert.True(_engine.App.IsQuitRequested);
    }
}
