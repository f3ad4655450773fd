/*
 * Joins the parts of one character and drives them each frame. ReadState brings in the kind,
 * attachment names, capsule and action units; Awake turns the names into transforms and connects
 * clip player, animator and mover; Update then advances both and steps a running fade or dissolve.
 * A copied character gets its own records in OnCopied, which Awake has to connect again. The
 * collider comes separately: InitCapsuleController creates it and SetAvatarCapsuleData sizes it.
 * moveMotion.moveTransform is the character's own root on foot and the mount's while riding.
 */
using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Characters;

/// <summary>
/// The component at the root of every character: it ties the animator, the mover, the capsule
/// and the part assembler to the object, runs the first two each frame while enabled, and carries
/// the attachment points, the whole-character effects (fade, tint, flash, dissolve) and riding.
/// </summary>
[ScriptVisible]
public sealed partial class CAvatar : Component, IStateSerializable
{
    [ScriptVisible] public CAvatarPartAssemble? m_partAssemble;
    [ScriptVisible] public bool mIsVisible = true;
    [ScriptVisible] public GameObject? avatar;
    [ScriptVisible] public ClipPlayer? m_animation;
    [ScriptVisible] public CAvatarAnimation animationMotion = new();
    [ScriptVisible] public CAvatarCapsule avatarCapsule = new();
    [ScriptVisible] public CAvatarMove moveMotion = new();
    [ScriptVisible] public Transform? m_transform;
    [ScriptVisible] public SkinnedMeshRenderer? m_smr;
    [ScriptVisible] public int m_type;
    [ScriptVisible] public Transform? hookTransform;
    [ScriptVisible] public Transform? headTransform;
    [ScriptVisible] public Transform? mountTransform;
    [ScriptVisible] public Transform? wingTransform;
    private ulong m_uidAvatar;
    private ulong m_uidHorse;
    /// <summary>
    /// Either a CharacterController, which the mover also holds, or a CapsuleCollider; null until
    /// InitCapsuleController runs.
    /// </summary>
    [ScriptVisible] public Collider? m_capsuleController;
    [ScriptVisible] public ulong wingUid;
    [ScriptVisible] public ulong holyUid;

    // Attachment points authored by name; found under the root when the character is made.
    private string? _hookName;
    private string? _headName;
    private string? _mountName;
    private string? _wingName;

    /// <summary>Setting it hands the uid to the mover and the animator and stamps every action unit.</summary>
    [ScriptVisible]
    public ulong avatarUid
    {
        get => m_uidAvatar;
        set
        {
            m_uidAvatar = value;
            moveMotion.uid = value;
            animationMotion.uid = value;
            // This can only reach units already in the list, so set the uid after the units are
            // loaded.
            animationMotion.SetUid();
        }
    }

    [ScriptVisible]
    public ulong horseUid
    {
        get => m_uidHorse;
        set
        {
            m_uidHorse = value;
            moveMotion.hUid = value;
            animationMotion.hUid = value;
        }
    }

    /// <summary>Shows or hides the character; a kind that fades in starts its fade from nothing.</summary>
    [ScriptVisible]
    public bool OnVisible
    {
        set
        {
            OnHideOrShow = value;
            // StartFadeIn takes its first step at once, so the character appears at alpha 0.025
            // rather than fully opaque; Update does the other 39 of the 40 steps. Those steps need
            // the component enabled, which the next line sees to.
            if (value && FadesIn(m_type)) StartFadeIn();
            Enabled = value;
        }
    }

    /// <summary>Switches the root renderer, the clip player and the collider, nothing else.</summary>
    [ScriptVisible]
    public bool OnHideOrShow
    {
        set
        {
            if (m_smr is { IsAlive: true } renderer) renderer.Enabled = value;
            if (m_animation is { IsAlive: true } player) player.Enabled = value;
            if (m_capsuleController is { IsAlive: true } collider) collider.Enabled = value;
        }
    }

