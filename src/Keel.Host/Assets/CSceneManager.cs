using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Assets;

/// <summary>
/// Switches the game scene and answers ground questions about it: loads a scene (from its bundle,
/// or the character-creation scene built into the application), tells a Lua function the progress
/// every frame and 1 once when the scene is in place, and gives ground heights and way points
/// along navigation paths. A singleton on the main camera's object that steps only while loading.
/// </summary>
[ScriptVisible]
public sealed class CSceneManager : Component
{
    private const float RayHeight = 100f;
    private const float RayLength = 100f;

    private static readonly SessionSlot<SceneQueries> Slot = new();

    private EVENT_ELEMENT_FLOAT? m_luaFunc;
    private SceneLoadOperation? m_asyncOper;
    private string? m_sceneName;
    private bool m_flagLvLoaded;
    private bool m_isLoading;
    private Action<Scene>? _sceneLoaded;
    private EVENT_ELEMENT? _bundleArrived;
    private BundleSceneSource? _bundleScenes;

    /// <summary>
    /// Fetches a scene's bundle and calls back when it is there. Unset, the bundle loader
    /// (<see cref="CLoaderMgr"/>) fetches it, or without one the scene comes straight from the
    /// engine's scene sources.
    /// </summary>
    internal static Action<string, Action>? LoadSceneBundle
    {
        get => S.LoadSceneBundle;
        set => S.LoadSceneBundle = value;
    }

    /// <summary>Switches the screen input forwarder on or off while a scene from a bundle loads.</summary>
    internal static Action<bool>? SetScreenInput
    {
        get => S.SetScreenInput;
        set => S.SetScreenInput = value;
    }

    /// <summary>The world position of the player's own character, or null when there is none.</summary>
    internal static Func<Vector3?>? PlayerPosition
    {
        get => S.PlayerPosition;
        set => S.PlayerPosition = value;
    }

    private static SceneQueries S => HostSession.Current.GetOrCreate(Slot, static () => new SceneQueries());

    /// <summary>The singleton, made on the main camera's object and initialised on first call.</summary>
    [ScriptVisible]
    public static CSceneManager GetInstance()
    {
        var state = S;
        if (state.Manager is { IsAlive: true } existing) return existing;
        var host = CCameraControl.GetInstance()?.GameObject ?? MainCamera.FindOrCreate();
        var manager = state.Manager = host.GetComponent<CSceneManager>() ?? host.AddComponent<CSceneManager>();
        manager.Init();
        return manager;
    }

    /// <summary>Stops listening to scene loads and forgets the singleton.</summary>
    public static void RemoveInstance()
    {
        var state = S;
        var manager = state.Manager;
        if (manager?._sceneLoaded is { } listener && Keel.Engine.Engine.HasCurrent) SceneManager.SceneLoaded -= listener;
        if (manager?._bundleScenes is { } source && Keel.Engine.Engine.HasCurrent) Keel.Engine.Engine.Current.Scenes.RemoveSource(source);
        if (manager is not null)
        {
            manager._sceneLoaded = null;
            manager._bundleScenes = null;
        }
        state.Manager = null;
    }

    private void Init()
    {
        SetStepping(false);
        var state = S;
        state.MapMask = Layers.GetMask("Map");
        state.SceneMask = Layers.GetMask("Scene");
        _sceneLoaded ??= OnSceneLoaded;
        SceneManager.SceneLoaded -= _sceneLoaded;
        SceneManager.SceneLoaded += _sceneLoaded;
        _bundleArrived ??= OnBundleArrived;
        // Scenes whose bundles the loader has brought in; the loader finds the files.
        if (_bundleScenes is null)
        {
            var engine = Keel.Engine.Engine.Current;
            _bundleScenes = new BundleSceneSource(engine.Bundles, static _ => null);
            engine.Scenes.AddSource(_bundleScenes);
        }
    }

    private void OnBundleArrived(object? e)
    {
        if (e is CLoaderInfo { name: { } name }) StartLoad(name);
    }

    [ScriptVisible]
    public bool IsLoading => m_isLoading;

    /// <summary>Loads a scene from its bundle; the screen input is off until it is in place.</summary>
    [ScriptVisible]
    public void LoadAsyncScene(string pSceneName, EVENT_ELEMENT_FLOAT pLuaFunc)
    {
        Begin(pSceneName, pLuaFunc);
        SetScreenInput?.Invoke(false);
        if (LoadSceneBundle is { } load) load(pSceneName, () => StartLoad(pSceneName));
        else if (CLoaderMgr.GetInstance() is { } loader) loader.LoadAsync(pSceneName, _bundleArrived, ASSET_TYPE.SCENE, null);
        else StartLoad(pSceneName);
    }

    /// <summary>Loads a scene built into the application (the character creation); the input stays on.</summary>
    [ScriptVisible]
    public void LoadCreateRoleSce(string pSceneName, EVENT_ELEMENT_FLOAT pLuaFunc)
    {
        Begin(pSceneName, pLuaFunc);
        StartLoad(pSceneName);
    }

