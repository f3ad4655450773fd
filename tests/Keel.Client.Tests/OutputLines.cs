/*
 * Gathers a process's standard output and error into one buffer, filled by reader callbacks while
 * the test thread polls it; the lock on the buffer keeps the two apart.
 */
using System.Diagnostics;

namespace Keel.Client.Tests;

/// <summary>The client's output as it comes, for waiting on a line.</summary>
internal sealed class OutputLines
{
    private readonly System.Text.StringBuilder _text = new();

    public OutputLines(Process process)
    {
        // Handlers go on before reading begins, so no early line is missed; both streams must be
        // redirected or the Begin calls throw.
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Text
    {
        get
        {
            lock (_text) return _text.ToString();
        }
    }

    /// <summary>How many lines so far contain the fragment.</summary>
    public int Count(string fragment)
    {
        var count = 0;
        foreach (var line in Text.Split('\n'))
            if (line.Contains(fragment, StringComparison.Ordinal)) count++;
        return count;
    }

    public bool WaitFor(string fragment, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            // Searches everything since the start, so a line logged before the call matches at
            // once.
            if (Text.Contains(fragment, StringComparison.Ordinal)) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    private void Add(string? line)
    {
        // Null marks the end of a stream.
        if (line is null) return;
        lock (_text) _text.AppendLine(line);
    }
}
