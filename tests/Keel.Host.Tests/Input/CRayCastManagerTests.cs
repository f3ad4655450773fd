/*
 * Checks that a tap casts a ray from the world camera and reports the hit to the picker's
 * subscribers. The constructor lays down a ground box, subscribes a handler that collects hits,
 * and steps a frame. Tests tap at the screen position of a known world point and compare the hits
 * collected.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Input;

namespace Keel.Host.Tests.Input;

public sealed class CRayCastManagerTests : InputTest
{
    private readonly CRayCastManager _picker;
    private readonly List<CRayHit> _hits = new();

    public CRayCastManagerTests()
    {
        var ground = new GameObject("ground") { Layer = Layers.Map };
        // The box is one unit high and centred at -0.5, so its top lies at height 0 and a tap
        // aimed at (2, 0, 3) hits that very point.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        _picker = CRayCastManager.GetInstance();
        _picker.EventCall_RayHit += e => _hits.Add((CRayHit)e!);
        Frame();
    }

    [Fact]
    public void The_start_of_a_tap_hands_each_subscriber_a_copy_of_the_hit_and_nothing_else_casts()
    {
        Assert.Equal(CRayCastManager.ObjectName, _picker.GameObject.Name);
        Assert.Same(_picker, CRayCastManager.GetInstance());
        Device.Tap(OnScreen(new Vector3(2f, 0f, 3f)));
        Frame(3);
        var hit = Assert.Single(_hits);
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 3f), hit.point) < 0.01f, $"hit at {hit.point}");
        Assert.Equal("ground", hit.collider!.GameObject.Name);
        Assert.NotSame(hit, _picker.GetHit());

        // Two fingers cast nothing; neither does a tap beyond the ray's reach.
        Device.TouchAt(new Vector2(600, 300));
        Device.Press(KeyCode.LeftControl);
        Frame(3);
        Device.Lift();
        Frame(2);
        // The camera at (0, 10, -10) is about 16.5 units from the tapped point, well beyond a
        // reach of 5.
        _picker.rayDistance = 5f;
        Device.Tap(OnScreen(new Vector3(2f, 0f, 3f)));
        Frame(3);
        Assert.Single(_hits);
    }

    [Fact]
    public void A_subscriber_may_leave_while_it_is_being_called()
    {
        var calls = 0;
        // Declared before the lambda is assigned, because the handler must refer to itself to
        // unsubscribe.
        Keel.Host.Script.EVENT_ELEMENT? once = null;
        once = _ =>
        {
            calls++;
            _picker.EventCall_RayHit -= once;
        };
        _picker.EventCall_RayHit += once;
        for (var i = 0; i < 2; i++)
        {
            Device.Tap(new Vector2(640, 300));
            Frame(3);
        }
        // Two taps reach the collecting handler twice but the leaving one once: its removal during
        // a call neither breaks that call nor drops the other subscriber.
        Assert.Equal(1, calls);
        Assert.Equal(2, _hits.Count);
    }

    protected override void CleanUp()
    {
        // The picker is a singleton; removing it keeps this test's subscribers from reaching the
        // next test.
        CRayCastManager.RemoveInstance();
        base.CleanUp();
    }
}
