using System.Numerics;
using System.Text;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Characters;
using Keel.Host.Script;

namespace Keel.Host.Tests.Characters;

/// <summary>
/// Characters on a fresh engine and session, with real scripts that record what the host calls:
/// "ava_base", "ava_action", "ava_move" and the event handler. Characters are built in code with
/// a small skeleton and a clip player holding the standard actions.
/// </summary>
public abstract class CharacterTest : HostStateTest
{
    protected const float Frame = 1f / 50f;

    private const string Main = """
        calls = {}
        events = {}
        sent = {}
        updates = 0
        local function note(text) calls[#calls + 1] = text end
        function main() end
        function HandleEvent(id, value)
          local text = id
          if type(value) == "userdata" and value.ParamSe then text = id .. ":" .. tostring(value.uid) .. ":" .. table.concat(value.ParamSe, ",") end
          events[#events + 1] = text
        end
        ava_base = {
          CreateAvatar = function(info, avatar) note("create:" .. tostring(info.param.uid) .. ":" .. info.data.Name) end,
          LoadAvatarFinished = function(info) note("loaded:" .. tostring(info.param.uid)) end,
          UpdateAppearanceFinish = function(uid) note("appearance:" .. tostring(uid)) end,
        }
        ava_action = { Idle = function(uid) note("idle:" .. tostring(uid)) end }
        ava_move = {
          SendMove = function(p) sent[#sent + 1] = p end,
          UpdateMove = function() updates = updates + 1 end,
        }
        """;

    protected readonly GameObject CameraObject;
    protected readonly CLuaManager Lua;

    protected CharacterTest()
    {
        ScriptSources.LuaFolder = null;
        ScriptSources.BuiltInText = path => path == "LuaScript/main" ? Encoding.UTF8.GetBytes(Main) : null;
        CameraObject = new GameObject("Main Camera") { Tag = Keel.Engine.Camera.MainCameraTag };
        Lua = CameraObject.AddComponent<CLuaManager>();
        Lua.InitLua();
        // Ground queries look at the "Map" and "Scene" layers once the scene manager exists, as in the game.
        CSceneManager.GetInstance();
    }

    protected override void CleanUp()
    {
        CSceneManager.RemoveInstance();
        EngineObject.DestroyImmediate(CameraObject);
    }

    protected CAvatarManager Manager => CAvatarManager.GetInstance();

    protected object? Eval(string expression) => Lua.Lua!.DoString("return " + expression);

    protected List<string> Calls()
    {
        var list = new List<string>();
        var count = Convert.ToInt32(Eval("#calls"));
        for (var i = 1; i <= count; i++) list.Add((string)Eval($"calls[{i}]")!);
        return list;
    }

    protected List<string> Events()
    {
        Lua.OnUpdate();
        var list = new List<string>();
        var count = Convert.ToInt32(Eval("#events"));
        for (var i = 1; i <= count; i++) list.Add((string)Eval($"events[{i}]")!);
        return list;
    }

    protected void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Game.Step(Frame);
    }

    /// <summary>The bone names of <see cref="Character"/>, each the child of the one before.</summary>
    protected static readonly string[] Bones = ["Hips", "Spine", "Head", "Hand_R"];

    /// <summary>
    /// A character: a root with a chain of bones, a clip player with "idle" and "run" looping and
    /// "attack" (1 s), "skill" (2 s) and "die" (0.5 s) played once, and their action units.
    /// </summary>
    protected static CAvatar Character(string name = "ava_test", int kind = 0)
    {
        var root = new GameObject(name);
        var parent = root.Transform;
        foreach (var bone in Bones)
        {
            var child = new GameObject(bone).Transform;
            child.SetParent(parent, worldPositionStays: false);
            child.LocalPosition = new Vector3(0f, 0.5f, 0f);
            parent = child;
        }
        var mount = new GameObject("Saddle").Transform;
        mount.SetParent(root.Transform, worldPositionStays: false);
        mount.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var player = root.AddComponent<ClipPlayer>();
        var units = new List<CAnimationUnit>();
        foreach (var (clip, length, loop) in new[] { ("idle", 1f, true), ("run", 0.8f, true), ("attack", 1f, false), ("skill", 2f, false), ("die", 0.5f, false) })
        {
            var animation = new AnimationClip(clip) { Length = length, WrapMode = loop ? WrapMode.Loop : WrapMode.Once };
            animation.Track("Hips").Position.Add(0f, Vector3.Zero);
            player.AddClip(animation);
            units.Add(new CAnimationUnit { m_strName = clip, m_fClipLength = length, wrapMode = loop ? WrapMode.Loop : WrapMode.Once });
        }
        root.AddComponent<SkinnedMeshRenderer>();
        var avatar = root.AddComponent<CAvatar>();
        avatar.animationMotion.listAnimation = units;
        avatar.mountTransform = mount;
        avatar.m_type = kind;
        avatar.animationMotion.OnAwake();
        return avatar;
    }

    /// <summary>A floor on the "Map" layer, with its navigation mesh baked.</summary>
    protected void Floor(float size = 40f, bool navigation = false)
    {
        var floor = new GameObject("floor") { Layer = Layers.Map };
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        if (navigation)
            Game.NavMesh = NavMeshBaker.Bake(Game.Physics, new Bounds(new Vector3(0, 0, 0), new Vector3(size, 4, size)), new NavMeshBakeSettings());
    }
}
