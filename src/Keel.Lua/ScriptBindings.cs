namespace Keel.Lua;

/// <summary>
/// Every binding the generated glue of the loaded assemblies has announced. Each assembly's glue
/// adds its classes when the assembly is first used; a new Lua state binds all of them.
/// </summary>
public static class ScriptBindings
{
    private static readonly object Lock = new();
    private static readonly List<ScriptClass> ClassList = new();
    private static readonly List<ScriptEnum> EnumList = new();

    public static void Add(ScriptClass scriptClass)
    {
        lock (Lock) ClassList.Add(scriptClass);
    }

    public static void Add(ScriptEnum scriptEnum)
    {
        lock (Lock) EnumList.Add(scriptEnum);
    }

    public static ScriptClass[] Classes
    {
        get { lock (Lock) return ClassList.ToArray(); }
    }

    public static ScriptEnum[] Enums
    {
        get { lock (Lock) return EnumList.ToArray(); }
    }

    public static ScriptClass? Find(string name)
    {
        lock (Lock)
        {
            foreach (var c in ClassList)
                if (c.Name == name) return c;
        }
        return null;
    }
}
