/*
 * Takes forbidden words one by one, then tests for, finds or masks them in text.
 */
namespace Keel.Host.Text;

/// <summary>What a forbidden-word trie offers.</summary>
public interface CIWordFilterTrie
{
    void AddKey(string? key);

    bool Exist(string str);

    string FindFirst(string str);

    List<string> FindAll(string str);

    string Replace(string str, char mask);
}
