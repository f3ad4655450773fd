/*
 * Runs web loads through one shared queue. LoadAsynReturnWWW appends a record and starts the
 * coroutine only when none is marked as running; RunWebQueue then drains the queue, passing each
 * finished request to its callback and recycling the record.
 */
using System.Collections;
using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Assets;

public sealed partial class CLoaderMgr
{
    public readonly List<CLoaderInfo> m_lstLoadWWW = new();
    public bool m_isLoadingWWW;

    /// <summary>Queues a request for the URL ("file://" for local files); <paramref name="func"/> gets the finished request, whatever its outcome. One runs at a time, in queue order.</summary>
    [ScriptVisible]
    public void LoadAsynReturnWWW(string path, EVENT_ELEMENT? func)
    {
        var info = GetFreeAssetInfo();
        info.path = path;
        info.callback = func;
        m_lstLoadWWW.Add(info);
        if (!m_isLoadingWWW) StartCoroutine(RunWebQueue());
    }

    private IEnumerator RunWebQueue()
    {
        m_isLoadingWWW = true;
        while (m_lstLoadWWW.Count > 0)
        {
            var info = m_lstLoadWWW[0];
            m_lstLoadWWW.RemoveAt(0);
            DB.Log("LoadAsynReturnWWW: " + info.path);
            var request = CWWWRequest.Start(info.path ?? "");
            while (!request.isDone) yield return null;
            try
            {
                // A callback may queue further loads: the flag is still set, so they are only
                // appended, and this loop picks them up.
                info.callback?.Invoke(request);
            }
            catch (Exception e)
            {
                // An exception escaping here would end the coroutine with the flag still set, and
                // later requests would queue without being started.
                DB.LogError("The callback of the load of " + info.path + " failed; the next queued load goes on: " + e);
            }
            RecycleAssetInfo(info);
            yield return new WaitForEndOfFrame();
        }
        m_isLoadingWWW = false;
    }
}
