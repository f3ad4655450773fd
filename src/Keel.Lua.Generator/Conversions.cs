/*
 * Builds the C# source text that moves values between a Lua stack and host types, one fragment per
 * Roslyn type symbol. KindOf sorts a type into a ValueKind, and Test, Rank, Read and Push each
 * switch on that kind, so a new kind has to be handled in all of them. Test, Rank and Push are
 * static and just return their result, while Read may also write a helper method into the shared
 * buffer and return a call to it. Helpers therefore has to be taken after the last Read for a glue
 * class. The fragments expect a Lua state named L in scope where they are pasted.
 */
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Keel.Lua.Generator
{
    /// <summary>
    /// The code that tests, reads and pushes one host type at a Lua stack index. Conversions that need
    /// a helper (lists, maps, callbacks) add it to the glue class being written.
    /// </summary>
    internal sealed class Conversions
    {
        private readonly StringBuilder _helpers = new StringBuilder();
        /// <summary>
        /// One counter serves list, map and callback helpers, so names cannot clash within an
        /// instance: __List0, __Map1, __Callback2. Two reads of the same type give two helpers, as
        /// nothing is looked up by type.
        /// </summary>
        private int _next;

        public string Helpers => _helpers.ToString();

        /// <summary>
        /// The fully qualified form starts with global:: for ordinary types and uses keywords such
        /// as int for built-in ones, so the emitted code does not depend on the using lines around
        /// it.
        /// </summary>
        public static string Name(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

        /// <summary>
        /// A reference type annotated as nullable crosses as its plain form: the annotation only shows in
        /// display strings, which the tests below compare.
        /// </summary>
        private static ITypeSymbol Plain(ITypeSymbol type) =>
            type.IsReferenceType && type.NullableAnnotation == NullableAnnotation.Annotated
                ? type.WithNullableAnnotation(NullableAnnotation.NotAnnotated)
                : type;

        /// <summary>The value type inside a nullable value type, or null when the type is not one.</summary>
        private static ITypeSymbol? Underlying(ITypeSymbol type) =>
            type is INamedTypeSymbol named && named.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T ? named.TypeArguments[0] : null;

        /// <summary>
        /// The order of the checks matters, because several types would also match a later, broader
        /// one. Containers and delegates are judged through their element, key, value, parameter
        /// and return types, so one unsupported part makes the whole type unsupported.
        /// </summary>
        public static ValueKind KindOf(ITypeSymbol type)
        {
            type = Plain(type);
            // Comes before the generic branch, which would reject Nullable<T> as an unknown
            // generic. For example, int? gives Nullable, while Guid? gives Unsupported because
            // Guid itself has no conversion.
            if (Underlying(type) is { } inner) return KindOf(inner) == ValueKind.Unsupported ? ValueKind.Unsupported : ValueKind.Nullable;
            switch (type.SpecialType)
            {
                // Void is a kind of its own and not Unsupported, which is what lets a delegate
                // without a result pass the return-type check below.
                case SpecialType.System_Void: return ValueKind.Void;
                case SpecialType.System_Boolean: return ValueKind.Boolean;
                case SpecialType.System_SByte:
                case SpecialType.System_Byte:
                case SpecialType.System_Int16:
                case SpecialType.System_UInt16:
                case SpecialType.System_Int32:
                case SpecialType.System_UInt32:
                case SpecialType.System_Int64:
                case SpecialType.System_UInt64:
                    return ValueKind.Integer;
                case SpecialType.System_Single:
                case SpecialType.System_Double:
                    return ValueKind.Float;
                case SpecialType.System_String: return ValueKind.String;
                case SpecialType.System_Object: return ValueKind.Any;
            }
            if (type is IArrayTypeSymbol array)
            {
                // A byte[] crosses as a Lua string, not as a table of numbers, so it is picked out
                // before the general array rule.
                if (array.ElementType.SpecialType == SpecialType.System_Byte) return ValueKind.Bytes;
                // The list helper fills an array by a single index, so int[] is accepted and
                // int[,] is not.
                return array.Rank == 1 && KindOf(array.ElementType) != ValueKind.Unsupported ? ValueKind.Array : ValueKind.Unsupported;
            }
            if (type.TypeKind == TypeKind.Enum) return ValueKind.Enum;
            if (VectorReader(type) != null) return ValueKind.Vector;
            // These are interfaces and would otherwise fall through to Object at the end.
            if (IsUntypedList(type)) return ValueKind.List;
            // Must stand before the generic branch: Action<int> is a generic type too and would
            // end there as Unsupported.
            if (type.TypeKind == TypeKind.Delegate)
            {
                var invoke = ((INamedTypeSymbol)type).DelegateInvokeMethod;
                if (invoke == null) return ValueKind.Unsupported;
                // A ref, out or in parameter rules the delegate out, since the lambda written by
                // CallbackHelper names its parameters bare (p0, p1) without modifiers.
                if (invoke.Parameters.Any(p => p.RefKind != RefKind.None || KindOf(p.Type) == ValueKind.Unsupported)) return ValueKind.Unsupported;
                return KindOf(invoke.ReturnType) == ValueKind.Unsupported ? ValueKind.Unsupported : ValueKind.Callback;
            }
            if (type is INamedTypeSymbol named && named.IsGenericType)
            {
                // The definition is compared with its type parameters still open, so List<int> and
                // List<string> both read as List<T>.
                var definition = named.ConstructedFrom.ToDisplayString();
                var args = named.TypeArguments;
                // The interfaces listed here are all implemented by List<T>, which is what the
                // helper creates for them.
                if ((definition == "System.Collections.Generic.List<T>" || definition == "System.Collections.Generic.IList<T>" ||
                     definition == "System.Collections.Generic.IReadOnlyList<T>" || definition == "System.Collections.Generic.ICollection<T>" ||
                     definition == "System.Collections.Generic.IEnumerable<T>") && KindOf(args[0]) != ValueKind.Unsupported)
                    return ValueKind.List;
                if ((definition == "System.Collections.Generic.Dictionary<TKey, TValue>" || definition == "System.Collections.Generic.IDictionary<TKey, TValue>" ||
                     definition == "System.Collections.Generic.IReadOnlyDictionary<TKey, TValue>" ||
                     definition == "System.Collections.Generic.OrderedDictionary<TKey, TValue>") &&
                    IsKey(args[0]) && KindOf(args[1]) != ValueKind.Unsupported)
                    return ValueKind.Map;
                // A generic type not matched above stops here and does not become an Object:
                // HashSet<int> is unsupported even though it is a class.
                return ValueKind.Unsupported;
            }
            // Classes and interfaces left over cross as host objects; remaining structs, such as
            // decimal or Guid, have no conversion.
            if (type.IsReferenceType) return ValueKind.Object;
            return ValueKind.Unsupported;
        }

        /// <summary>The reader of a vector type that crosses as a table of x, y, z (w) fields, or null.</summary>
        private static string? VectorReader(ITypeSymbol type)
        {
            // The names returned are methods of LuaVectors, which Read pastes into its call;
            // KindOf uses the same lookup just to see whether there is a reader.
            switch (type.ToDisplayString())
            {
                case "System.Numerics.Vector2": return "CheckVector2";
                case "System.Numerics.Vector3": return "CheckVector3";
                case "System.Numerics.Vector4": return "CheckVector4";
                case "System.Numerics.Quaternion": return "CheckQuaternion";
                default: return null;
            }
        }

        /// <summary>IList and its bases without an element type take a list of any values.</summary>
        private static bool IsUntypedList(ITypeSymbol type)
        {
            var name = type.ToDisplayString();
            return name == "System.Collections.IList" || name == "System.Collections.ICollection" || name == "System.Collections.IEnumerable";
        }

        private static bool IsKey(ITypeSymbol type)
        {
            // Floats, booleans and nullable values are refused as keys, and a map with such a key
            // type is unsupported as a whole.
            var kind = KindOf(type);
            return kind == ValueKind.String || kind == ValueKind.Integer || kind == ValueKind.Enum || kind == ValueKind.Any;
        }

        /// <summary>An expression that is true when the value at idx suits the type (used to pick an overload).</summary>
        public static string Test(ITypeSymbol type, string idx)
        {
            type = Plain(type);
            switch (KindOf(type))
            {
                case ValueKind.Nullable: return $"(LuaMarshal.IsNil(L, {idx}) || {Test(Underlying(type)!, idx)})";
                case ValueKind.Boolean: return $"LuaMarshal.IsBoolean(L, {idx})";
                case ValueKind.Integer:
                case ValueKind.Enum: return $"LuaMarshal.IsInteger(L, {idx})";
                case ValueKind.Float: return $"LuaMarshal.IsNumber(L, {idx})";
                case ValueKind.String:
                case ValueKind.Bytes: return $"LuaMarshal.IsString(L, {idx})";
                case ValueKind.Object: return $"LuaMarshal.IsObject<{Name(type)}>(L, {idx})";
                case ValueKind.Callback: return $"LuaMarshal.IsFunction(L, {idx})";
                // The test sees a table and not its contents, so List<int> and Dictionary<string,
                // int> produce the same test and also share rank 10.
                case ValueKind.List:
                case ValueKind.Array:
                case ValueKind.Map:
                case ValueKind.Vector: return $"LuaMarshal.IsTable(L, {idx})";
                default: return "true";
            }
        }

        /// <summary>Lower is tried first among overloads of one argument count: the narrowest types first.</summary>
        public static int Rank(ITypeSymbol type)
        {
            // An object parameter passes any test, so it ranks last at 100, and Float at 20 lets
            // integer overloads go first. A nullable type ranks as its inner type.
            type = Plain(type);
            switch (KindOf(type))
            {
                case ValueKind.Nullable: return Rank(Underlying(type)!);
                case ValueKind.Any: return 100;
                case ValueKind.Float: return 20;
                case ValueKind.Object:
                    // Deeper classes rank lower, so a derived type is tried before its base: a
                    // class directly under object has depth 1 and rank 49, its subclass 48. An
                    // interface has no base type and stays at 50.
                    var depth = 0;
                    for (var t = type.BaseType; t != null; t = t.BaseType) depth++;
                    return 50 - depth;
                default: return 10;
            }
        }

        /// <summary>An expression reading the value at idx as the type; a value that does not fit throws.</summary>
        public string Read(ITypeSymbol type, string idx)
        {
            type = Plain(type);
            var name = Name(type);
            switch (KindOf(type))
            {
                // The index text is pasted twice, so it must be an expression that can be
                // repeated. For int? at 2 this gives (LuaMarshal.IsNil(L, 2) ? default(int?) :
                // (int?)unchecked((int)LuaMarshal.CheckInteger(L, 2))).
                case ValueKind.Nullable: return $"(LuaMarshal.IsNil(L, {idx}) ? default({name}) : ({name}){Read(Underlying(type)!, idx)})";
                case ValueKind.Boolean: return $"LuaMarshal.CheckBoolean(L, {idx})";
                // The unchecked cast wraps a number outside the type's range instead of throwing,
                // even in a checked build: 300 read as a byte becomes 44.
                case ValueKind.Integer:
                case ValueKind.Enum: return $"unchecked(({name})LuaMarshal.CheckInteger(L, {idx}))";
                case ValueKind.Float: return $"({name})LuaMarshal.CheckNumber(L, {idx})";
                case ValueKind.String: return $"LuaMarshal.CheckString(L, {idx})";
                case ValueKind.Bytes: return $"LuaMarshal.CheckBytes(L, {idx})";
                case ValueKind.Any: return $"LuaMarshal.CheckAny(L, {idx})";
                case ValueKind.Object: return $"LuaMarshal.CheckObject<{name}>(L, {idx}, \"{type.Name}\")";
                case ValueKind.Callback: return $"{CallbackHelper((INamedTypeSymbol)type)}(LuaMarshal.CheckFunction(L, {idx}))";
                case ValueKind.List: return $"{ListHelper(type, IsUntypedList(type) ? null : ((INamedTypeSymbol)type).TypeArguments[0], false)}(L, {idx})";
                case ValueKind.Array: return $"{ListHelper(type, ((IArrayTypeSymbol)type).ElementType, true)}(L, {idx})";
                case ValueKind.Map: return $"{MapHelper((INamedTypeSymbol)type)}(L, {idx})";
                case ValueKind.Vector: return $"LuaVectors.{VectorReader(type)}(L, {idx})";
                default: return "default";
            }
        }

        /// <summary>A statement pushing the value of the expression; <paramref name="host"/> names the host for object values.</summary>
        public static string Push(ITypeSymbol type, string value, string host)
        {
            type = Plain(type);
            switch (KindOf(type))
            {
                case ValueKind.Nullable:
                    // The value goes into a local so that its expression runs once, and the braces
                    // keep __v from clashing with another push in the same method.
                    return $"{{ var __v = {value}; if (__v.HasValue) {{ {Push(Underlying(type)!, "__v.Value", host)} }} else LuaApi.lua_pushnil(L); }}";
                case ValueKind.Boolean: return $"LuaApi.lua_pushboolean(L, {value} ? 1 : 0);";
                case ValueKind.Integer:
                // A ulong above the range of long goes over as a negative number, ulong.MaxValue
                // as -1, and the unchecked cast in Read turns it back.
                case ValueKind.Enum: return $"LuaApi.lua_pushinteger(L, unchecked((long){value}));";
                case ValueKind.Float: return $"LuaApi.lua_pushnumber(L, {value});";
                case ValueKind.String: return $"LuaText.Push(L, {value});";
                case ValueKind.Bytes: return $"LuaText.PushBytes(L, {value});";
                case ValueKind.Object: return $"{host}.PushObject(L, {value});";
                case ValueKind.Vector: return $"LuaVectors.Push(L, {value});";
                // Lists, arrays, maps, callbacks and plain objects are left to the host at run
                // time, which is why pushing needs no generated helper.
                default: return $"{host}.Push(L, {value});";
            }
        }

        private string ListHelper(ITypeSymbol listType, ITypeSymbol? element, bool array)
        {
            // The number is taken before the element is read, since that read may add helpers of
            // its own: for List<List<int>> the outer helper is __List0 and the inner one __List1.
            var helper = "__List" + _next++;
            var e = element is null ? "object" : Name(element);
            var read = element is null ? "LuaMarshal.CheckAny(L, -1)" : Read(element, "-1");
            var make = array ? $"new {e}[n]" : $"new global::System.Collections.Generic.List<{e}>(n)";
            // With the end piece below, the read is wrapped as list[i - 1] = ...; for an array, as
            // Lua counts from 1, or as list.Add(...); for a list.
            var store = array ? "list[i - 1] = " : "list.Add(";
            var end = array ? ";" : ");";
            // In the emitted method a negative count gives null and a count of zero an empty list.
            // The index is made absolute first, because each element pushed would shift a relative
            // one such as -1, which nested reads pass in. Popping the element every round leaves
            // the stack as it was found.
            _helpers.Append($@"
        private static {Name(listType)} {helper}(global::System.IntPtr L, int idx)
        {{
            var n = LuaMarshal.CheckTable(L, idx);
            if (n < 0) return null;
            idx = LuaApi.lua_absindex(L, idx);
            var list = {make};
            for (var i = 1; i <= n; i++)
            {{
                LuaApi.lua_rawgeti(L, idx, i);
                {store}{read}{end}
                LuaApi.lua_pop(L, 1);
            }}
            return list;
        }}
");
            return helper;
        }

        private string MapHelper(INamedTypeSymbol mapType)
        {
            var helper = "__Map" + _next++;
            var k = mapType.TypeArguments[0];
            var v = mapType.TypeArguments[1];
            // While a map is walked the key lies at -2 and lua_next needs it unchanged to find the
            // next entry. Lua's own string conversion rewrites a number key in place, so string
            // keys have a reader of their own.
            var key = KindOf(k) == ValueKind.String ? "LuaMarshal.CheckKey(L, -2)" : Read(k, "-2");
            // A concrete map type (an ordered one, say) is made as itself; an interface gets a plain dictionary.
            var make = mapType.TypeKind == TypeKind.Class ? Name(mapType) : $"global::System.Collections.Generic.Dictionary<{Name(k)}, {Name(v)}>";
            // The emitted loop starts from a nil key; lua_next replaces the key with the next key
            // and value, and popping just the value keeps the key for the next round. Keys that
            // convert to the same host key overwrite each other, and the one visited last stays.
            _helpers.Append($@"
        private static {Name(mapType)} {helper}(global::System.IntPtr L, int idx)
        {{
            if (LuaMarshal.CheckTable(L, idx) < 0) return null;
            idx = LuaApi.lua_absindex(L, idx);
            var map = new {make}();
            LuaApi.lua_pushnil(L);
            while (LuaApi.lua_next(L, idx) != 0)
            {{
                map[{key}] = {Read(v, "-1")};
                LuaApi.lua_pop(L, 1);
            }}
            return map;
        }}
");
            return helper;
        }

        /// <summary>
        /// A helper making the delegate from a Lua function. An object[] argument is spread into separate
        /// Lua arguments; a function of a closed state is no longer called.
        /// </summary>
        private string CallbackHelper(INamedTypeSymbol delegateType)
        {
            var helper = "__Callback" + _next++;
            // KindOf has already turned away delegates without an Invoke method, so a Callback
            // kind has one here.
            var invoke = delegateType.DelegateInvokeMethod!;
            var parameters = string.Join(", ", invoke.Parameters.Select((p, i) => "p" + i));
            var hasResult = invoke.ReturnType.SpecialType != SpecialType.System_Void;
            var body = new StringBuilder();
            for (var i = 0; i < invoke.Parameters.Length; i++)
            {
                var p = invoke.Parameters[i].Type;
                // A spread array can add any number of Lua arguments, so n grows by the count
                // PushSpread returns, not by one.
                if (p is IArrayTypeSymbol a && a.ElementType.SpecialType == SpecialType.System_Object)
                    body.Append($"                n += LuaMarshal.PushSpread(host, L, p{i});\n");
                else
                    body.Append($"                {Push(p, "p" + i, "host")}\n                n++;\n");
            }
            // The result is read from the top of the stack, so this text has to come before the
            // lua_settop that discards it.
            var result = hasResult ? $"                var r = {Read(invoke.ReturnType, "-1")};\n" : "";
            // A null function gives a null delegate. Otherwise the emitted lambda counts what it
            // pushes in n, as that number is known only at run time when an array is spread, and
            // resets the stack to top afterwards. For Func<int, string> it pushes p0, calls
            // Invoke(top, 1, 1), and returns the string read at -1.
            _helpers.Append($@"
        private static {Name(delegateType)} {helper}(LuaFunction f)
        {{
            if (f == null) return null;
            return ({parameters}) =>
            {{
                if (!f.IsAlive) return{(hasResult ? " default" : "")};
                var host = f.Host;
                using var scope = host.Enter();
                var L = host.State;
                var top = host.BeginCall(f);
                var n = 0;
{body}                host.Invoke(top, n, {(hasResult ? 1 : 0)});
{result}                LuaApi.lua_settop(L, top);{(hasResult ? "\n                return r;" : "")}
            }};
        }}
");
            return helper;
        }
    }
}
