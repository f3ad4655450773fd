using Keel.Host.Script;
using Keel.Lua;
using Xunit.Abstractions;

namespace Keel.Host.Tests.Script;

/// <summary>
/// Walks the host classes the scripts are promised. Each class that exists must be bound with the
/// members its owner marks visible; classes not built yet are listed, not failed. A subsystem that
/// adds a class fills in its member names here.
/// </summary>
public sealed class ScriptInterfaceTests
{
    private static readonly (string Class, string[] Members)[] Promised =
    {
        ("GlobalPath", []), ("GameData", []), ("CAreaInfo", []), ("CPath", []), ("DB", []),
        ("CLanguageManager", []), ("CPackageManager", []), ("CHTTPDownloadManager", []), ("CUnpackManager", []),
        ("CLoadSlider", []), ("CLoginManager", []), ("UILoadProgress", []), ("CHTTPManager", []), ("CRsa", []),
        ("CByteBuffer", ["New", "Clear", "WriteByte", "WriteSByte", "WriteShort", "WriteUShort", "WriteInt", "WriteUInt", "WriteLong",
            "WriteULong", "WriteFloat", "WriteDouble", "WriteString", "WriteBytes", "WriteSize", "WriteArray", "ReadSByte", "ReadShort",
            "ReadUShort", "ReadInt", "ReadUInt", "ReadLong", "ReadULong", "ReadFloat", "ReadDouble", "ReadString", "ReadBytes", "ReadSize"]),
        ("CByteBufferPool", ["PushCDP"]),
        ("CDataPackage", ["magic", "version", "serialno", "servantname", "checksum", "flag", "size", "type", "recode"]),
        ("CNetMonitor", ["GetInstance", "AddSocketConnect", "SendMessage", "GetSocketByAddr", "CloseSocketByAddr", "ClearSocketConnect",
            "Release", "UpdateServerTime", "GetIPv6", "g_instance"]),
        ("CLuaManager", ["GetInstance", "ReInitLua"]),
        ("CTimer", ["GetInstance", "Add", "Delete", "DeleteAll"]),
        ("Util", []), ("CLoaderMgr", []), ("CAssetPool", []), ("CSceneManager", []), ("CAvatarManager", ["GetInstance", "RemoveInstance", "SetMyself", "GetMyself", "GetMyPet", "SetMyPet", "ExistCAvatar", "GetCAvatar",
            "CreateAvatar", "CreateMyself", "MoveAvatar", "RemoveAvatar", "ClearAvatars", "ClearAllAvatarsImmediate", "ClearMyself", "SetElementData",
            "CreateStaticAvatar", "GetDistance3", "GetDistance3Self", "GetAvatarClone", "AppearanceFinish", "m_dicAvatar"]), ("CAvatar", ["avatarUid", "horseUid", "wingUid", "holyUid", "OnVisible", "OnHideOrShow", "InitPartAssembleScript", "SetAvatarCapsuleData",
            "SetLayer", "SetDie", "ChangeColor", "ChangeBrightness", "CancleChangeBrightness", "OpenMonsterDieEffect", "ResetMonsterDieEffect",
            "SetMonsterTransformEffect", "ChangeBodyShader", "GetBodyMaterialName", "GetMoveTransform", "GetCurAnimationName", "GetEulerAngleY",
            "GetPositionY", "UpHorse", "DownHorse", "SetAlphaTo", "GetAnimationUnit", "m_partAssemble", "mIsVisible", "avatar", "animationMotion",
            "avatarCapsule", "moveMotion", "m_transform", "m_smr", "m_type", "hookTransform", "headTransform", "mountTransform", "wingTransform"]),
        ("CAvatarInitData", ["uid", "isMyself", "assetName", "assetPath", "avaType", "isUI", "posX", "posZ", "isInitCapsule"]), ("CAvatarModel", ["assetName", "wingName", "holyName", "UpdateElement", "aniName", "layerName", "Play", "HasAvatarModel", "GetCAvatar",
            "DestroyWing", "DestroyHoly", "ResetSizeEffect"]), ("CAvatarPartData", ["avatarID", "part", "partAssetName", "partFolderName", "weaponPower", "isWeapon", "SetData", "SetWeaponColor"]), ("CAvatarAnimation", ["OnAwake", "SetUid", "GetAnimationUnit", "Play", "ClearCallback", "UpdateAnimation", "Bulid", "listAnimation",
            "CurrentAnimation", "AvatarAnimation", "IsPlaying"]), ("CAnimationUnit", ["SetClipLength", "SetLoopTime", "GetClipEvent", "AddClipEvent", "RemoveClipEvent", "ClearClipEvent", "Reset", "OnUpdate",
            "name", "animationRatio", "IsPlaying", "IsOver", "CrossMode", "loopTime", "wrapMode", "isCrossMode", "m_FadeFactor", "m_listClipEvent"]),
        ("CAnimTimer", ["Trigger", "Pause", "resume", "Stop", "IsRunning", "time", "targetKey", "eventID"]), ("CClipEvent", ["m_strName", "m_strEventID", "m_fRateTrigger", "m_strParamSet", "IsTriggered", "CallEvent"]), ("CAvatarMove", ["setMotionRun", "SetMotionData", "setMovePath", "Jump", "setFnAndParam", "setAngleDesireY", "reset", "onAwake", "onUpdate",
            "dispose", "runSpeed", "IsMoveStop", "isGlide", "InHorse", "isTurnto", "uid", "hUid", "pause", "curPoint", "m_transform", "moveTransform",
            "animationMotion", "avatar"]), ("CMovePath", ["GetInstance", "isCanMovePoint", "StartAndStop"]), ("CJump", []), ("CJumpGlide", ["Glide", "reset"]),
        ("CPlayerMove", ["GetInstance", "RemoveInstance", "SetAvatar", "CalculatePath", "ClearPath", "SendMove"]), ("CBeastShadowManager", []), ("CCameraControl", []), ("CamPathTween", []), ("Bezier", []),
        ("CCamEffectMgr", []), ("CVibrateInfo", []), ("CMathX", []), ("CInputMotion", []), ("CJoySystem", []), ("CEfxManager", []),
        ("CEOrder", []), ("CEController", []), ("CEfxOnUISet", []), ("CMonUIManager", []), ("TEventData", []),
        ("CAvatarHeadUIManager", []), ("CAvatarHead", []), ("CFloatDamage", []), ("TAR_TYPE", []), ("CUILabelMix", []), ("CBMFont", []),
        ("CChatManager", []), ("CEnhanceScrollView", []), ("UIWrapContent", []), ("CRealMap", []), ("CLabelTween", []),
        ("CSliderTween", []), ("CShakeWin", []), ("CGray", []), ("CVipUI", []), ("CDragRotate", []), ("COnClick", []),
        ("CButtonInterval", []), ("UISkillButtonSystem", []), ("CDManager", []), ("CSoundsManager", []), ("CVoiceManager", []),
        ("CWordFilter", []), ("SDKInterface", []), ("SDKInterfaceAndroid", []), ("SDKInterfaceIOS", []), ("SDKLoginResult", []),
        ("SDKPayParams", []), ("SDKPayParamsTest", []), ("SDKExtraGameData", []), ("PhoneInfo", []), ("PhoneInfoAndroid", []),
        ("CMemory", []),
    };

