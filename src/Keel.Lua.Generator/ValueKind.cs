namespace Keel.Lua.Generator
{
    /// <summary>How a host type crosses to Lua.</summary>
    internal enum ValueKind
    {
        Unsupported,
        Void,
        Boolean,
        Integer,
        Float,
        String,
        Bytes,
        Enum,
        Any,
        Object,
        Callback,
        List,
        Array,
        Map,
        Vector,
        /// <summary>A nullable value type: nil or the underlying kind.</summary>
        Nullable,
    }
}
