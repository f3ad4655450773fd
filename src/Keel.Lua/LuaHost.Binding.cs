/*
 * Turns the classes and enums in ScriptBindings into Lua values while the host is constructed.
 * BindClasses orders the classes and hands each to BindClass, which builds member tables with
 * PushMemberTable and passes them to the Lua function held at classRef. The result stays in the
 * registry and its reference in _metatables, where MetatableOf finds it when an object is pushed.
 * Member functions go through PushWrapped, so _wrapRef must be set first. The helpers share one
 * Lua stack, so the order of pushes is the order of arguments.
 */
namespace Keel.Lua;

// Building the class tables from the announced bindings.
public sealed unsafe partial class LuaHost
{
    /// <summary>
    /// Member names by script class name, filled by BindClass. A later class of the same name
    /// replaces the earlier set.
    /// </summary>
    private readonly Dictionary<string, HashSet<string>> _reachable = new();

    /// <summary>
    /// Whether the scripts reach the member through the class's table or its objects, as bound:
    /// inherited instance members count, inherited statics do not (Lua reaches those through the base class).
    /// </summary>
    public bool Reaches(string className, string member) => _reachable.TryGetValue(className, out var names) && names.Contains(member);

    /// <summary>
    /// Leaves one value on the stack: what the wrap function returns for the glue function and its
    /// arity. A Lua error becomes a LuaScriptException.
    /// </summary>
    private void PushWrapped(IntPtr function, int arity)
    {
        var L = State;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _wrapRef);
        LuaApi.lua_pushcclosure(L, function, 0);
        LuaApi.lua_pushinteger(L, arity);
        Run(2, 1);
    }

    private int MakePlainMetatable()
    {
        var L = State;
        LuaApi.lua_createtable(L, 0, 2);
        LuaApi.lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&ObjectTranslator.Collect, 0);
        // lua_setfield reads its key up to a zero byte, so the keys carry one; lua_pushlstring
        // takes a length, and the text is 11 bytes.
        fixed (byte* gc = "__gc\0"u8, name = "__name\0"u8, text = "host object"u8)
        {
            LuaApi.lua_setfield(L, -2, gc);
            LuaApi.lua_pushlstring(L, text, 11);
            LuaApi.lua_setfield(L, -2, name);
        }
        return LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    /// <summary>Bases before derived classes, each class table holding its own and its bases' members.</summary>
    private void BindClasses(int classRef)
    {
        var classes = ScriptBindings.Classes;
        var byType = new Dictionary<Type, ScriptClass>();
        foreach (var c in classes) byType[c.Type] = c;
        Array.Sort(classes, (a, b) => Depth(a, byType).CompareTo(Depth(b, byType)));
        foreach (var c in classes) _metatables[c.Type] = BindClass(c, byType, classRef);
    }

    /// <summary>
    /// Counts the bound bases above a class, stopping at the first base without a binding. For C :
    /// B : A, all bound, C gives 2 and A gives 0; with B unbound, C gives 0.
    /// </summary>
    private static int Depth(ScriptClass c, Dictionary<Type, ScriptClass> byType)
    {
        var depth = 0;
        for (var t = c.BaseType; t is not null && byType.TryGetValue(t, out var b); t = b.BaseType) depth++;
        return depth;
    }

    private int BindClass(ScriptClass c, Dictionary<Type, ScriptClass> byType, int classRef)
    {
        var L = State;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, classRef);
        LuaText.Push(L, c.Name);
        var chain = new List<ScriptClass>();
        // Most derived class first, so the first member found under a name is the one that wins.
        for (ScriptClass? k = c; k is not null; k = k.BaseType is { } bt && byType.TryGetValue(bt, out var b) ? b : null) chain.Add(k);
        var names = new HashSet<string>();
        PushMemberTable(chain, names, ScriptMemberKind.Method);
        PushMemberTable(chain, names, ScriptMemberKind.Getter);
        PushMemberTable(chain, names, ScriptMemberKind.Setter);
        PushMemberTable(chain, names, ScriptMemberKind.StaticMethod, ScriptMemberKind.Method);
        // Static getters and setters come from the class alone, while the static methods above
        // follow the whole chain.
        PushMemberTable(chain.GetRange(0, 1), names, ScriptMemberKind.StaticGetter);
        PushMemberTable(chain.GetRange(0, 1), names, ScriptMemberKind.StaticSetter);
        var ctor = FindConstructor(c);
        if (ctor is { } m)
        {
            PushWrapped(m.Function, m.Arity);
            names.Add("New");
        }
        else LuaApi.lua_pushnil(L);
        _reachable[c.Name] = names;
        LuaApi.lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&ObjectTranslator.Collect, 0);
        // Nine arguments: the name, six member tables, the constructor or nil, and the collector.
        Run(9, 1);
        return LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    private static ScriptMember? FindConstructor(ScriptClass c)
    {
        foreach (var m in c.Members)
            if (m.Kind == ScriptMemberKind.Constructor) return m;
        return null;
    }

    /// <summary>
    /// One table of wrapped glue functions by name. The most derived class's member wins; for the
    /// class table the first kind (statics) wins over the second (instance methods called with the object first).
    /// </summary>
    private void PushMemberTable(List<ScriptClass> chain, HashSet<string> names, ScriptMemberKind kind, ScriptMemberKind? alsoKind = null)
    {
        var L = State;
        LuaApi.lua_createtable(L, 0, 8);
        var seen = new HashSet<string>();
        foreach (var k in new[] { kind, alsoKind })
        {
            if (k is null) continue;
            foreach (var c in chain)
                foreach (var m in c.Members)
                {
                    // The seen set spans both kinds, so an instance method is skipped when a
                    // static of that name was already added, even one from a base class.
                    if (m.Kind != k || !seen.Add(m.Name)) continue;
                    PushWrapped(m.Function, m.Arity);
                    names.Add(m.Name);
                    var name = LuaText.ToCString(m.Name);
                    fixed (byte* n = name) LuaApi.lua_setfield(L, -2, n);
                }
        }
    }

    /// <summary>
    /// Each enum becomes a global table from value name to integer. lua_setglobal pops the table,
    /// so the stack ends as it began.
    /// </summary>
    private void BindEnums()
    {
        var L = State;
        foreach (var e in ScriptBindings.Enums)
        {
            LuaApi.lua_createtable(L, 0, e.Values.Count);
            foreach (var (name, value) in e.Values)
            {
                LuaApi.lua_pushinteger(L, value);
                var n = LuaText.ToCString(name);
                fixed (byte* p = n) LuaApi.lua_setfield(L, -2, p);
            }
            var g = LuaText.ToCString(e.Name);
            fixed (byte* p = g) LuaApi.lua_setglobal(L, p);
        }
    }
}
