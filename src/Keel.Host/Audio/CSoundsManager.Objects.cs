using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Script;
using Keel.Host.Session;

namespace Keel.Host.Audio;

public sealed partial class CSoundsManager
{
    private const string ResourceFolder = "wav/";

    /// <summary>Destroys at once the objects of every player below the sound root, inactive ones included.</summary>
    [ScriptVisible]
    public void ClearWavGameObject()
    {
        if (soundRoot is not { IsAlive: true } root) return;
        foreach (var player in root.GetComponentsInChildren<SoundPlayer>(includeInactive: true))
            if (player.IsAlive) EngineObject.DestroyImmediate(player.GameObject);
    }

    /// <summary>Plays a sound from the built-in resources ("wav/" + name), made and registered on first use.</summary>
    [ScriptVisible]
    public void PlaySoundByResource(string? pStrSoundName)
    {
        if (SoundNames.IsNone(pStrSoundName)) return;
        var name = pStrSoundName!;
        if (GetSound(name) is { } known)
        {
            known.play();
            return;
        }
        if (Keel.Engine.Resources.LoadTemplate(ResourceFolder + name) is not { } template)
        {
            DB.LogError("CSoundsManager: no built-in sound " + ResourceFolder + name);
            return;
        }
        var go = EngineObject.Instantiate(template);
        go.Name = name;
        if (go.GetComponent<SoundPlayer>() is not { } player)
        {
            DB.LogError("CSoundsManager: the built-in sound " + name + " has no SoundPlayer.");
            EngineObject.Destroy(go);
            return;
        }
        m_dicAudio[name] = player;
        player.play();
    }

    /// <summary>Sends a UI sound notice to the scripts' event "SOUND_NOTIFY" as "eventID|kind|param".</summary>
    [ScriptVisible]
    public void NotifyPlaySound(string? eventID, NotifySound ns, string? param) =>
        CLuaManager.GetInstance()?.CallLuaFuncEvent(notifyLuaEventID, eventID + "|" + ns + "|" + param);

    /// <summary>A faded player in weak mode: the registered one is removed by its name; a scene sound's clone goes with its object.</summary>
    internal void RemoveFaded(SoundPlayer player)
    {
        var name = player.GameObject.Name;
        if (m_dicAudio.TryGetValue(name, out var registered) && ReferenceEquals(registered, player))
        {
            RemoveSound(name);
            return;
        }
        if (multiSoundPool.TryGetValue(name, out var clones)) clones.Remove(player.GameObject);
        EngineObject.Destroy(player.GameObject);
    }

    private void OnLoaded(object? e)
    {
        if (e is not CLoaderInfo { name: { } name, data: GameObject go }) return;
        if (m_dicAudio.ContainsKey(name)) RemoveSound(name);
        go.Name = name;
        if (go.GetComponent<SoundPlayer>() is not { audioSource.Clip: not null } player)
        {
            // Not a sound: nothing keeps it, and the next play of the name loads again.
            DB.LogError("CSoundsManager: " + name + " has no SoundPlayer with a clip.");
            EngineObject.Destroy(go);
            return;
        }
        m_dicAudio[name] = player;
        player.play();
        TakeAsMusic(name, player);
    }

    private void TakeAsMusic(string name, SoundPlayer player)
    {
        if (SoundNames.IsMusic(name)) m_curBGMusic = player;
    }

    /// <summary>Plays the first idle clone of the scene sound, or a new clone when all are busy.</summary>
    private void PlayMultiSound(string name, SoundPlayer player)
    {
        if (!multiSoundPool.TryGetValue(name, out var clones)) multiSoundPool[name] = clones = new List<GameObject>();
        foreach (var clone in clones)
        {
            if (clone.IsAlive && clone.GetComponent<SoundPlayer>() is { isPlay: false } idle)
            {
                idle.play();
                return;
            }
        }
        var made = EngineObject.Instantiate(player.GameObject, player.Transform.Parent);
        made.Name = name;
        clones.Add(made);
        made.GetComponent<SoundPlayer>()!.play();
    }
}
