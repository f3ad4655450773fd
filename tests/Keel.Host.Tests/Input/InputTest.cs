using System.Numerics;
using Keel.Engine;
using Keel.Host.Characters;
using Keel.Host.Tests.UI;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.Tests.Input;

/// <summary>
/// The sample's UI bundles and the camera control with the real UI links, driven by a headless
/// pointer, a frame pump standing in for the start-up driver, a player standing at (3, 0, 5), a
/// world camera looking down at the origin, and scripts that record what the host calls.
/// </summary>
public abstract class InputTest : ViewTest
{
    protected const float Dt = 0.02f;
    protected readonly HeadlessInputDevice Device = new();
    protected readonly CAvatar Player;
    protected readonly EngineCamera WorldCamera;

    protected InputTest()
    {
        Game.Input.Device = Device;
        var pump = new GameObject("pump").AddComponent<FramePump>();
        pump.Control = Control;
        var eye = new GameObject("world camera");
        WorldCamera = eye.AddComponent<EngineCamera>();
        eye.Transform.Position = new Vector3(0f, 10f, -10f);
        eye.Transform.LookAt(Vector3.Zero);
        Control.mainCamera = WorldCamera;
        Player = new GameObject("hero").AddComponent<CAvatar>();
        Player.avatarUid = 1;
        Player.Transform.Position = new Vector3(3f, 0f, 5f);
        CAvatarManager.GetInstance().SetMyself(Player);
        Lua.Lua!.DoString("""
            calls = {}
            local function note(text) calls[#calls + 1] = text end
            lgc_joy_input = { UpdateJoyMove = function(x, y, z) note(string.format('move %.2f %.2f %.2f', x, y, z)) end }
            screen_touch = {
              Touch = function(x, y) note(string.format('touch %.0f %.0f', x, y)) end,
              TouchRelease = function(x, y) note(string.format('release %.0f %.0f', x, y)) end,
            }
            battle_skill = { CheckClickAcceleRate = function() note('map') end }
            local record = HandleEvent
            function HandleEvent(id, value)
              if type(value) == 'number' then events[#events + 1] = id .. '=' .. math.tointeger(value) else record(id, value) end
            end
            """);
        Frame();
    }

    protected void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) Game.Step(Dt);
    }

    /// <summary>What the scripts were called with, in order, and forgets it.</summary>
    protected List<string> Calls()
    {
        var list = new List<string>();
        var count = Convert.ToInt32(Lua.Lua!.DoString("return #calls"));
        for (var i = 1; i <= count; i++) list.Add((string)Lua.Lua.DoString($"return calls[{i}]")!);
        Lua.Lua.DoString("calls = {}");
        return list;
    }

    /// <summary>The screen point (pixels from the bottom left) of a world point seen by the world camera.</summary>
    protected Vector2 OnScreen(Vector3 world)
    {
        var p = WorldCamera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    protected override void CleanUp()
    {
        Keel.Host.Input.CJoySystem.RemoveInstance();
        Keel.Host.UI.COnClick.RemoveInstance();
        base.CleanUp();
    }
}
