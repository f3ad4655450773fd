/*
 * Advances one character per frame through a small state machine that onUpdate drives. An order
 * such as setMotionRun or setMovePath aims at a target through AimAt, which sets direction,
 * distance and desired yaw together. RunStep then turns the distance left into a step length, and
 * Move applies that step, puts the result on the ground and reacts to collisions. When the last
 * target is reached, CompleteMove stops the run and calls the stored callback once, or the
 * scripts' idle entry point if there is none. A transform must be set first, as the steps do
 * nothing without one.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Camera;
using Keel.Host.Script;

namespace Keel.Host.Characters;

/// <summary>
/// A character's mover: runs it to a point or along waypoints at its speed, turns it towards its
/// heading, keeps it on the ground, lets a character controller stop it, and flies jumps. Owned by
/// the <see cref="CAvatar"/>, whose frame step runs it; it allocates nothing per frame.
/// </summary>
[ScriptVisible]
public sealed partial class CAvatarMove
{
    /// <summary>
    /// Scripts see these numbers through curState, so existing values must keep their meaning. In
    /// Gilde the frame step does nothing at all, not even turning.
    /// </summary>
    public enum State
    {
        Stop = 0,
        Run = 1,
        Jump = 2,
        Gilde = 3,
    }

    private const float TurnDoneDegrees = 0.2f;
    /// <summary>
    /// Share of the remaining angle turned per second: a frame of 0.05 s covers 0.4 of it, so 90
    /// degrees left become 54.
    /// </summary>
    private const float TurnRate = 8f;
    /// <summary>
    /// Shortest closing step of a run, used when the computed rest would be smaller.
    /// </summary>
    private const float MinStep = 0.01f;

    /// <summary>
    /// True when no turn is pending; setAngleDesireY clears it to start one.
    /// </summary>
    [ScriptVisible] public bool isTurnto = true;
    [ScriptVisible] public ulong uid;
    [ScriptVisible] public ulong hUid;
    [ScriptVisible] public bool pause;
    /// <summary>
    /// Last position Move accepted without a collision, to which a blocked move returns. Zero means
    /// none is recorded.
    /// </summary>
    [ScriptVisible] public Vector3 curPoint;
    [ScriptVisible] public CharacterController? m_characterController;
    [ScriptVisible] public CharacterController? m_moveController;
    private Vector3 m_vDirectionMove;
    private CAvatarAnimation? m_animationMotion;
    private Vector3 m_vDirectionPos;
    private float m_FirstSpeed = 10f;
    private Transform? m_moveTransform;
    private float m_fAngleDesireY;
    private Transform? _transform;
    /// <summary>
    /// May be the very list a caller passed to setMovePath, so removing or clearing here changes
    /// the caller's list too.
    /// </summary>
    private List<Vector3> m_PathList = new();
    private EVENT_ELEMENT? m_callBack;
    /// <summary>Collision flags of the last controller move.</summary>
    public int m_tmpCollisionFlags;
    /// <summary>
    /// Distance from the final target at which a run ends; it is not applied while waypoints
    /// remain.
    /// </summary>
    private float m_stopDis;
    /// <summary>
    /// Kept between frames because a paused run repeats the last step instead of computing a new
    /// one.
    /// </summary>
    private float m_step;
    private bool m_isInHorse;
    private float m_currentDistance;
    private object? m_callBackParam;
    private float m_lastFloorY;
    private bool m_openRaycast = true;
    private State m_curState = State.Stop;
    private object? _boxedUid;

    public State CurrentState => m_curState;

    /// <summary>Run speed in units per second; setting it also sets this frame's step length.</summary>
    [ScriptVisible]
    public float runSpeed
    {
        get => m_FirstSpeed;
        set
        {
            m_FirstSpeed = value;
            m_step = Time.DeltaTime * value;
        }
    }

    [ScriptVisible]
    public int curState => (int)m_curState;

    [ScriptVisible]
    public bool IsMoveStop
    {
        get => m_curState == State.Stop;
        // Changes the state alone: target, waypoints and callback stay, so setting false resumes
        // the earlier run, and setting true does not call the callback.
        set => m_curState = value ? State.Stop : State.Run;
    }

    [ScriptVisible]
    public bool isGlide
    {
        get => m_curState == State.Gilde;
        set
        {
            // Leaving a glide ends in Stop, not in the state before it, and the waypoints are
            // dropped both ways.
            m_curState = value ? State.Gilde : State.Stop;
            m_PathList.Clear();
        }
    }

    [ScriptVisible]
    public bool InHorse
    {
        get => m_isInHorse;
        set => m_isInHorse = value;
    }

    [ScriptVisible]
    public Transform? m_transform
    {
        get => _transform;
        set => _transform = value;
    }

    /// <summary>The transform that moves: the mount's while riding, else the character's own.</summary>
    [ScriptVisible]
    public Transform? moveTransform
    {
        // Setting null falls back to the character's own transform, which is how a rider gets
        // control back after a mount.
        get => m_moveTransform ?? _transform;
        set => m_moveTransform = value;
    }

    [ScriptVisible]
    public CAvatarAnimation? animationMotion
    {
        get => m_animationMotion;
        set => m_animationMotion = value;
    }

    /// <summary>Makes the object's transform both the own and the move transform.</summary>
    [ScriptVisible]
    public GameObject? avatar
    {
        set
        {
            _transform = value?.Transform;
            m_moveTransform = _transform;
        }
    }

    /// <summary>Waypoints still to visit after the current target.</summary>
    public IReadOnlyList<Vector3> PathList => m_PathList;

    public float StopDistance => m_stopDis;

    public float DistanceLeft => m_currentDistance;

    public Vector3 Target => m_vDirectionPos;

    /// <summary>Starts a run to a point; dropped during a jump or a glide and when already there.</summary>
    [ScriptVisible]
    public void setMotionRun(Vector3 _directPos, float pDis, float pSpeed, float pHorseSpeed, string? pAction)
    {
        // A jump or glide has to finish first, since a run would overwrite its target and state.
        if (m_curState is State.Jump or State.Gilde || moveTransform is not { } moving) return;
        if (moving.Position == _directPos) return;
        AimAt(_directPos, moving.Position);
        m_curState = State.Run;
        m_stopDis = pDis;
        // The action is restarted only if another one is playing, so repeated orders do not reset
        // it. The speeds passed here go to the animations; the run speed stays as it was.
        if (m_animationMotion?.CurrentAnimation is { } current && pAction is not null && current.m_strName != pAction)
        {
            m_animationMotion.Play(pAction, null, pSpeed);
            if (m_isInHorse && CAvatarManager.GetInstance().GetCAvatar(hUid) is { } horse) horse.animationMotion.Play("run", null, pHorseSpeed);
        }
    }

    /// <summary>A movement order from the manager.</summary>
    [ScriptVisible]
    public void SetMotionData(CMoveData data)
    {
        // This height is handed to the floor query as its reference while the character runs.
        m_lastFloorY = data.pos.Y;
        setMotionRun(data.pos, data.dis, data.speed, data.horseSpeed, data.actionName);
    }

    /// <summary>Runs along the waypoints; the list is kept and used up.</summary>
    [ScriptVisible]
    public void setMovePath(List<Vector3> pPath, float pDis)
    {
        m_PathList = pPath;
        if (moveTransform is not { } moving || pPath.Count == 0) return;
        var first = pPath[0];
        // The first waypoint becomes the current target, so the list holds only those after it.
        pPath.RemoveAt(0);
        AimAt(first, moving.Position);
        m_curState = State.Run;
        pause = false;
        m_stopDis = pDis;
    }

    [ScriptVisible]
    public void setFnAndParam(EVENT_ELEMENT? pCall, object? pParam)
    {
        // Kept for one completed run or landing, then cleared. The parameter may be null, in which
        // case a run passes the uid instead.
        m_callBack = pCall;
        m_callBackParam = pParam;
    }

    [ScriptVisible]
    public void setAngleDesireY(float _angleY)
    {
        m_fAngleDesireY = _angleY;
        isTurnto = false;
    }

    [ScriptVisible]
    public void reset()
    {
        // Drops the callback without calling it, unlike a run that completes.
        m_curState = State.Stop;
        m_callBack = null;
        m_callBackParam = null;
    }

    [ScriptVisible]
    public void onAwake()
    {
        m_vDirectionMove = Vector3.UnitZ;
        m_vDirectionPos = Vector3.Zero;
        isTurnto = true;
    }

    [ScriptVisible]
    public void onUpdate()
    {
        if (m_curState == State.Gilde) return;
        // Turning does not depend on running, so a standing character also finishes its turn.
        if (!isTurnto) TurnStep();
        if (m_curState == State.Jump) JumpStep();
        else if (m_curState == State.Run) RunStep();
    }

    [ScriptVisible]
    public void dispose()
    {
        _transform = null;
        m_moveTransform = null;
    }

    private void AimAt(Vector3 target, Vector3 from)
    {
        m_vDirectionPos = target;
        m_vDirectionMove = CMathX.Direction(from, target);
        m_currentDistance = CMathX.Distance(from, target);
        // Sets the desired yaw and marks the turn as pending; TurnStep carries it out over the
        // next frames.
        setAngleDesireY(CMathX.EularAngle(m_vDirectionMove).Y);
    }

    private void TurnStep()
    {
        if (moveTransform is not { } moving) return;
        var yaw = moving.EulerAnglesValue.Y;
        if (MathF.Abs(yaw - m_fAngleDesireY) <= TurnDoneDegrees)
        {
            isTurnto = true;
            return;
        }
        var desired = EulerAngles.ToQuaternion(0f, m_fAngleDesireY, 0f);
        // The share is capped at 1, reached at frames of 0.125 s, so a long frame ends on the
        // desired heading instead of passing it.
        moving.Rotation = Quaternion.Slerp(moving.Rotation, desired, MathF.Min(1f, TurnRate * Time.DeltaTime));
    }

    private void RunStep()
    {
        if (moveTransform is not { } moving) return;
        if (!pause)
        {
            // Tested before moving, so the callback comes in the frame after the one that reached
            // the stop distance.
            if (m_stopDis >= m_currentDistance && m_PathList.Count == 0)
            {
                CompleteMove();
                return;
            }
            m_step = Time.DeltaTime * m_FirstSpeed;
            if (m_step >= m_currentDistance)
            {
                m_step = m_currentDistance;
                if (m_PathList.Count == 0)
                {
                    // The last stretch: a token step now, the completion next frame.
                    m_step = MinStep;
                    m_currentDistance = 0f;
                }
                else
                {
                    var next = m_PathList[0];
                    m_PathList.RemoveAt(0);
                    // The distance is measured from the present position, and the length left over
                    // from the old leg is walked towards the new waypoint.
                    AimAt(next, moving.Position);
                    // A leg with no distance left would otherwise cost a frame without movement.
                    if (m_step <= 0f) m_step = Time.DeltaTime * m_FirstSpeed;
                    if (next.Y != m_lastFloorY)
                    {
                        m_lastFloorY = next.Y;
                        m_openRaycast = true;
                    }
                }
            }
            else
            {
                m_currentDistance -= m_step;
                if (m_currentDistance <= m_stopDis && m_PathList.Count == 0)
                {
                    // Takes back the part that would pass the stop distance. With 1.2 left, a stop
                    // distance of 1 and a step of 0.5, 0.7 would be left, so the step shrinks by
                    // 0.3 to 0.2 and ends 1 away.
                    m_step -= m_stopDis - m_currentDistance;
                    if (m_step < MinStep)
                    {
                        m_step = MinStep;
                        // Zero makes the next frame complete the run, however small the remainder
                        // was.
                        m_currentDistance = 0f;
                    }
                    else
                    {
                        m_currentDistance = CMathX.Distance(moving.Position + m_vDirectionMove * m_step, m_vDirectionPos);
                    }
                }
            }
        }
        // Also runs while paused: with a controller, the same step is tried again each frame until
        // it meets nothing, and Move then clears the pause.
        Move(m_vDirectionMove * m_step);
    }

    private void Move(Vector3 vector)
    {
        // RunStep has already returned if there is no transform.
        var moving = moveTransform!;
        if (m_moveController is not { IsActiveAndEnabled: true } controller)
        {
            var next = moving.Position + vector;
            next.Y = GroundOr(next);
            curPoint = next;
            moving.Position = next;
            return;
        }
        var flags = controller.Move(vector);
        m_tmpCollisionFlags = (int)flags;
        if (flags != CollisionFlags.None)
        {
            // Undoes the blocked step. Without a recorded point the character stays where the
            // controller left it.
            if (curPoint != Vector3.Zero) moving.Position = curPoint;
            pause = true;
            return;
        }
        var reached = moving.Position;
        reached.Y = GroundOr(reached);
        curPoint = reached;
        moving.Position = reached;
        pause = false;
    }

    /// <summary>The ground height under the point, or the point's own height where there is no ground.</summary>
    private float GroundOr(Vector3 point)
    {
        var floor = CSceneManager.GetFloorY(m_openRaycast, m_lastFloorY, point.X, point.Z);
        // A floor of exactly -1 is taken as no ground, and the height is left unchanged.
        return floor == -1f ? point.Y : floor;
    }

    private void CompleteMove()
    {
        m_curState = State.Stop;
        m_currentDistance = 0f;
        // Forgets the point, so a collision at the start of the next run cannot throw the
        // character back to this one's end.
        curPoint = Vector3.Zero;
        isTurnto = true;
        if (m_callBack is { } callback)
        {
            var argument = m_callBackParam ?? BoxedUid();
            // Cleared before the call, because the callback may start another move and register
            // its own callback.
            m_callBack = null;
            m_callBackParam = null;
            callback(argument);
            return;
        }
        ScriptCalls.Call(ScriptEntryPoints.AvatarIdle, BoxedUid());
    }

    private object BoxedUid()
    {
        // The box is reused until uid changes, which spares an allocation on each completed run.
        if (_boxedUid is not ulong boxed || boxed != uid) _boxedUid = uid;
        return _boxedUid;
    }

    /// <summary>A copy for another instance of the character: same speed, nothing moving.</summary>
    public CAvatarMove Copy() => new() { m_FirstSpeed = m_FirstSpeed };
}
