namespace Keel.Host.Text;

/// <summary>One node of the forbidden-word trie: the character that leads here and the children by character.</summary>
public class CWordTrieNode
{
    public bool m_end;
    public char m_value;
    public CWordTrieNode? m_parentNode;

    /// <summary>Children by character; made on the first child, since most nodes are leaves.</summary>
    public Dictionary<char, CWordTrieNode>? m_childNode;

    /// <summary>Where the strong existence test last stepped onto this node.</summary>
    public int m_index;

    public bool TryGetChild(char c, out CWordTrieNode child)
    {
        if (m_childNode is not null && m_childNode.TryGetValue(c, out var found))
        {
            child = found;
            return true;
        }
        child = null!;
        return false;
    }

    public CWordTrieNode GetOrAddChild(char c)
    {
        m_childNode ??= new Dictionary<char, CWordTrieNode>();
        if (m_childNode.TryGetValue(c, out var child)) return child;
        child = new CWordTrieNode { m_value = c, m_parentNode = this };
        m_childNode.Add(c, child);
        return child;
    }

    public bool HasChildren => m_childNode is { Count: > 0 };
}
