/*
 * Compares a fixed list of class and member names with what a real Lua host offers. The test looks
 * up each class in the host assembly by reflection: if it is not there, its name is only reported;
 * if it is, the class must be a table in Lua and every listed member must be reachable. The
 * findings are collected in two lists over the whole walk, so one run shows all the gaps at once,
 * and only the list of missing names decides the result.
 */
using Keel.Host.Script;
using Keel.Lua;
using Xunit.Abstractions;

namespace Keel.Host.Tests.Script;

/// <summary>
/// Walks the host classes the scripts are promised. Each class that exists must reach Lua with every
/// member its owner marks visible (a class with a member missing is not built, it is broken); classes
/// not built yet are listed, not failed. A subsystem that adds a class fills in its member names here.
/// </summary>
public sealed class ScriptInterfaceTests
{
    /// <summary>
    /// One row for each class: its name, then its members as one string with single spaces between
    /// them. Names are compared as they are written here, so a spelling such as GetRemianTimeStr
    /// has to stay the same as in the host class and in the scripts that call it. Static and
    /// instance members stand side by side, as GetInstance and SendMessage do for CNetMonitor. A
    /// row with [] asks only that the class itself reaches Lua once it exists; its member names are
    /// to be added when the class is built.
    /// </summary>
    private static readonly (string Class, string[] Members)[] Promised =
    {
        ("GlobalPath", Members("bigVer is_lua_encry lua_encry_key lua_pay_key huoquInfo gacomInfo loadInfo packageInfo areaSelect package_type platform_macro isReLogin isStartGame isBotLoop isRelease isPhoneStatus frameLimit m_api m_data m_cdn m_cdnName m_gname L_SUFFIX_ASSET FOLDER_ASSET huoqu_flag update_flag rsa_flag PATH_DATA PATH_STREAM PATH_PERSISTENT screenWidth screenHeight ASSET_ROOT PATH_LUA PATH_ASSET Language ServerListCache PATH_STREAM_ASSET PATH_LOCAL_BAD_WORD GetAssestSuffix WWWLocalPath SkipICloud GetPlatType GetPhpDefinePlat ServerGroupLink ServerDetailLink ServerExistRoleDetailLink ServerRecommendDetailLink NoticeListLink LoadingTextureURL GetStatisticsLink GetPointLink ZuZhuang IsEnterGame")),
        ("GameData", Members("GetInstance GetLocalValue GetSourceValue Save Delete GetMiniVersion SetMiniVersion GetTmpMiniVersion SetTmpMiniVersin DeleteTmpMiniVersion GetPackage key_bigVersion key_miniVersion key_auditVersion key_bundleVersionCode key_packgeType key_platformMacro key_firstPublish key_d_language key_language key_useLanguage key_package key_package_key key_debug_language")),
        ("CAreaInfo", Members("areaData areaInfo IsExist GetValue isReload reload localPath")),
        ("CPath", Members("GameInit PackageInfo ServerGroupLink ServerDetailLink ServerExistRoleDetailLink ServerRecommendDetailLink LoadingTextureInfoURL")),
        ("DB", Members("GetInstance ReStart IsActive Log LogWarning LogError LogByRelease WriteLog")),
        ("CLanguageManager", Members("SetLanguage FindLanguage Download")),
        ("CPackageManager", Members("Download UnpackLanguageZip Stop")),
        ("CHTTPDownloadManager", Members("GetInstance Download Abort RemoveInstance GetData")),
        ("CUnpackManager", Members("GetInstance UnpackZip")),
        ("CLoadSlider", Members("Instance CreateLoadSliderUI CloseLoadSliderUI UpdateProgress SetTextureBg SetTextTips ShowTextureBg")),
        ("CLoginManager", Members("GetInstance SetTransTxt SetTransView ShowAlertUI ShowAlertUIError Destroy")),
        ("UILoadProgress", Members("IsActive updateProgress")),
        ("CHTTPManager", Members("GetHTTPLua PostHTTPLua HttpRequest")),
        ("CRsa", Members("RSAEncryptJava RSADecryptJava RSAEncryptCSharp RSADecryptCSharp RSAPublicKeyJava2DotNet RSAPrivateKeyJava2DotNet")),
        ("CByteBuffer", Members("New Clear WriteByte WriteSByte WriteShort WriteUShort WriteInt WriteUInt WriteLong WriteULong WriteFloat WriteDouble WriteString WriteBytes WriteSize WriteArray ReadSByte ReadShort ReadUShort ReadInt ReadUInt ReadLong ReadULong ReadFloat ReadDouble ReadString ReadBytes ReadSize")),
        ("CByteBufferPool", Members("PushCDP")),
        ("CDataPackage", Members("magic version serialno servantname checksum flag size type recode")),
        ("CNetMonitor", Members("GetInstance AddSocketConnect SendMessage GetSocketByAddr CloseSocketByAddr ClearSocketConnect Release UpdateServerTime GetIPv6 g_instance")),
        ("CLuaManager", Members("GetInstance ReInitLua")),
        ("CTimer", Members("GetInstance Add Delete DeleteAll")),
        ("Util", Members("getMs GetRemianTimeStr PraseToJson GetSpace GetJsonStringByDic GetDifference IsHasEnoughAvailMemory Band OR AndOperation RShift LShift High64 High32 High16 High8 Low32 Low16 Low8 getTransChildren GetChildren GetTarnsformByName GetChildGO GetChildComp GetComponent GetType SetActiveSelf SetActiveChild SetParent SetPos SetScale SetRotation SetEuler ChangeLayer ChangeRenderQueue ScaleParticle SetTimeScale secondsPerDay m_serverTime TargetFrameRate UnpackFiles PackFiles GetZipFilenum DeleteDirectory ensureDir")),
        ("CLoaderMgr", Members("GetInstance LoadMainMinifest GetDependences LoadSync LoadAsync ASyncLoadABFinish GetFreeAssetInfo RecycleAssetInfo LoadCreateGameObjectByResource LoadFileByResource LoadAsynReturnWWW GetTexture2D ParsePath mSyncLoader mAsyncLoader")),
        ("CAssetPool", Members("GetInstance RemoveInstance CacheBundle GetBundle ExistBundle RemoveBundle CacheSourceObj GetSourceObj RemoveSourceObj GetObj GetGO RecycleGO GetDontDestroyObj CacheDontDestroyObj RemoveDontDestroyObj ClearGO ClearAllGO ClearSourceObj ClearBundleByName ClearBundlePool ClearBufferMemory")),
        ("CSceneManager", Members("GetInstance LoadAsyncScene LoadCreateRoleSce PreLoadEffect IsLoading GetFloorY GetSceneY GetMapY GetNavWays")),
        ("CAvatarManager", Members("GetInstance RemoveInstance SetMyself GetMyself GetMyPet SetMyPet ExistCAvatar GetCAvatar CreateAvatar CreateMyself MoveAvatar RemoveAvatar ClearAvatars ClearAllAvatarsImmediate ClearMyself SetElementData CreateStaticAvatar GetDistance3 GetDistance3Self GetAvatarClone AppearanceFinish m_dicAvatar")),
        ("CAvatar", Members("avatarUid horseUid wingUid holyUid OnVisible OnHideOrShow InitPartAssembleScript SetAvatarCapsuleData SetLayer SetDie ChangeColor ChangeBrightness CancleChangeBrightness OpenMonsterDieEffect ResetMonsterDieEffect SetMonsterTransformEffect ChangeBodyShader GetBodyMaterialName GetMoveTransform GetCurAnimationName GetEulerAngleY GetPositionY UpHorse DownHorse SetAlphaTo GetAnimationUnit m_partAssemble mIsVisible avatar animationMotion avatarCapsule moveMotion m_transform m_smr m_type hookTransform headTransform mountTransform wingTransform")),
        ("CAvatarInitData", Members("New uid isMyself assetName assetPath avaType isUI posX posZ isInitCapsule")),
        ("CAvatarModel", Members("assetName wingName holyName UpdateElement aniName layerName Play HasAvatarModel GetCAvatar DestroyWing DestroyHoly ResetSizeEffect")),
        ("CAvatarPartData", Members("New avatarID part partAssetName partFolderName weaponPower isWeapon SetData SetWeaponColor")),
        ("CAvatarAnimation", Members("OnAwake SetUid GetAnimationUnit Play ClearCallback UpdateAnimation Bulid listAnimation CurrentAnimation AvatarAnimation IsPlaying")),
        ("CAnimationUnit", Members("SetClipLength SetLoopTime GetClipEvent AddClipEvent RemoveClipEvent ClearClipEvent Reset OnUpdate name animationRatio IsPlaying IsOver CrossMode loopTime wrapMode isCrossMode m_FadeFactor m_listClipEvent")),
        ("CAnimTimer", Members("Trigger Pause resume Stop IsRunning time targetKey eventID")),
        ("CClipEvent", Members("m_strName m_strEventID m_fRateTrigger m_strParamSet IsTriggered CallEvent")),
        ("CAvatarMove", Members("setMotionRun SetMotionData setMovePath Jump setFnAndParam setAngleDesireY reset onAwake onUpdate dispose runSpeed IsMoveStop isGlide InHorse isTurnto uid hUid pause curPoint m_transform moveTransform animationMotion avatar")),
        ("CMovePath", Members("GetInstance isCanMovePoint StartAndStop")),
        ("CJump", []),
        ("CJumpGlide", Members("Glide reset")),
        ("CPlayerMove", Members("GetInstance RemoveInstance SetAvatar CalculatePath ClearPath SendMove")),
        ("CBeastShadowManager", Members("GetInstance Init RemoveInstance PlayRoleEffect RomoveEffectById RemoveAllEffect m_time bPlay")),
        ("CCameraControl", Members("GetInstance RemoveInstance SetTargetTrans SetTargetOffset SetDistance GetDistance SetMaxMinDisc SetViewsRange SetAngleX GetAngleX SetAngleY GetAngleY SetDefaultAngleY SetFirstPerspective SetQualityLevel SetFarClip SetShadowQuality ResetHandleMouseAndTouch IsFollow IsReset ResetSpeed ActiveDistance CamMove JoyMove JoyArea JoyDuration VibrateInfo OnUpdate OnLateUpdate mainCamera uiCamera uiRoot soundRoot uiGame uiMain uiAlert uiFloat uiMask designWidth designHeight designScale currScale")),
        ("CamPathTween", Members("SetPath EndTween ResetMainCam EndResetMainCam EndEvent")),
        ("Bezier", Members("New GetPointAtTime p0 p1 p2 p3 ti")),
        ("CCamEffectMgr", Members("GetInstance Play Stop")),
        ("CVibrateInfo", Members("isVibrating vibrateTimes vibrateX vibrateXTimes vibrateXLife vibrateY vibrateYTimes vibrateYLife vibrateZ vibrateZTimes vibrateZLife directionX directionY directionZ delay reset")),
        ("CMathX", Members("Distance DistanceSquare Distance3 DistanceOfHorizontal DistanceOfVertical Distance2 GetScreemDistance Direction EularAngle GetEualrAngleFormDirection EularOfHorizontal Angle GetAngle GapValueBetweenEuler VectorTranslator VectorFormTo RandomEularY GetIfInRectArea Abs bit_and bit_or bit_not bit_left bit_right")),
        ("CInputMotion", []),
        ("CJoySystem", []),
        ("CEfxManager", Members("GetInstance RemoveInstance GetEffect Play GetEffectByKey FreeEffect ClearAll m_MaxCount m_SMaxCount m_curShowCount m_layerInt efxOff")),
        ("CEOrder", Members("name key delay duration buf_delay particlesScale isSkill isForce param layer parent callback pos scale Euler reset")),
        ("CEController", Members("RePlay Play Stop PlayByFn Recycle SetScaleParticle IsPlay Trans Layer Key EfxOrder dontRecycle IsLoop isRecycle duration")),
        ("CEfxOnUISet", Members("OnUpdateRenderQueue LoadEffect clearEfx SetEfx setEfxActive assetName layerName efxObj renderQueue exfScale particleScale targetKey eventID finshEventID IsSharedMat m_fixed_render")),
        ("CMonUIManager", Members("GetInstance CreateUISync CreateUI ShowUI CloseUI DestoryUI GetComp GetGO")),
        ("TEventData", Members("m_objTarget m_strTargetKey m_strViewName")),
        ("CAvatarHeadUIManager", []),
        ("CAvatarHead", []),
        ("CFloatDamage", []),
        ("TAR_TYPE", []),
        ("CUILabelMix", []),
        ("CBMFont", []),
        ("CChatManager", []),
        ("CEnhanceScrollView", []),
        ("UIWrapContent", []),
        ("CRealMap", []),
        ("CLabelTween", []),
        ("CSliderTween", []),
        ("CShakeWin", []),
        ("CGray", []),
        ("CVipUI", []),
        ("CDragRotate", []),
        ("COnClick", []),
        ("CButtonInterval", []),
        ("UISkillButtonSystem", []),
        ("CDManager", []),
        ("CSoundsManager", Members("GetInstance PlaySound StopSound RemoveSound SetSoundVolume GetPlayStatus Clear StopAll StopAllSound RePlay StopMusic SetSoundWeak ClearWavGameObject PlaySoundByResource NotifyPlaySound m_instance soundRoot musicOff soundOff isWeak gVolume")),
        ("CVoiceManager", Members("GetInstance Init Login Logout RecordStart RecordStop RecordStartPlay RecordStopPlay SpeechSet SpeechStart")),
        ("CWordFilter", Members("GetInstance Init Exist IndexOfFirst Replace IsStandard GetStrLen SetStrongCheck match_str")),
        ("SDKInterface", Members("Instance GetChannelID MonitorPhoneStatus QuitApplication Init Login LoginCustom SwitchLogin Logout ShowAccountCenter SubmitGameData SDKExit Pay IsSupportExit IsSupportAccountCenter IsSupportLogout BundleVersion ShortBundleVersion GameID BundleIdentifier LoginPicPath FBShare playAD goToShop giveALike Invite ChatTranslate IsSupportChatTranslate IsVipLevelFive goToVipService sdkDiZi collectInfo FileException sdkRebirth getOcLanguage AccountBind VIPTextCopy")),
        ("SDKInterfaceAndroid", Members("GetChannelID Login Pay")),
        ("SDKInterfaceIOS", Members("GetPlayerData Login Pay")),
        ("SDKLoginResult", Members("isSuc isSwitchAccount userID sdkUserID username sdkUsername token userType")),
        ("SDKPayParams", Members("productId productName productDesc price ratio buyNum coinNum serverId serverName roleId roleName roleLevel vip guild balance orderID extension area itemId diamonds")),
        ("SDKPayParamsTest", Members("agent sdkuserid order money time cporder sign")),
        ("SDKExtraGameData", Members("dataType roleID roleName roleCTime roleLevel guild serverID serverName moneyNum vipLevel DATATYPE_SELECT_SERVER DATATYPE_CREATE_ROLE DATATYPE_ENTER_GAME DATATYPE_LEVEL_UP DATATYPE_DAILY_TASK DATATYPE_JOIN_GUILD")),
        ("PhoneInfo", Members("Instance GetDeviceID GetModel GetNetworkCode GetNetworkType GetResolution GetOS GetTotalMemory GetAvailMemory GetAPPMemory GetProvidersName SetUserName GetUserName GetReferer GetAdParam GetPayWay GetAddressIP GetUuid GetCpuName GetIDFA IsIphoneX")),
        ("PhoneInfoAndroid", Members("GetDeviceID GetModel GetProvidersName GetAddressIP")),
        ("CMemory", Members("GetMemoryStatus")),
    };

