using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Script;
using Keel.Host.Session;

namespace Keel.Host.Characters;

/// <summary>
/// Walks the player's own character along a navigation path and reports the walk: the path is cut
/// into report points at most 2 units apart, the first is reported at once, and each next one when
/// the character has come within 1 unit (in x, z) of the last. A blocked character reports where
/// it got stuck. A singleton on the main camera's object, stepped by the start-up driver.
/// </summary>
[ScriptVisible]
public sealed class CPlayerMove : Component
{
    private const float ReportAhead = 1f;
    private const float MinReportMove = 0.3f;

    private static readonly SessionSlot<CPlayerMove> Instance = new();

    public readonly List<Vector3> m_pathSend = new();
    public readonly List<Vector3> m_pathMove = new();
    private readonly NavMeshPath m_navMeshPath = new();
    private CAvatar? m_avatar;
    private Vector3 m_prePos;
    private Vector3 m_temPos;
    private Vector3 m_targetPos;
    private Vector2 m_nextPos;
    private Vector2 m_tarPos;
    private int m_mapMask;
    [ScriptVisible] public int distance = 2;
    public readonly string m_move_updatefun = ScriptEntryPoints.UpdateMove;
    public readonly string m_move_sendfun = ScriptEntryPoints.SendMove;

    /// <summary>The singleton, added to the main camera's object on first request.</summary>
    [ScriptVisible]
    public static CPlayerMove GetInstance()
    {
        if (HostSession.Current.Get(Instance) is { IsAlive: true } found) return found;
        var host = CCameraControl.GetInstance()?.GameObject ?? MainCamera.FindOrCreate();
        var made = host.GetComponent<CPlayerMove>() ?? host.AddComponent<CPlayerMove>();
        made.Init();
        return HostSession.Current.Set(Instance, made);
    }

    /// <summary>The singleton if one was made; frame pumps check it without making one.</summary>
    public static CPlayerMove? Existing => HostSession.HasCurrent && HostSession.Current.Get(Instance) is { IsAlive: true } found ? found : null;

    [ScriptVisible]
    public static void RemoveInstance() => HostSession.Current.Clear(Instance);

    /// <summary>The report point the character walks towards; zero while no path is active.</summary>
    public Vector3 TargetPos => m_targetPos;

    public Vector3 LastReported => m_prePos;

    private void Init()
    {
        m_mapMask = Layers.NameToLayer("Map");
        m_pathSend.Clear();
        m_pathMove.Clear();
        m_nextPos = Vector2.Zero;
        m_tarPos = Vector2.Zero;
        distance = 2;
    }

    [ScriptVisible]
    public void SetAvatar(CAvatar? avatar)
    {
        if (avatar is null)
        {
            DB.LogError("CPlayerStep.setAvatar():Avatar is Null");
            return;
        }
        m_avatar = avatar;
        m_prePos = avatar.GetMoveTransform()?.Position ?? Vector3.Zero;
    }

    /// <summary>Starts a walk to <paramref name="pPos"/>, stopping <paramref name="pDis"/> short; <paramref name="pCall"/> hears the uid when no walk can be made.</summary>
    [ScriptVisible]
    public void CalculatePath(Vector3 pPos, float pDis, EVENT_ELEMENT? pCall)
    {
        ClearPath();
        if (m_avatar?.GetMoveTransform() is not { } moving) return;
        Navigation.CalculatePath(moving.Position, pPos, m_mapMask, m_navMeshPath);
        var corners = m_navMeshPath.Corners;
        for (var i = 0; i < corners.Length; i++) m_pathMove.Add(corners[i]);
        if (m_pathMove.Count >= 2) FillReportPoints();
        if (m_pathSend.Count > 0)
        {
            m_targetPos = m_pathSend[0];
            SendMove(m_targetPos, true);
            m_pathSend.RemoveAt(0);
            m_pathMove.RemoveAt(0);
            m_avatar.moveMotion.setMovePath(m_pathMove, pDis);
            return;
        }
        m_avatar.moveMotion.IsMoveStop = true;
        pCall?.Invoke(m_avatar.avatarUid);
    }

    /// <summary>Every corner after the start, with points exactly <see cref="distance"/> apart between corners.</summary>
    private void FillReportPoints()
    {
        var from = m_pathMove[0];
        var k = 1;
        while (true)
        {
            var corner = m_pathMove[k];
            if (Vector3.Distance(from, corner) > distance)
            {
                from += Vector3.Normalize(corner - from) * distance;
                m_pathSend.Add(from);
                continue;
            }
            m_pathSend.Add(corner);
            if (k == m_pathMove.Count - 1) return;
            from = corner;
            k++;
        }
    }

    /// <summary>Drops the active path; the mover keeps only its current target.</summary>
    [ScriptVisible]
    public void ClearPath()
    {
        m_targetPos = Vector3.Zero;
        m_pathSend.Clear();
        m_pathMove.Clear();
    }

    /// <summary>Reports a position to the scripts when it moved at least 0.3 from the last report, or when forced.</summary>
    [ScriptVisible]
    public void SendMove(Vector3 pPos, bool pSend)
    {
        if (!pSend && Vector3.Distance(m_prePos, pPos) < MinReportMove) return;
        m_prePos = pPos;
        ScriptCalls.Call(m_move_sendfun, (object)pPos);
    }

    /// <summary>The frame step, called by the start-up driver after the avatar manager.</summary>
    public void OnUpdate()
    {
        if (m_targetPos == Vector3.Zero || m_avatar is not { IsAlive: true } avatar) return;
        var mover = avatar.moveMotion;
        if (!mover.IsMoveStop) ScriptCalls.Call(m_move_updatefun);
        if (m_pathSend.Count == 0)
        {
            ClearPath();
            return;
        }
        m_temPos = avatar.GetMoveTransform()!.Position;
        m_nextPos = new Vector2(m_temPos.X, m_temPos.Z);
        m_tarPos = new Vector2(m_targetPos.X, m_targetPos.Z);
        if (Vector2.Distance(m_nextPos, m_tarPos) >= ReportAhead) return;
        if (mover.pause)
        {
            if (mover.curPoint != m_targetPos)
            {
                m_targetPos = mover.curPoint;
                SendMove(m_targetPos, false);
            }
            return;
        }
        m_targetPos = m_pathSend[0];
        SendMove(m_targetPos, false);
        m_pathSend.RemoveAt(0);
    }
}