    /// <summary>Takes a table of effect names and loads nothing.</summary>
    [ScriptVisible]
    public void PreLoadEffect(Dictionary<object, object?>? pLuaTable)
    {
    }

    private void Begin(string pSceneName, EVENT_ELEMENT_FLOAT pLuaFunc)
    {
        SetStepping(true);
        m_isLoading = true;
        m_flagLvLoaded = false;
        m_luaFunc = pLuaFunc;
        m_sceneName = pSceneName;
    }

    private void StartLoad(string pSceneName)
    {
        // A bundle that arrives after a newer load began belongs to a load nobody waits for.
        if (pSceneName != m_sceneName || !m_isLoading) return;
        m_asyncOper = SceneManager.LoadSceneAsync(pSceneName);
    }

    protected override void Update()
    {
        if (m_asyncOper is null || m_luaFunc is null) return;
        if (m_asyncOper.IsDone && m_flagLvLoaded)
        {
            LoadLevelFinish();
            return;
        }
        if (!m_asyncOper.IsDone) m_luaFunc(m_asyncOper.Progress);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (m_asyncOper is { IsDone: true }) LoadLevelFinish();
        else m_flagLvLoaded = true;
    }

    private void LoadLevelFinish()
    {
        SetStepping(false);
        var callback = m_luaFunc;
        // Cleared before the call, so that a load the callback starts is not wiped out after it.
        m_luaFunc = null;
        m_asyncOper = null;
        m_flagLvLoaded = false;
        m_isLoading = false;
        callback?.Invoke(1f);
        if (!m_isLoading) SetScreenInput?.Invoke(true);
    }

    protected override void OnDestroy()
    {
        if (HostSession.HasCurrent && S.Manager == this) RemoveInstance();
    }

    /// <summary>The ground height at x, z when <paramref name="open"/>, else <paramref name="y"/> unchanged.</summary>
    [ScriptVisible]
    public static float GetFloorY(bool open, float y, float x, float z) => open ? GetSceneY(x, z) : y;

    /// <summary>The ground height on "Map", else on "Scene", truncated to two decimals; -1 when neither is under the point (heights 0 to 100).</summary>
    [ScriptVisible]
    public static float GetSceneY(float x, float z)
    {
        var state = S;
        if (CastDown(state, x, z, state.MapMask) || CastDown(state, x, z, state.SceneMask)) return Truncate(state.Hit.Point.Y);
        return -1f;
    }

    /// <summary>The ground height on "Map" only; -1 when there is none.</summary>
    [ScriptVisible]
    public static float GetMapY(float x, float z)
    {
        var state = S;
        return CastDown(state, x, z, state.MapMask) ? Truncate(state.Hit.Point.Y) : -1f;
    }

    private static bool CastDown(SceneQueries state, float x, float z, int mask) =>
        Keel.Engine.Physics.Raycast(new Ray(new Vector3(x, RayHeight, z), -Vector3.UnitY), out state.Hit, RayLength, mask);

    /// <summary>Toward zero at two decimals: 12.3456 gives 12.34.</summary>
    private static float Truncate(float height) => (int)(height * 100f) * 0.01f;

    /// <summary>
    /// Way points from the player's character to <paramref name="tarPos"/> along a navigation path:
    /// every corner but the last, and between corners further apart than
    /// <paramref name="elemLen"/> points every <paramref name="elemLen"/>. Keys "1", "2", ... and
    /// "ret" (a path was found).
    /// </summary>
    [ScriptVisible]
    public static Dictionary<string, object> GetNavWays(Vector3 tarPos, int elemLen)
    {
        var ways = new Dictionary<string, object>();
        var player = PlayerPosition?.Invoke();
        if (player is not { } position)
        {
            DB.LogError("CSceneManager.GetNavWays: no player character");
            ways["ret"] = false;
            return ways;
        }
        var start = new Vector3(position.X, GetMapY(position.X, position.Z), position.Z);
        var target = new Vector3(tarPos.X, GetMapY(tarPos.X, tarPos.Z), tarPos.Z);
        var path = S.Path;
        // The "Map" layer's index itself is the area mask, as the scripts' paths always had it.
        var found = Navigation.CalculatePath(start, target, Layers.NameToLayer("Map"), path);
        var corners = path.Corners;
        for (var i = 0; i + 1 < corners.Length; i++)
        {
            var from = corners[i];
            var to = corners[i + 1];
            Add(ways, from);
            var distance = CMathX.Distance(from, to);
            // A length of 0 or less would never step forward: such a request gets the corners only.
            if (elemLen <= 0 || !(elemLen < distance)) continue;
            var steps = (int)(distance / elemLen);
            var direction = Vector3.Normalize(to - from);
            for (var k = 1; k <= steps; k++) Add(ways, from + direction * (elemLen * k));
        }
        ways["ret"] = found;
        return ways;
    }

    private static void Add(Dictionary<string, object> ways, Vector3 point) => ways[(ways.Count + 1).ToString()] = point;
}
