using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Lastdrop.Generators;

/// <summary>
/// Writes the synchronised fields of each partial networked behaviour from the fields marked
/// with the networking layer's field attribute: the level declaration, the bits, the
/// <c>Network</c>+name setters, and the full and update sections in declaration order.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class SyncFieldGenerator : IIncrementalGenerator
{
    internal const string FieldAttribute = "Lastdrop.Networking.SyncFieldAttribute";
    internal const string RestartAttribute = "Lastdrop.Networking.RestartSyncBitsInSubclassesAttribute";
    internal const string BehaviourType = "Lastdrop.Networking.NetworkBehaviour";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        IncrementalValuesProvider<Level> levels = context.SyntaxProvider
            .ForAttributeWithMetadataName(FieldAttribute,
                static (node, _) => node is VariableDeclaratorSyntax,
                static (ctx, ct) => Describe(ctx.TargetSymbol.ContainingType, ct))
            .Collect()
            // Every marked field describes its whole class; one description per class is enough.
            .SelectMany(static (all, _) => all.Distinct());
        context.RegisterSourceOutput(levels, static (spc, level) =>
        {
            foreach (Problem p in level.Problems) spc.ReportDiagnostic(p.ToDiagnostic());
            if (level.Problems.Count == 0) spc.AddSource(level.HintName, SourceText.From(Emit(level), Encoding.UTF8));
        });
    }

    // ---- the model ----

    internal enum Kind { Bool, Byte, Int, UInt, Float, String, Vector3, Quaternion, Custom }

    internal sealed record Field(string Name, string Type, Kind Kind, uint Bit, string? Hook, bool CustomSetter, string? Write, string? Read, bool CoerceNull);

    internal sealed record Problem(string Id, string File, TextSpan Span, LinePositionSpan Lines, EquatableArray<string> Args)
    {
        public Diagnostic ToDiagnostic()
            => Diagnostic.Create(Diagnostics.ById(Id), Location.Create(File, Span, Lines), Args.Items.Cast<object>().ToArray());
    }

    internal sealed record Level(
        string HintName, string? Namespace, EquatableArray<string> Containers, string TypeName, int FirstBit, bool Restart,
        EquatableArray<Field> Fields, EquatableArray<Problem> Problems);

    static Problem At(DiagnosticDescriptor d, Location? where, params string[] args)
    {
        FileLinePositionSpan lines = where?.GetLineSpan() ?? default;
        return new Problem(d.Id, lines.Path ?? "", where?.SourceSpan ?? default, lines.Span, new EquatableArray<string>(args.ToImmutableArray()));
    }

    static bool HasAttribute(ISymbol s, string name) => s.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == name);

    static AttributeData? FieldAttributeOf(IFieldSymbol f) => f.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == FieldAttribute);

    /// <summary>Synchronised fields a class declares itself, in declaration order.</summary>
    static IEnumerable<IFieldSymbol> SyncFieldsOf(INamedTypeSymbol t) => t.GetMembers().OfType<IFieldSymbol>().Where(f => FieldAttributeOf(f) is not null);

    static bool DerivesFromBehaviour(INamedTypeSymbol t)
    {
        for (INamedTypeSymbol? b = t.BaseType; b is not null; b = b.BaseType)
            if (b.ToDisplayString() == BehaviourType) return true;
        return false;
    }

    static Location? NameLocation(INamedTypeSymbol t)
        => t.DeclaringSyntaxReferences.Select(r => r.GetSyntax()).OfType<TypeDeclarationSyntax>().Select(d => d.Identifier.GetLocation()).FirstOrDefault()
           ?? t.Locations.FirstOrDefault();

    static bool IsPartial(INamedTypeSymbol t)
        => t.DeclaringSyntaxReferences.Select(r => r.GetSyntax()).OfType<TypeDeclarationSyntax>()
            .All(d => d.Modifiers.Any(m => m.IsKind(SyntaxKind.PartialKeyword)));

    static Level Describe(INamedTypeSymbol type, CancellationToken ct)
    {
        var problems = ImmutableArray.CreateBuilder<Problem>();
        string typeName = type.Name + TypeParameters(type);
        string hint = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat).Replace("global::", "").Replace('<', '{').Replace('>', '}') + ".SyncFields.g.cs";

        if (!DerivesFromBehaviour(type))
            problems.Add(At(Diagnostics.NotABehaviour, NameLocation(type), type.Name));
        for (INamedTypeSymbol? t = type; t is not null; t = t.ContainingType)
            if (!IsPartial(t)) problems.Add(At(Diagnostics.NotPartial, NameLocation(t), t.Name, type.Name));

        foreach (string own in new[] { "OnSerialize", "OnDeserialize" })
            foreach (IMethodSymbol m in type.GetMembers(own).OfType<IMethodSymbol>().Where(m => m.IsOverride))
                problems.Add(At(Diagnostics.WritesOwnSection, m.Locations.FirstOrDefault(), type.Name, own));

        INamedTypeSymbol? baseType = type.BaseType;
        bool baseIsRoot = baseType is null || baseType.ToDisplayString() == BehaviourType;
        int first = baseIsRoot || HasAttribute(baseType!, RestartAttribute) ? 0 : SyncFieldsOf(baseType!).Count();

        IFieldSymbol[] fields = SyncFieldsOf(type).ToArray();
        var trees = fields.SelectMany(f => f.Locations).Select(l => l.SourceTree?.FilePath).Distinct().ToArray();
        if (trees.Length > 1)
            problems.Add(At(Diagnostics.SpreadOverFiles, fields[1].Locations.FirstOrDefault(), type.Name));

        var described = ImmutableArray.CreateBuilder<Field>();
        var seen = new Dictionary<uint, string>();
        for (int i = 0; i < fields.Length; i++)
        {
            ct.ThrowIfCancellationRequested();
            IFieldSymbol f = fields[i];
            AttributeData a = FieldAttributeOf(f)!;
            Location? where = f.Locations.FirstOrDefault();
            uint bit = a.ConstructorArguments.Length == 1 && a.ConstructorArguments[0].Value is uint u ? u : 0;
            string? hook = Named(a, "Hook");
            string? write = Named(a, "Write");
            string? read = Named(a, "Read");
            bool customSetter = a.NamedArguments.Any(n => n.Key == "CustomSetter" && n.Value.Value is true);

            if (f.IsStatic || f.IsReadOnly || f.IsConst)
                problems.Add(At(Diagnostics.NotAnInstanceField, where, f.Name));

            int index = first + i;
            if (seen.TryGetValue(bit, out string? other))
                problems.Add(At(Diagnostics.DuplicateBit, where, f.Name, Hex(bit), other));
            else if (index >= 32)
                problems.Add(At(Diagnostics.TooManyFields, where, f.Name, type.Name));
            else if (bit != 1u << index)
                problems.Add(At(Diagnostics.WrongBit, where, f.Name, Hex(bit), Hex(1u << index), (i + 1).ToString(CultureInfo.InvariantCulture),
                    baseIsRoot ? "NetworkBehaviour" : baseType!.Name, first.ToString(CultureInfo.InvariantCulture)));
            if (!seen.ContainsKey(bit)) seen[bit] = f.Name;

            Kind kind = KindOf(f.Type);
            if ((write is null) != (read is null))
                problems.Add(At(Diagnostics.HalfCustom, where, f.Name));
            else if (write is not null)
                kind = Kind.Custom;
            else if (kind == Kind.Custom)
                problems.Add(At(Diagnostics.UnsupportedType, where, f.Type.ToDisplayString(), f.Name));

            if (hook is not null && !type.GetMembers(hook).OfType<IMethodSymbol>().Any(m => m.Parameters.Length == 1 && SymbolEqualityComparer.Default.Equals(m.Parameters[0].Type, f.Type)))
                problems.Add(At(Diagnostics.BadHook, where, hook, f.Name, type.Name, f.Type.ToDisplayString()));

            bool coerce = kind == Kind.String && f.NullableAnnotation != NullableAnnotation.Annotated;
            described.Add(new Field(f.Name, f.Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), kind, bit, hook, customSetter, write, read, coerce));
        }

        var containers = ImmutableArray.CreateBuilder<string>();
        for (INamedTypeSymbol? t = type.ContainingType; t is not null; t = t.ContainingType)
            containers.Insert(0, $"partial {(t.IsRecord ? "record " : "")}{(t.TypeKind == TypeKind.Struct ? "struct" : "class")} {t.Name}{TypeParameters(t)}");
        string? ns = type.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString() : null;
        return new Level(hint, ns, new EquatableArray<string>(containers.ToImmutable()), typeName, first, HasAttribute(type, RestartAttribute),
            new EquatableArray<Field>(described.ToImmutable()), new EquatableArray<Problem>(problems.ToImmutable()));
    }

    static string? Named(AttributeData a, string name)
        => a.NamedArguments.FirstOrDefault(n => n.Key == name).Value.Value as string;

    static string TypeParameters(INamedTypeSymbol t) => t.TypeParameters.Length == 0 ? "" : "<" + string.Join(", ", t.TypeParameters.Select(p => p.Name)) + ">";

    static string Hex(uint bit) => "0x" + bit.ToString("X", CultureInfo.InvariantCulture);

    static Kind KindOf(ITypeSymbol t) => t.SpecialType switch
    {
        SpecialType.System_Boolean => Kind.Bool,
        SpecialType.System_Byte => Kind.Byte,
        SpecialType.System_Int32 => Kind.Int,
        SpecialType.System_UInt32 => Kind.UInt,
        SpecialType.System_Single => Kind.Float,
        SpecialType.System_String => Kind.String,
        _ => t.ToDisplayString() switch
        {
            "System.Numerics.Vector3" => Kind.Vector3,
            "System.Numerics.Quaternion" => Kind.Quaternion,
            _ => Kind.Custom,
        },
    };

    // ---- the code ----

    static string Write(Field f) => f.Kind switch
    {
        Kind.Bool => $"writer.WriteBool({f.Name})",
        Kind.Byte or Kind.UInt => $"writer.WritePackedUInt32({f.Name})",
        Kind.Int => $"writer.WritePackedUInt32(unchecked((uint){f.Name}))",
        Kind.Float => $"writer.WriteFloat({f.Name})",
        Kind.String => $"writer.WriteString({f.Name})",
        Kind.Vector3 => $"writer.WriteVector3({f.Name})",
        Kind.Quaternion => $"writer.WriteQuaternion({f.Name})",
        _ => $"{f.Write}(writer)",
    };

    static string ReadValue(Field f) => f.Kind switch
    {
        Kind.Bool => "reader.ReadBool()",
        Kind.Byte => $"ReadSyncByte(reader, \"{f.Name}\")",
        Kind.UInt => "reader.ReadPackedUInt32()",
        Kind.Int => "unchecked((int)reader.ReadPackedUInt32())",
        Kind.Float => $"ReadSyncFloat(reader, \"{f.Name}\")",
        Kind.String => "reader.ReadString()",
        Kind.Vector3 => $"ReadSyncVector3(reader, \"{f.Name}\")",
        Kind.Quaternion => $"ReadSyncQuaternion(reader, \"{f.Name}\")",
        _ => throw new InvalidOperationException(),
    };

    internal static string Emit(Level level)
    {
        var s = new StringBuilder();
        s.Append("// <auto-generated/>\n#nullable enable\n");
        string indent = "";
        if (level.Namespace is not null)
        {
            s.Append("namespace ").Append(level.Namespace).Append("\n{\n");
            indent = "    ";
        }
        foreach (string c in level.Containers)
        {
            s.Append(indent).Append(c).Append('\n').Append(indent).Append("{\n");
            indent += "    ";
        }
        string i1 = indent + "    ", i2 = i1 + "    ";
        const string N = "global::Lastdrop.Networking.";
        s.Append(indent).Append("partial class ").Append(level.TypeName).Append('\n').Append(indent).Append("{\n");
        s.Append(i1).Append("static readonly ").Append(N).Append("SyncLevel Sync = ").Append(N).Append("SyncLevel.Declare(typeof(").Append(level.TypeName)
            .Append("), ").Append(level.Fields.Count.ToString(CultureInfo.InvariantCulture)).Append(level.Restart ? ", restartBitsInSubclasses: true" : "").Append(");\n\n");

        s.Append(i1).Append("/// <summary>The change-mask bit of each synchronised field of this level.</summary>\n");
        s.Append(i1).Append("static class SyncBits\n").Append(i1).Append("{\n");
        foreach (Field f in level.Fields) s.Append(i2).Append("public const uint ").Append(f.Name).Append(" = ").Append(Hex(f.Bit)).Append(";\n");
        s.Append(i1).Append("}\n\n");

        foreach (Field f in level.Fields)
        {
            if (f.CustomSetter) continue;
            string value = f.CoerceNull ? "value ?? \"\"" : "value";
            string hook = f.Hook is null ? "" : ", " + f.Hook;
            s.Append(i1).Append("public ").Append(f.Type).Append(" Network").Append(f.Name).Append(" { get => ").Append(f.Name)
                .Append("; set => SetSyncVar(Sync, ref ").Append(f.Name).Append(", ").Append(value).Append(", SyncBits.").Append(f.Name).Append(hook).Append("); }\n");
        }
        if (level.Fields.Any(f => !f.CustomSetter)) s.Append('\n');

        s.Append(i1).Append("public override bool OnSerialize(").Append(N).Append("NetworkWriter writer, bool initialState)\n").Append(i1).Append("{\n");
        s.Append(i2).Append("bool wrote = base.OnSerialize(writer, initialState);\n");
        s.Append(i2).Append("uint bits = BeginSyncSection(Sync, writer, initialState);\n");
        foreach (Field f in level.Fields)
            s.Append(i2).Append("if ((bits & SyncBits.").Append(f.Name).Append(") != 0) ").Append(Write(f)).Append(";\n");
        s.Append(i2).Append("return wrote | bits != 0;\n").Append(i1).Append("}\n\n");

        s.Append(i1).Append("public override void OnDeserialize(").Append(N).Append("NetworkReader reader, bool initialState)\n").Append(i1).Append("{\n");
        s.Append(i2).Append("base.OnDeserialize(reader, initialState);\n");
        s.Append(i2).Append("uint bits = ReadSyncSection(Sync, reader, initialState);\n");
        foreach (Field f in level.Fields)
        {
            s.Append(i2).Append("if ((bits & SyncBits.").Append(f.Name).Append(") != 0) ");
            if (f.Kind == Kind.Custom) s.Append(f.Read).Append("(reader, initialState);\n");
            else
                s.Append("ReceiveSyncVar(Sync, ref ").Append(f.Name).Append(", ").Append(ReadValue(f)).Append(", SyncBits.").Append(f.Name)
                    .Append(", initialState").Append(f.Hook is null ? "" : ", " + f.Hook).Append(");\n");
        }
        s.Append(i1).Append("}\n");
        s.Append(indent).Append("}\n");
        while (indent.Length > 0)
        {
            indent = indent.Substring(4);
            s.Append(indent).Append("}\n");
        }
        return s.ToString();
    }
}
