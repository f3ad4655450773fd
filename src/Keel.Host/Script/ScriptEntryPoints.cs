/*
 * Fixes, as compile-time text, the names by which the host reaches the scripts: plain and dotted
 * function names first, then the event ids passed to HandleEvent. A name has to change here and in
 * the scripts together, since nothing in C# checks that the function exists. Being constants, the
 * values are copied into any assembly that uses them, which must be rebuilt after a change.
 */
namespace Keel.Host.Script;

/// <summary>The script functions and event ids the host relies on; the scripts must provide these names.</summary>
public static class ScriptEntryPoints
{
    /// <summary>The entry module and its global entry function.</summary>
    public const string Main = "main";

    public const string HandleSocketData = "HandleSocketData";
    public const string HandleEvent = "HandleEvent";

    public const string CreateAvatar = "ava_base.CreateAvatar";
    public const string LoadAvatarFinished = "ava_base.LoadAvatarFinished";
    public const string UpdateAppearanceFinish = "ava_base.UpdateAppearanceFinish";
    public const string LoadAvatarCfg = "ava_base.LoadAvatarCfg";
    public const string AvatarIdle = "ava_action.Idle";
    public const string SendMove = "ava_move.SendMove";
    public const string UpdateMove = "ava_move.UpdateMove";
    public const string UpdateJoyMove = "lgc_joy_input.UpdateJoyMove";
    public const string CreatedUI = "ava_ui.CreatedUI";
    public const string Touch = "screen_touch.Touch";
    public const string TouchRelease = "screen_touch.TouchRelease";
    public const string CheckClickAcceleRate = "battle_skill.CheckClickAcceleRate";
    /// <summary>
    /// SDKCallback.OnBackPressed forwards to this same name through its own literal, so a change
    /// here does not reach it.
    /// </summary>
    public const string OnBackPressed = "sdk_callback.OnBackPressed";

    /// <summary>Event ids the host sends to <see cref="HandleEvent"/>.</summary>
    public const string AvatarSelect = "AVATAR_SELECT";
    public const string SoundNotify = "SOUND_NOTIFY";
    public const string JumpGlide = "JUMP_GLIDE";
    public const string JumpGlideOut = "JUMP_GLIDE_OUT";
    public const string JoyActivity = "JOY_ACTIVITY";
    public const string JoyStop = "JOY_STOP";
    public const string BackPressedAdd = "BACK_PRESSED_ADD";
    public const string BackPressedDel = "BACK_PRESSED_DEL";
    public const string FightCdOver = "FIGHT_CD_OVER";
}
