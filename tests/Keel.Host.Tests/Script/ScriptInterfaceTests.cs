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
        ("CLoadSlider", ["Instance", "CreateLoadSliderUI", "CloseLoadSliderUI", "UpdateProgress", "SetTextureBg", "SetTextTips", "ShowTextureBg"]),
        ("CLoginManager", ["GetInstance", "SetTransTxt", "SetTransView", "ShowAlertUI", "ShowAlertUIError", "Destroy"]),
        ("UILoadProgress", ["IsActive", "updateProgress"]), ("CHTTPManager", []), ("CRsa", []),
        ("CByteBuffer", ["New", "Clear", "WriteByte", "WriteSByte", "WriteShort", "WriteUShort", "WriteInt", "WriteUInt", "WriteLong",
            "WriteULong", "WriteFloat", "WriteDouble", "WriteString", "WriteBytes", "WriteSize", "WriteArray", "ReadSByte", "ReadShort",
            "ReadUShort", "ReadInt", "ReadUInt", "ReadLong", "ReadULong", "ReadFloat", "ReadDouble", "ReadString", "ReadBytes", "ReadSize"]),
        ("CByteBufferPool", ["PushCDP"]),
        ("CDataPackage", ["magic", "version", "serialno", "servantname", "checksum", "flag", "size", "type", "recode"]),
        ("CNetMonitor", ["GetInstance", "AddSocketConnect", "SendMessage", "GetSocketByAddr", "CloseSocketByAddr", "ClearSocketConnect",
            "Release", "UpdateServerTime", "GetIPv6", "g_instance"]),
        ("CLuaManager", ["GetInstance", "ReInitLua"]),
        ("CTimer", ["GetInstance", "Add", "Delete", "DeleteAll"]),
        ("Util", []), ("CLoaderMgr", []), ("CAssetPool", []), ("CSceneManager", []), ("CAvatarManager", []), ("CAvatar", []),
        ("CAvatarInitData", []), ("CAvatarModel", []), ("CAvatarPartData", []), ("CAvatarAnimation", []), ("CAnimationUnit", []),
        ("CAnimTimer", []), ("CClipEvent", []), ("CAvatarMove", []), ("CMovePath", []), ("CJump", []), ("CJumpGlide", []),
        ("CPlayerMove", []), ("CBeastShadowManager", []), ("CCameraControl", []), ("CamPathTween", []), ("Bezier", []),
        ("CCamEffectMgr", []), ("CVibrateInfo", []), ("CMathX", []), ("CInputMotion", []), ("CJoySystem", []), ("CEfxManager", []),
        ("CEOrder", []), ("CEController", []), ("CEfxOnUISet", []), ("CMonUIManager", ["GetInstance", "CreateUISync", "CreateUI", "ShowUI", "CloseUI", "DestoryUI", "GetComp", "GetGO"]),
        ("TEventData", ["m_objTarget", "m_strTargetKey", "m_strViewName"]),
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
