using System.Text.RegularExpressions;
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Text;

/// <summary>
/// Checks and masks player text (chat, names) against the forbidden words of the current
/// language. The word list is read once, from the downloaded scripts, the built-in resources or
/// the application folder, in that order.
/// </summary>
[ScriptVisible]
public sealed class CWordFilter
{
    private const char Mask = '*';

    private static readonly SessionSlot<CWordFilter> Instance = new();
    private static readonly SessionSlot<WordPattern> PatternSlot = new();

    /// <summary>The pattern an allowed text must match somewhere; set by the scripts.</summary>
    [ScriptVisible]
    public static string? match_str
    {
        get => HostSession.Current.GetOrCreate(PatternSlot, static () => new WordPattern()).Text;
        set => HostSession.Current.GetOrCreate(PatternSlot, static () => new WordPattern()).Text = value;
    }


    private string m_path = "";
    private CWordFilterTrie? m_trieFilter;
    private bool m_isInit;

    [ScriptVisible]
    public static CWordFilter GetInstance() => HostSession.Current.GetOrCreate(Instance, static () => new CWordFilter());

    /// <summary>Forgets the instance (account data cleared, or a new language).</summary>
    public static void RemoveInstance() => HostSession.Current.Clear(Instance);

    [ScriptVisible]
    public void Init()
    {
        if (m_isInit) return;
        m_isInit = true;
        m_trieFilter = new CWordFilterTrie();
        m_path = "LuaScript/public/language/" + GlobalPath.Language + "/staticdata/tb_bad_word";
        var text = ReadWordList();
        if (string.IsNullOrEmpty(text))
        {
            DB.LogError("GetWordFilterLib Fail. File path is : " + m_path);
            return;
        }
        AddWords(m_trieFilter, text);
        DB.Log("GetWordFilterLib Finish.");
    }

    /// <summary>One word per line; empty lines are skipped and blanks kept (a CR before the line break is part of the break).</summary>
    public static void AddWords(CWordFilterTrie trie, string text)
    {
        foreach (var line in text.Split('\n'))
        {
            var word = line.EndsWith('\r') ? line[..^1] : line;
            if (word.Length > 0) trie.AddKey(word);
        }
    }

    private string? ReadWordList()
    {
        if (File.Exists(GlobalPath.PATH_LOCAL_BAD_WORD)) return File.ReadAllText(GlobalPath.PATH_LOCAL_BAD_WORD);
        var builtIn = HostBridges.LoadBuiltInText(m_path);
        if (builtIn is not null) return builtIn;
        var shipped = GlobalPath.PATH_DATA + "/GameScript/" + m_path + ".lua";
        return File.Exists(shipped) ? File.ReadAllText(shipped) : null;
    }

    /// <summary>Every operation builds the trie first, so the list is read on the first use of any of them.</summary>
    private CWordFilterTrie Trie
    {
        get
        {
            EnsureInit();
            return m_trieFilter!;
        }
    }

    private void EnsureInit()
    {
        if (m_trieFilter is null) Init();
    }

    [ScriptVisible]
    public bool Exist(string? pStr) => !string.IsNullOrEmpty(pStr) && Trie.Exist(pStr);

    [ScriptVisible]
    public int IndexOfFirst(string? pStr) => string.IsNullOrEmpty(pStr) ? -1 : Trie.IndexOfFirst(pStr);

    [ScriptVisible]
    public string? Replace(string? pStr) => string.IsNullOrEmpty(pStr) ? pStr : Trie.Replace(pStr, Mask);

    /// <summary>Whether the allowed-text pattern matches somewhere; fails while the scripts have not set it.</summary>
    [ScriptVisible]
    public bool IsStandard(string? pStr)
    {
        if (string.IsNullOrEmpty(pStr)) return true;
        EnsureInit();
        return Regex.IsMatch(pStr, match_str ?? throw new InvalidOperationException("match_str is not set."));
    }

    /// <summary>The display length: 2 for each common CJK character, 1.34 for any other.</summary>
    [ScriptVisible]
    public float GetStrLen(string? str)
    {
        if (string.IsNullOrEmpty(str)) return 0f;
        EnsureInit();
        var length = 0f;
        foreach (var c in str) length += c is >= '\u4E00' and <= '\u9FA5' ? 2f : 1.34f;
        return length;
    }

    [ScriptVisible]
    public void SetStrongCheck(bool boo) => Trie.SetStrong(boo);
}
