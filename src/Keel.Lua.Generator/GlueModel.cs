using System.Collections.Immutable;
using Microsoft.CodeAnalysis;

namespace Keel.Lua.Generator
{
    /// <summary>The glue written for one visible type: its file, its describe call, and the members that could not be bound.</summary>
    internal sealed class GlueModel
    {
        public GlueModel(string hintName, string glueClass, string source, ImmutableArray<Diagnostic> diagnostics)
        {
            HintName = hintName;
            GlueClass = glueClass;
            Source = source;
            Diagnostics = diagnostics;
        }

        public string HintName { get; }

        public string GlueClass { get; }

        public string Source { get; }

        public ImmutableArray<Diagnostic> Diagnostics { get; }
    }
}
