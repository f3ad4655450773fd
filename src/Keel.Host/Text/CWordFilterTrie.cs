namespace Keel.Host.Text;

/// <summary>
/// The forbidden words as a character trie (this node is the root). Matching is exact, 16-bit
/// character by character. In strong mode the existence test also finds a word whose letters
/// are separated by other characters; the other searches always read consecutive characters.
/// </summary>
public sealed class CWordFilterTrie : CWordTrieNode, CIWordFilterTrie
{
    public bool m_strong;

    public void SetStrong(bool boo) => m_strong = boo;

    public static bool IsCn(char ch) => ch is >= '\u4E00' and <= '\u9FBB';

    /// <summary>
    /// Adds a word. Its last node is marked only when no longer word already passes through it:
    /// a word added after one of its extensions is not recognised on its own.
    /// </summary>
    public void AddKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        CWordTrieNode node = this;
        foreach (var c in key) node = node.GetOrAddChild(c);
        if (!node.HasChildren) node.m_end = true;
    }

    public bool Exist(string str)
    {
        for (var i = 0; i < str.Length; i++)
            if (TryGetChild(str[i], out var child) && CheckSensitiveWord(str, child, i + 1) is not null) return true;
        return false;
    }

    /// <summary>Walks on from <paramref name="node"/>; in strong mode a character without a child is skipped instead of ending the walk.</summary>
    private CWordTrieNode? CheckSensitiveWord(string str, CWordTrieNode node, int begin)
    {
        if (node.m_end) return node;
        for (var p = begin; p < str.Length; p++)
        {
            if (node.TryGetChild(str[p], out var next))
            {
                node = next;
                node.m_index = p;
                if (node.m_end) return node;
            }
            else if (!m_strong)
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>The position of the last character of the first forbidden word found; -1 when there is none.</summary>
    public int IndexOfFirst(string str)
    {
        for (var i = 0; i < str.Length; i++)
        {
            var end = FirstEnd(str, i);
            if (end >= 0) return end;
        }
        return -1;
    }

    public string FindFirst(string str)
    {
        for (var i = 0; i < str.Length; i++)
        {
            var end = FirstEnd(str, i);
            if (end >= 0) return str.Substring(i, end - i + 1);
        }
        return "";
    }

    /// <summary>Every forbidden word found, by start position and then by length.</summary>
    public List<string> FindAll(string str)
    {
        var found = new List<string>();
        for (var i = 0; i < str.Length; i++)
        {
            CWordTrieNode node = this;
            for (var j = i; j < str.Length && node.TryGetChild(str[j], out node); j++)
                if (node.m_end) found.Add(str.Substring(i, j - i + 1));
        }
        return found;
    }

    /// <summary>Every character of every forbidden word replaced by <paramref name="mask"/>; the input itself when nothing matched.</summary>
    public string Replace(string str, char mask)
    {
        char[]? masked = null;
        var i = 0;
        while (i < str.Length)
        {
            CWordTrieNode node = this;
            var start = i;
            var lastReplaced = -1;
            for (var j = i; j < str.Length && node.TryGetChild(str[j], out node); j++)
            {
                if (!node.m_end) continue;
                masked ??= str.ToCharArray();
                masked.AsSpan(start, j - start + 1).Fill(mask);
                start = j + 1;
                lastReplaced = j;
            }
            i = lastReplaced >= 0 ? lastReplaced + 1 : i + 1;
        }
        return masked is null ? str : new string(masked);
    }

    private int FirstEnd(string str, int start)
    {
        CWordTrieNode node = this;
        for (var j = start; j < str.Length && node.TryGetChild(str[j], out node); j++)
            if (node.m_end) return j;
        return -1;
    }
}