    /// <summary>
    /// OnVisible and SetAlphaTo both ask this, so they agree on which m_type values can fade.
    /// </summary>
    internal static bool FadesIn(int kind) => kind is 2 or 3 or 10;

    protected override void Awake()
    {
        // A filled m_transform marks a character whose lookups are done, such as a copy of one
        // already awake. The wiring below stays outside this block because OnCopied replaces
        // animationMotion and moveMotion, and the new ones must be connected to this character.
        if (m_transform is null)
        {
            avatar = GameObject;
            m_transform = Transform;
            m_smr = GetComponent<SkinnedMeshRenderer>();
            m_animation = GetComponent<ClipPlayer>();
            moveMotion.onAwake();
            // Hook and head fall back to the root, so they are set after this. Mount and wing may
            // stay null; UpHorse then seats the rider at the mount's root.
            hookTransform ??= Find(_hookName) ?? m_transform;
            headTransform ??= Find(_headName) ?? m_transform;
            mountTransform ??= Find(_mountName);
            wingTransform ??= Find(_wingName);
        }
        animationMotion.AvatarAnimation = m_animation;
        animationMotion.OnAwake();
        moveMotion.m_transform = m_transform;
        moveMotion.moveTransform = m_transform;
        moveMotion.animationMotion = animationMotion;
    }

    private Transform? Find(string? name) => string.IsNullOrEmpty(name) ? null : Transform.FindDeep(name);

    protected override void Update()
    {
        animationMotion.UpdateAnimation();
        moveMotion.onUpdate();
        if (m_alhpaTime > 0) TweenAlpha();
        // m_tarCutOffValue is the amount left, not a target. It falls from 1 by half the frame
        // time, so a dissolve runs about 2 seconds, while the fade above counts frames and its
        // length depends on the frame rate.
        if (m_tarCutOffValue > 0f) CutOffEffct();
    }

    /// <summary>Creates the collider once: a character controller the mover drives, or a plain capsule.</summary>
    public void InitCapsuleController(int cType)
    {
        // While a live collider exists, a later call changes nothing, not even the recorded type.
        // A destroyed one is replaced.
        if (m_capsuleController is { IsAlive: true }) return;
        avatarCapsule.capsuleType = (CAvatarCapsule.CapsuleType)cType;
        if (avatarCapsule.capsuleType == CAvatarCapsule.CapsuleType.ControllerCapsule)
        {
            var controller = GetComponent<CharacterController>() ?? AddComponent<CharacterController>();
            moveMotion.m_characterController = controller;
            moveMotion.m_moveController = controller;
            m_capsuleController = controller;
            return;
        }
        m_capsuleController = AddComponent<CapsuleCollider>();
    }

    [ScriptVisible]
    public void InitPartAssembleScript()
    {
        m_partAssemble = GetComponent<CAvatarPartAssemble>() ?? AddComponent<CAvatarPartAssemble>();
        m_partAssemble.SetAvatar(GameObject);
    }

    [ScriptVisible]
    public void SetAvatarCapsuleData(float c, float h, float r, float br)
    {
        avatarCapsule.center = new Vector3(0f, c, 0f);
        avatarCapsule.height = h;
        avatarCapsule.radius = r;
        avatarCapsule.boundRadius = br;
        // With no collider yet, the values are only recorded; the overload without parameters
        // applies them once it exists. boundRadius is never passed to the collider.
        switch (m_capsuleController)
        {
            case CharacterController controller:
                controller.Height = h;
                controller.Center = avatarCapsule.center;
                controller.Radius = r;
                break;
            case CapsuleCollider capsule:
                capsule.Height = h;
                capsule.Center = avatarCapsule.center;
                capsule.Radius = r;
                break;
        }
    }

    [ScriptVisible]
    public void SetAvatarCapsuleData() =>
        SetAvatarCapsuleData(avatarCapsule.center.Y, avatarCapsule.height, avatarCapsule.radius, avatarCapsule.boundRadius);

