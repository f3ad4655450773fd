using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Script;
using Keel.Host.Tests.Assets;
using Keel.Host.Tests.Script;
using Keel.Host.UI;
using Keel.Pack.Bundles;

namespace Keel.Host.Tests.UI;

/// <summary>
/// The sample game's real UI bundles (built by the packing tool from content/assets/ui) next to
/// the standard test bundles, the UI stage with the camera control's containers, and a Lua
/// state whose "HandleEvent" records every event as "id=target|key|view".
/// </summary>
public abstract class ViewTest : BundleTest
{
    // Made in the constructor: the script sources belong to the session the base class makes.
    protected readonly ScriptFolder Scripts;
    protected readonly CLuaManager Lua;
    protected readonly CCameraControl Control;

    /// <param name="moreContent">Folders of content/assets built besides "ui".</param>
    protected ViewTest(params string[] moreContent)
    {
        Scripts = new ScriptFolder();
        var content = ContentAssets();
        var bundles = new List<BundleSource>(StandardBundles());
        foreach (var folder in (string[])["ui", .. moreContent]) bundles.AddRange(BundleContent.ReadFolder(Path.Combine(content, folder)));
        BuildBundles(bundles);
        Loader.LoadMainMinifest();
        UIStage.Ensure();
        var camera = GameObject.Find("Main Camera")!;
        Control = camera.AddComponent<CCameraControl>();
        Scripts.WriteScript("main.lua", """
            events = {}
            function main() end
            function HandleEvent(id, value)
              if type(value) == "string" then
                events[#events + 1] = id .. "=" .. value
              else
                local target = value.m_objTarget and value.m_objTarget.Name or "nil"
                events[#events + 1] = id .. "=" .. target .. "|" .. value.m_strTargetKey .. "|" .. value.m_strViewName
              end
            end
            """);
        CLuaManager.RemoveInstance();
        Lua = camera.AddComponent<CLuaManager>();
        Lua.InitLua();
        CMonUIManager.RemoveInstance();
        EnableDebugLog();
    }

    /// <summary>The events the scripts heard, in order.</summary>
    protected List<string> Events()
    {
        var list = new List<string>();
        var count = Convert.ToInt32(Lua.Lua!.DoString("return #events"));
        for (var i = 1; i <= count; i++) list.Add((string)Lua.Lua.DoString($"return events[{i}]")!);
        return list;
    }

    protected static string ContentAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("content/assets above the test folder");
    }

    protected override void CleanUp()
    {
        CMonUIManager.RemoveInstance();
        CCameraControl.RemoveInstance();
        CLuaManager.RemoveInstance();
        Keel.Host.Assets.CLoaderMgr.mInstance = null;
        Scripts.Dispose();
        base.CleanUp();
    }
}