    private readonly ITestOutputHelper _output;

    public ScriptInterfaceTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void EveryBuiltClassIsBoundWithItsVisibleMembers()
    {
        Assert.Equal(86, Promised.Length);
        var hostTypes = typeof(CLuaManager).Assembly.GetTypes();
        using var lua = new LuaHost();
        var missing = new List<string>();
        var notBuilt = new List<string>();
        foreach (var (name, members) in Promised)
        {
            var type = Array.Find(hostTypes, t => t.Name == name && (t.IsPublic || t.IsNestedPublic));
            if (type is null)
            {
                notBuilt.Add(name);
                continue;
            }
            var bound = ScriptBindings.Find(name);
            if ((bound is null && !type.IsEnum) || lua.DoString($"return type({name})") as string != "table")
            {
                missing.Add(name);
                continue;
            }
            foreach (var member in members)
                if (!DeclaresInChain(bound!, member)) missing.Add(name + "." + member);
        }
        _output.WriteLine($"Not built yet ({notBuilt.Count}): {string.Join(", ", notBuilt)}");
        Assert.Empty(missing);
    }

    private static bool DeclaresInChain(ScriptClass bound, string member)
    {
        for (ScriptClass? c = bound; c is not null; c = c.BaseType is null ? null : Array.Find(ScriptBindings.Classes, k => k.Type == c.BaseType))
            if (c.Declares(member)) return true;
        return false;
    }
}