    /// <summary>Puts the root object (not its children) on the named layer.</summary>
    [ScriptVisible]
    public void SetLayer(string pLayer) => GameObject.Layer = Layers.NameToLayer(pLayer);

    [ScriptVisible]
    public void SetDie(bool pIsDie, object? pAttacker)
    {
        // Sets state only; the dissolve and knock-back need a separate call to
        // OpenMonsterDieEffect.
        animationMotion.isDead = pIsDie;
        moveMotion.IsMoveStop = true;
    }

    /// <summary>
    /// While riding this is the mount's transform, so the height and yaw getters below report the
    /// mount too. Before Awake it is null and they answer 0.
    /// </summary>
    [ScriptVisible]
    public Transform? GetMoveTransform() => moveMotion.moveTransform;

    [ScriptVisible]
    public string GetCurAnimationName() => animationMotion.CurrentAnimation?.m_strName ?? "";

    [ScriptVisible]
    public float GetEulerAngleY() => moveMotion.moveTransform?.EulerAnglesValue.Y ?? 0f;

    [ScriptVisible]
    public float GetPositionY() => moveMotion.moveTransform?.Position.Y ?? 0f;

    [ScriptVisible]
    public CAnimationUnit? GetAnimationUnit(string name)
    {
        // Hands out the character's own unit, not a copy, so changes to it affect this character's
        // playback.
        foreach (var unit in animationMotion.listAnimation)
            if (unit.m_strName == name) return unit;
        return null;
    }

    protected override void OnCopied(CloneMap map)
    {
        m_partAssemble = map.Map(m_partAssemble);
        avatar = map.Map(avatar);
        m_animation = map.Map(m_animation);
        m_transform = map.Map(m_transform);
        m_smr = map.Map(m_smr);
        hookTransform = map.Map(hookTransform);
        headTransform = map.Map(headTransform);
        mountTransform = map.Map(mountTransform);
        wingTransform = map.Map(wingTransform);
        m_capsuleController = map.Map(m_capsuleController);
        // The records are the instance's own: units count, movers move and capsules resize per character.
        animationMotion = animationMotion.Copy();
        avatarCapsule = avatarCapsule.Copy();
        moveMotion = moveMotion.Copy();
        // These caches belong to the source: a kept _cancelBrightness would reset the source's
        // brightness and a kept _lean would turn its bone. Cleared, they are rebuilt for the copy
        // on first use.
        m_listMats = null;
        _renderers.Clear();
        _cancelBrightness = null;
        _lean = null;
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("type", m_type);
        // Attachments are stored by name; the authored name serves when Awake has not found the
        // transform.
        writer.Write("hook", hookTransform?.Name ?? _hookName);
        writer.Write("head", headTransform?.Name ?? _headName);
        writer.Write("mount", mountTransform?.Name ?? _mountName);
        writer.Write("wing", wingTransform?.Name ?? _wingName);
        writer.Write("lean", _leanName);
        writer.Write("runSpeed", moveMotion.runSpeed);
        writer.WriteRecord("capsule", avatarCapsule);
        writer.WriteRecords("units", animationMotion.listAnimation);
    }

    public void ReadState(StateReader reader)
    {
        m_type = reader.ReadInt("type");
        _hookName = reader.ReadString("hook");
        _headName = reader.ReadString("head");
        _mountName = reader.ReadString("mount");
        _wingName = reader.ReadString("wing");
        _leanName = reader.ReadString("lean") is { Length: > 0 } lean ? lean : null;
        // This replaces the whole mover, dropping its uids and transforms, so reading has to come
        // before Awake and before avatarUid is set.
        if (reader.Has("runSpeed")) moveMotion = new CAvatarMove { runSpeed = reader.ReadFloat("runSpeed") };
        avatarCapsule = reader.ReadRecord<CAvatarCapsule>("capsule") ?? avatarCapsule;
        animationMotion.listAnimation = reader.ReadRecords<CAnimationUnit>("units");
    }
}
