/*
 * Checks CWordFilterTrie on its own: adding keys, finding words and masking them, in normal and
 * strong mode. The Trie helper adds words in the given order, and that order matters, as a key
 * added after a longer one that starts with it is not recognised as a word.
 */
using Keel.Host.Text;

namespace Keel.Host.Tests.Text;

public sealed class CWordFilterTrieTests
{
    private static CWordFilterTrie Trie(params string[] words)
    {
        var trie = new CWordFilterTrie();
        foreach (var word in words) trie.AddKey(word);
        return trie;
    }

    [Fact]
    public void A_word_added_before_its_extension_keeps_its_end()
    {
        var trie = Trie("ab", "abc");
        // The b that ends the first word is at index 2. FindFirst stops at the shorter ab, while
        // Replace masks the longest match, abc.
        Assert.Equal(2, trie.IndexOfFirst("xabcx"));
        Assert.Equal(["ab", "abc"], trie.FindAll("xabcx"));
        Assert.Equal("ab", trie.FindFirst("xabcx"));
        Assert.Equal("x***x", trie.Replace("xabcx", '*'));
    }

    [Fact]
    public void A_word_added_after_its_extension_is_not_recognised_alone()
    {
        var trie = Trie("abc", "ab");
        Assert.False(trie.Exist("ab"));
        Assert.True(trie.Exist("abc"));
        Assert.Equal(-1, trie.IndexOfFirst("ab"));
        Assert.Equal("", trie.FindFirst("xab"));
    }

    [Fact]
    public void Strong_mode_finds_spread_letters_but_masks_only_whole_words()
    {
        var trie = Trie("bad");
        Assert.False(trie.Exist("b_a_d"));
        Assert.Equal("b_a_d", trie.Replace("b_a_d", '*'));
        // Strong mode changes the answer of Exist, while Replace and IndexOfFirst still need the
        // letters side by side.
        trie.SetStrong(true);
        Assert.True(trie.Exist("b_a_d"));
        Assert.False(trie.Exist("b_a_x"));
        Assert.Equal("b_a_d", trie.Replace("b_a_d", '*'));
        Assert.Equal(-1, trie.IndexOfFirst("b_a_d"));
    }

    /// <summary>
    /// foolis covers six of the seven letters of foolish, so the h stays. Matching is
    /// case-sensitive, so Fool is untouched.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("clean text", "clean text")]
    [InlineData("你是坏蛋啊", "你是**啊")]
    [InlineData("坏蛋坏蛋", "****")]
    [InlineData("a fool and a foolish fox", "a **** and a ******h ***")]
    [InlineData("Fool", "Fool")]
    public void Masking_replaces_every_character_of_every_word(string line, string masked)
    {
        var trie = Trie("坏蛋", "fool", "foolis", "fox");
        Assert.Equal(masked, trie.Replace(line, '*'));
        Assert.Equal(masked != line, trie.Exist(line));
    }

    [Fact]
    public void Nothing_masked_gives_the_same_text_back()
    {
        var line = "nothing to hide";
        Assert.Same(line, Trie("bad").Replace(line, '*'));
    }

    [Fact]
    public void Empty_and_null_keys_are_ignored()
    {
        var trie = Trie("", null!, "ok");
        // If an empty key marked the root as a word, Exist would be true even for x.
        Assert.False(trie.Exist("x"));
        Assert.True(trie.Exist("ok"));
        Assert.True(CWordFilterTrie.IsCn('中'));
        Assert.True(CWordFilterTrie.IsCn('\u9FBB'));
        Assert.False(CWordFilterTrie.IsCn('a'));
    }
}
