namespace Keel.Lua;

/// <summary>
/// The binding of one host class as the generated glue describes it: its name in Lua, its host
/// type, the base type whose members it inherits, and its members with their glue functions.
/// </summary>
public sealed unsafe class ScriptClass
{
    private readonly List<ScriptMember> _members = new();

    public ScriptClass(string name, Type type, Type? baseType)
    {
        Name = name;
        Type = type;
        BaseType = baseType;
    }

    public string Name { get; }

    public Type Type { get; }

    public Type? BaseType { get; }

    public IReadOnlyList<ScriptMember> Members => _members;

    public ScriptClass Add(string name, ScriptMemberKind kind, delegate* unmanaged[Cdecl]<IntPtr, int> function, int arity)
    {
        _members.Add(new ScriptMember(name, kind, (IntPtr)function, arity));
        return this;
    }

    /// <summary>Whether the scripts reach a member of this name (own or inherited is decided by the caller).</summary>
    public bool Declares(string name)
    {
        foreach (var member in _members)
            if (member.Name == name) return true;
        return false;
    }
}
