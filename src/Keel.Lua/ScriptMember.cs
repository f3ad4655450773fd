namespace Keel.Lua;

/// <summary>What a bound member is to the scripts.</summary>
public enum ScriptMemberKind
{
    Method,
    StaticMethod,
    Getter,
    Setter,
    StaticGetter,
    StaticSetter,
    Constructor,
}

/// <summary>One bound member: its Lua name, its kind, its glue function and the argument count its Lua wrapper passes (-1: any).</summary>
public readonly record struct ScriptMember(string Name, ScriptMemberKind Kind, IntPtr Function, int Arity);
