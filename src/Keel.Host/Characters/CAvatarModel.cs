/*
 * Builds up to three model slots under a UI widget and keeps them turned and drawn with it.
 * Setting assetName either clones the player's character or starts a load, while wingName and
 * holyName go through Replace; loads come back in OnModelLoaded, which picks the slot by name.
 * Both routes end in CreateModel, which parents, poses and animates the model. The wing and holy
 * models hang on the main model if it is there at that moment, so it should be in place first.
 * After that, Update applies the rotation fields and LateUpdate passes on the panel's render
 * queue.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Utilities;

namespace Keel.Host.Characters;

/// <summary>
/// Shows a character model inside a UI panel: a copy of the player's own character or a
/// character asset by name, optionally with a wing and a holy model. Dragging turns it; a click
/// can send a UI event; its renderers follow the panel's drawing order.
/// </summary>
[ScriptVisible]
public sealed class CAvatarModel : Component
{
    public const string LOAD_AVATAR_CONFIG_FUNC = ScriptEntryPoints.LoadAvatarCfg;
    public static readonly IReadOnlyList<string> m_vec_keep = ["holy", "wing", "weapon", "fumo"];
    private const string AvatarModelName = "ui_avatar";

    /// <summary>
    /// Set by the first CreateModel; until then Update does nothing.
    /// </summary>
    [ScriptVisible] public bool isActive;
    [ScriptVisible] public bool canRotate = true;
    [ScriptVisible] public bool canClick;
    [ScriptVisible] public bool needAnimation = true;
    [ScriptVisible] public float rotateX;
    [ScriptVisible] public float rotateY = 180f;
    [ScriptVisible] public float rotateZ;
    [ScriptVisible] public float rotate_speed = 60f;
    [ScriptVisible] public string? action;
    [ScriptVisible] public string eventID = "";
    [ScriptVisible] public string targetKey = "";
    [ScriptVisible] public Transform? m_transform;
    [ScriptVisible] public EVENT_ELEMENT? callback;
    [ScriptVisible] public GameObject? m_avatar_model;
    [ScriptVisible] public GameObject? m_wing_model;
    [ScriptVisible] public GameObject? m_holy_model;
    /// <summary>
    /// Waits together with action until CreateModel receives a model that has a CAvatar.
    /// </summary>
    private EVENT_ELEMENT? m_action_call;
    private string m_layer_name = "Back2d";
    /// <summary>
    /// This name and the two below hold the latest request for each slot; OnModelLoaded compares
    /// results with them, so they must be set before a load starts.
    /// </summary>
    private string? m_asset_name;
    private string? m_wing_name;
    private string? m_holy_name;
    [ScriptVisible] public bool m_pressed;
    [ScriptVisible] public int m_render_queue = 3000;
    private Vector3 m_angle_avatar;
    private Vector3 m_angle_wing = new(0f, 0f, 90f);

    /// <summary>The widget whose panel gives the drawing order; set by the UI that holds the model.</summary>
    public Component? m_widget;

    /// <summary>The panel's starting render queue plus its draw calls minus one, for a widget; null without a panel.</summary>
    public Func<Component, int?>? PanelRenderQueue { get; set; }

    /// <summary>
    /// Created on the first load and reused, so that later loads don't allocate a new delegate.
    /// </summary>
    private EVENT_ELEMENT? _modelLoaded;

    /// <summary>
    /// The old model is removed first, its effects being recycled while the object still exists. An
    /// empty name fills the slot before the setter returns; any other name leaves it empty until
    /// the load ends.
    /// </summary>
    [ScriptVisible]
    public string? assetName
    {
        set
        {
            m_asset_name = value;
            if (m_avatar_model is not null)
            {
                CharacterLinks.IfAny?.RecycleEffects?.Invoke(m_avatar_model);
                EngineObject.Destroy(m_avatar_model);
                m_avatar_model = null;
            }
            if (string.IsNullOrEmpty(value))
            {
                // With no avatar registered under uid 0, GetAvatarClone falls back to the player's
                // own character; it returns null if there is none, and the slot then stays empty.
                if (CAvatarManager.GetInstance().GetAvatarClone(0) is not { } clone) return;
                CharacterLinks.IfAny?.RecycleEffects?.Invoke(clone);
                CreateModel(1, AvatarModelName, clone);
                // CreateModel looks only at the components on the clone's root; this loop also
                // reaches avatars nested below it, inactive ones included.
                foreach (var avatar in clone.GetComponentsInChildren<CAvatar>(includeInactive: true))
                    if (avatar.m_animation is { } player)
                    {
                        player.WrapMode = WrapMode.Loop;
                        player.Play();
                    }
                ResetSizeEffect();
                return;
            }
            Load(value);
        }
    }

    [ScriptVisible]
    public string? wingName
    {
        set => Replace(ref m_wing_model, ref m_wing_name, value);
    }

    [ScriptVisible]
    public string? holyName
    {
        set => Replace(ref m_holy_model, ref m_holy_name, value);
    }

    /// <summary>
    /// Ignored while there is no main model. The assembler is added on first use and is given its
    /// model before the part data.
    /// </summary>
    [ScriptVisible]
    public CAvatarPartData? UpdateElement
    {
        set
        {
            if (m_avatar_model is null || value is null) return;
            var assemble = m_avatar_model.GetComponent<CAvatarPartAssemble>() ?? m_avatar_model.AddComponent<CAvatarPartAssemble>();
            assemble.SetAvatar(m_avatar_model);
            assemble.SetData(value);
        }
    }

    [ScriptVisible]
    public string? aniName
    {
        set
        {
            if (m_avatar_model?.GetComponent<ClipPlayer>() is not { } player || value is null) return;
            // CreateModel leaves the player looping, so the clip's own state is set to run once.
            if (player[value] is { } state) state.WrapMode = WrapMode.Once;
            player.Play(value);
        }
    }

    /// <summary>
    /// Only stored here; CreateModel applies it, so a change shows on the next model created.
    /// </summary>
    [ScriptVisible]
    public string layerName
    {
        set => m_layer_name = value;
    }

    /// <summary>
    /// Starts the action at once if the main model has a CAvatar. Otherwise it is kept for
    /// CreateModel, and a second call before then replaces the first.
    /// </summary>
    [ScriptVisible]
    public void Play(string tar_action, EVENT_ELEMENT? pCallback)
    {
        if (m_avatar_model?.GetComponent<CAvatar>() is { } avatar)
        {
            avatar.animationMotion.Play(tar_action, pCallback, 1f);
            action = null;
            m_action_call = null;
            return;
        }
        action = tar_action;
        m_action_call = pCallback;
    }

    [ScriptVisible]
    public bool HasAvatarModel() => m_avatar_model is not null;

    /// <summary>
    /// The numbers are the model types of CreateModel. The result is null for an empty slot as well
    /// as for a model without a CAvatar.
    /// </summary>
    [ScriptVisible]
    public CAvatar? GetCAvatar(int model_type) => model_type switch
    {
        1 => m_avatar_model?.GetComponent<CAvatar>(),
        2 => m_wing_model?.GetComponent<CAvatar>(),
        3 => m_holy_model?.GetComponent<CAvatar>(),
        _ => null,
    };

    /// <summary>
    /// Clears the wing slot, then looks under the avatar's wing transform for a child of that name,
    /// which also covers a wing that came with the model and was never in the slot.
    /// </summary>
    [ScriptVisible]
    public void DestroyWing(string asset_name)
    {
        DestroyNow(ref m_wing_model);
        if (m_avatar_model?.GetComponent<CAvatar>()?.wingTransform?.Find(asset_name) is { } child) EngineObject.DestroyImmediate(child.GameObject);
    }

    [ScriptVisible]
    public void DestroyHoly(string asset_name)
    {
        DestroyNow(ref m_holy_model);
        if (m_transform?.Find(asset_name) is { } child) EngineObject.DestroyImmediate(child.GameObject);
    }

    /// <summary>Rescales the model's particle systems to this widget's scale and plays its effects again.</summary>
    [ScriptVisible]
    public void ResetSizeEffect()
    {
        if (m_avatar_model is null) return;
        var s = Transform.LocalScale.X;
        foreach (var particles in m_avatar_model.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            particles.Stop();
            // The factor multiplies the scale the particles already have: a widget scale of 360
            // gives 1 and leaves them alone, 180 gives 0.5 and halves them.
            particles.Transform.LocalScale *= s / 360f;
            particles.Play();
        }
        CharacterLinks.IfAny?.PlayEffects?.Invoke(m_avatar_model);
    }

    /// <summary>The UI toolkit reports presses and clicks of the widget here.</summary>
    public void OnPress(bool pressed) => m_pressed = pressed;

    public void OnClick()
    {
        if (canClick) CharacterLinks.IfAny?.SendUIEvent?.Invoke(eventID, GameObject, targetKey, Name);
    }

    /// <summary>
    /// No parameter goes with the request, so the name is the only thing that ties the result to a
    /// slot.
    /// </summary>
    private void Load(string name)
    {
        if (CLoaderMgr.GetInstance() is not { } loader)
        {
            DB.LogError("CAvatarModel: no bundle loader for " + name);
            return;
        }
        loader.LoadAsync(name, _modelLoaded ??= OnModelLoaded, ASSET_TYPE.GO, null);
    }

    private void OnModelLoaded(object? e)
    {
        if (e is not CLoaderInfo { data: GameObject model } info) return;
        // The widget may have been destroyed while the load ran; nothing is attached then, but the
        // scripts are still called, with a null avatar.
        if (IsAlive)
        {
            // A result whose name has been replaced in the meantime matches none of the three and
            // is not attached.
            if (info.name == m_asset_name) CreateModel(1, AvatarModelName, model);
            else if (info.name == m_wing_name) CreateModel(2, model.Name, model);
            else if (info.name == m_holy_name) CreateModel(3, model.Name, model);
        }
        // Wing and holy results come through here too, yet the call passes the main model's avatar
        // and name.
        ScriptCalls.Call(LOAD_AVATAR_CONFIG_FUNC, [IsAlive ? m_avatar_model?.GetComponent<CAvatar>() : null, m_asset_name]);
    }

    /// <summary>
    /// Type 1 is the main model, 2 the wing and any other value the holy model. Parenting comes
    /// before the angles and the layer, as those act on the placed model.
    /// </summary>
    private void CreateModel(int model_type, string model_name, GameObject model)
    {
        if (model.GetComponent<CharacterController>() is { } controller) EngineObject.DestroyImmediate(controller);
        isActive = true;
        model.Name = model_name;
        var player = model.GetComponent<ClipPlayer>();
        if (model.GetComponent<CAvatar>() is { } avatar)
        {
            avatar.OnHideOrShow = true;
            avatar.Enabled = false;
            if (player is not null) player.WrapMode = WrapMode.Loop;
            avatar.moveMotion.isTurnto = true;
            if (needAnimation && player is not null)
            {
                player.Enabled = true;
                // A waiting action takes the place of the default clip and is cleared, so that it
                // starts only once.
                if (action is { } pending)
                {
                    avatar.animationMotion.Play(pending, m_action_call, 1f);
                    action = null;
                    m_action_call = null;
                }
                else player.Play();
                player.WrapMode = WrapMode.Loop;
            }
            else player?.Stop();
        }
        var at = model.Transform;
        switch (model_type)
        {
            case 1:
                m_avatar_model = model;
                // Only the main model becomes the transform that is turned; a wing or holy model
                // attached to it turns along.
                m_transform = at;
                at.SetParent(Transform, worldPositionStays: false);
                at.LocalEulerAngles = Vector3.Zero;
                at.LocalPosition = Vector3.Zero;
                break;
            case 2:
                m_wing_model = model;
                // Without a main model, or one without a wing transform, the wing hangs on the
                // widget itself.
                at.SetParent(m_avatar_model?.GetComponent<CAvatar>()?.wingTransform ?? Transform, worldPositionStays: false);
                at.LocalEulerAngles = m_angle_wing;
                at.LocalPosition = Vector3.Zero;
                break;
            default:
                m_holy_model = model;
                at.SetParent(m_avatar_model?.Transform ?? Transform, worldPositionStays: false);
                at.LocalEulerAngles = Vector3.Zero;
                at.LocalPosition = new Vector3(0.5f, 2.05f, 0f);
                break;
        }
        at.LocalScale = Vector3.One;
        if (callback is { } done)
        {
            // Cleared before the call, so that a callback which sets a new one does not have it
            // wiped afterwards.
            callback = null;
            done(targetKey);
        }
        // Replaces the zero angles given to a main model above with the rotation fields, by
        // default 180 degrees about y.
        ApplyAngles();
        Util.ChangeLayer(model, m_layer_name);
    }

    /// <summary>
    /// While pressed, the drag drives rotateY. Otherwise only the whole degrees of y are compared,
    /// which picks up a rotateY set by a script; a change to rotateX or rotateZ alone does not
    /// trigger this check.
    /// </summary>
    protected override void Update()
    {
        if (!isActive || !canRotate || m_transform is null) return;
        if (m_pressed)
        {
            // A touch delta of 0.1 at speed 60 takes 6 degrees off, so 180 becomes 174; without a
            // touch handler the delta counts as 0.
            rotateY -= (CharacterLinks.IfAny?.TouchDeltaLeftRight?.Invoke() ?? 0f) * rotate_speed;
            ApplyAngles();
        }
        else if ((int)rotateY != (int)m_transform.LocalEulerAngles.Y) ApplyAngles();
    }

    /// <summary>
    /// Repeated every frame, so a moved panel or newly attached parts below the main model get the
    /// current queue. Without a panel the materials keep their last value.
    /// </summary>
    protected override void LateUpdate()
    {
        if (m_avatar_model is null || m_widget is null || PanelRenderQueue?.Invoke(m_widget) is not { } queue) return;
        m_render_queue = queue;
        foreach (var renderer in m_avatar_model.GetComponentsInChildren<Renderer>(includeInactive: true))
            foreach (var material in renderer.Materials)
                if (material is not null) material.RenderQueue = queue;
    }

    private void ApplyAngles()
    {
        if (m_transform is null) return;
        m_angle_avatar = new Vector3(rotateX, rotateY, rotateZ);
        m_transform.LocalEulerAngles = m_angle_avatar;
    }

    /// <summary>Destroys an attached model at once and, for a name, loads its successor.</summary>
    private void Replace(ref GameObject? model, ref string? name, string? value)
    {
        DestroyNow(ref model);
        // Stored before Load, because OnModelLoaded finds the slot by this name; an empty name
        // just leaves the slot cleared.
        name = value;
        if (!string.IsNullOrEmpty(value)) Load(value);
    }

    /// <summary>
    /// Takes the field by reference to null it, since the null checks elsewhere decide from it
    /// whether a slot is filled.
    /// </summary>
    private static void DestroyNow(ref GameObject? model)
    {
        if (model is not null) EngineObject.DestroyImmediate(model);
        model = null;
    }
}
