using System.Text;
using BenchmarkDotNet.Attributes;
using Keel.Host.Text;

namespace Keel.Benchmarks.Text;

/// <summary>
/// Masking one 200-character chat line against a 10,000-word list: the trie against the floor,
/// a scan of the line for every word in turn.
/// </summary>
[MemoryDiagnoser]
public class WordFilterBenchmarks
{
    private const int WordCount = 10_000;
    private const int LineLength = 200;

    private string[] _words = [];
    private CWordFilterTrie _trie = new();
    private string _line = "";

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(2026);
        var words = new HashSet<string>(StringComparer.Ordinal);
        while (words.Count < WordCount) words.Add(RandomWord(random));
        _words = words.ToArray();
        _trie = new CWordFilterTrie();
        foreach (var word in _words) _trie.AddKey(word);

        // Chat-like text from the same alphabets, with a few listed words in it.
        var line = new StringBuilder(LineLength + 16);
        while (line.Length < LineLength)
        {
            line.Append(random.Next(12) == 0 ? _words[random.Next(_words.Length)] : RandomText(random));
            line.Append(' ');
        }
        _line = line.ToString(0, LineLength);
    }

    /// <summary>CJK words of 2 to 4 characters from a small set (so prefixes are shared), and Latin words of 3 to 7 letters.</summary>
    private static string RandomWord(Random random)
    {
        if (random.Next(10) < 7)
        {
            var cjk = new char[random.Next(2, 5)];
            for (var i = 0; i < cjk.Length; i++) cjk[i] = (char)(0x4E00 + random.Next(600));
            return new string(cjk);
        }
        var latin = new char[random.Next(3, 8)];
        for (var i = 0; i < latin.Length; i++) latin[i] = (char)('a' + random.Next(26));
        return new string(latin);
    }

    private static string RandomText(Random random)
    {
        var text = new char[random.Next(1, 6)];
        var cjk = random.Next(2) == 0;
        for (var i = 0; i < text.Length; i++) text[i] = cjk ? (char)(0x4E00 + random.Next(600)) : (char)('a' + random.Next(26));
        return new string(text);
    }

    [Benchmark(Baseline = true)]
    public string NaiveScan()
    {
        char[]? masked = null;
        foreach (var word in _words)
        {
            for (var at = _line.IndexOf(word, StringComparison.Ordinal); at >= 0; at = _line.IndexOf(word, at + 1, StringComparison.Ordinal))
            {
                masked ??= _line.ToCharArray();
                masked.AsSpan(at, word.Length).Fill('*');
            }
        }
        return masked is null ? _line : new string(masked);
    }

    [Benchmark]
    public string Trie() => _trie.Replace(_line, '*');
}