    /// <summary>
    /// Turns "Glide reset" into two names. Splitting is on each single space, so a doubled or
    /// trailing space would yield an empty name, which would then be looked up as a member. For the
    /// same reason a row without members is written as [] and not as Members(""), which would give
    /// one empty name.
    /// </summary>
    private static string[] Members(string names) => names.Split(' ');

    /// <summary>
    /// xUnit passes this helper to the constructor. It is the way the list of classes not built yet
    /// gets into the test's own output, since that list does not influence the result.
    /// </summary>
    private readonly ITestOutputHelper _output;

    public ScriptInterfaceTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void EveryBuiltClassIsBoundWithItsVisibleMembers()
    {
        // Guards the list itself. A row that was dropped by accident would otherwise go unnoticed,
        // as a class that is no longer listed is no longer checked. Whoever adds or removes a row
        // on purpose has to change this number with it.
        Assert.Equal(86, Promised.Length);
        // CLuaManager serves only to name the host assembly. The array includes nested and
        // non-public types too, which is why the search below filters by visibility.
        var hostTypes = typeof(CLuaManager).Assembly.GetTypes();
        // A Lua host of its own, without any game script loaded, so a class found in it was put
        // there by the host's bindings and not by a script that defines a table of the same name.
        using var lua = new LuaHost();
        // Holds whole classes as "CTimer" and single members as "CTimer.Add". Anything in it fails
        // the test, but only after the last row has been looked at.
        var missing = new List<string>();
        var notBuilt = new List<string>();
        // Each row ends in one of three ways: the class is not built and only noted, the class
        // does not reach Lua and is recorded as a whole, or it does and its members are tried one
        // by one.
        foreach (var (name, members) in Promised)
        {
            // Finds the class by its simple name, so the namespace does not matter and a class may
            // move between namespaces without a change here. For a nested type IsPublic is false
            // even when it is declared public, hence the second test. A type that is not public is
            // treated as not built, and if two types share a name, the first one in the assembly's
            // order is used.
            var type = Array.Find(hostTypes, t => t.Name == name && (t.IsPublic || t.IsNestedPublic));
            if (type is null)
            {
                // Keeps the promise visible without failing on it. A class leaves this list as
                // soon as a public type with exactly this name exists, and from then on all the
                // members in its row are required.
                notBuilt.Add(name);
                continue;
            }
            // Asks the binding registry on the host side, while the line below asks Lua itself. A
            // class needs both: an entry in the registry and a global that scripts can use.
            var bound = ScriptBindings.Find(name);
            // An enum may do without an entry in ScriptBindings, but like a class it must be a
            // table in Lua. For a name Lua does not know, type(name) returns "nil", which differs
            // from "table", so the class counts as missing. A result that is not a string becomes
            // null through the cast and counts as missing as well.
            if ((bound is null && !type.IsEnum) || lua.DoString($"return type({name})") as string != "table")
            {
                // Records the class once and moves on. Trying its members too would add a line for
                // each of them and bury the real cause, that the class as a whole is absent.
                missing.Add(name);
                continue;
            }
            // Tries every member even after one has failed, so a class with three gaps gives three
            // entries. Enums that passed the check above go through the same loop; a row with []
            // does nothing here.
            foreach (var member in members)
                if (!lua.Reaches(name, member)) missing.Add(name + "." + member);
        }
        // Written before the assertion, because a failing Assert.True ends the method and the list
        // would then be lost in just the run where it helps most.
        _output.WriteLine($"Not built yet ({notBuilt.Count}): {string.Join(", ", notBuilt)}");
        // Checks the count instead of comparing lists, so that the failure message can name every
        // gap, for example "Not reaching Lua: CTimer.Add, CMemory".
        Assert.True(missing.Count == 0, "Not reaching Lua: " + string.Join(", ", missing));
    }
}
