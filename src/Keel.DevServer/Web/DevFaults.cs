namespace Keel.DevServer.Web;

/// <summary>
/// The fault switches of the services, by address: a rule matches every path that starts with
/// its path ("" matches all). The first matching rule in the order set wins. Thread-safe.
/// </summary>
public sealed class DevFaults
{
    private readonly object _lock = new();
    private readonly List<Rule> _rules = new();

    /// <summary>Sets the fault of a path (without the leading "/"), replacing an earlier one of that path.</summary>
    public void Set(string path, DevFault fault)
    {
        lock (_lock)
        {
            _rules.RemoveAll(r => r.Path == path);
            _rules.Add(new Rule(path, fault, fault.Times));
        }
    }

    public void Clear()
    {
        lock (_lock) _rules.Clear();
    }

    /// <summary>The fault for this request, counting it against the rule's number of requests.</summary>
    internal DevFault? Take(string path)
    {
        lock (_lock)
        {
            foreach (var rule in _rules)
            {
                if (!path.StartsWith(rule.Path, StringComparison.Ordinal) || rule.Left <= 0) continue;
                rule.Left--;
                return rule.Fault;
            }
            return null;
        }
    }

    private sealed class Rule(string path, DevFault fault, int left)
    {
        public string Path { get; } = path;
        public DevFault Fault { get; } = fault;
        public int Left { get; set; } = left;
    }
}
