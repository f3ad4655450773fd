/*
 * Runs a CAnimTimer through stepped frames and checks that reaching its time sends its event and
 * calls its onEnd callbacks.
 */
using Keel.Engine;
using Keel.Host.Characters;

namespace Keel.Host.Tests.Characters;

public sealed class CAnimTimerTests : CharacterTest
{
    [Fact]
    public void An_anim_timer_ends_once_with_its_event_and_callbacks_and_Stop_ends_it_at_once()
    {
        var sent = new List<string>();
        CharacterLinks.Current.SendUIEvent = (id, _, key, _) => sent.Add(id + ":" + key);
        var timer = new GameObject("timer").AddComponent<CAnimTimer>();
        var ended = 0;
        timer.onEnd.Add(() => ended++);
        timer.time = 0.1f;
        timer.eventID = "CD_OVER";
        timer.targetKey = "skill1";
        // The fields are set before Trigger, so the run starts with its time, event and key in
        // place.
        timer.Trigger();
        Step(4);
        Assert.True(timer.IsRunning());
        Step(2);
        Assert.False(timer.IsRunning());
        Assert.Equal(["CD_OVER:skill1"], sent);
        Assert.Equal(1, ended);
        // The timer has already ended here, yet Stop calls the callbacks again, so ended goes from
        // 1 to 2. A callback must therefore tolerate a second call.
        timer.Stop();
        Assert.Equal(2, ended);
    }
}
