/*
 * Holds the compile errors that SyncFieldGenerator reports about marked fields and their classes.
 * Describe passes a descriptor to At, which keeps only its id, a location and the text arguments
 * in a Problem; ToDiagnostic later turns the id back into the descriptor through ById. A level
 * with even one problem gets its errors and no generated source. Message placeholders are filled
 * by position, so their numbering must match the argument order at each At call.
 */
using Microsoft.CodeAnalysis;

namespace Lastdrop.Generators;

internal static class Diagnostics
{
    const string Category = "Lastdrop.SyncFields";

    static DiagnosticDescriptor Error(string id, string title, string message)
        => new(id, title, message, Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NotPartial = Error("LDSYNC001", "Class with synchronised fields is not partial",
        "'{0}' must be declared partial: the synchronised fields of '{1}' are written into it");

    public static readonly DiagnosticDescriptor DuplicateBit = Error("LDSYNC002", "Two synchronised fields share a bit",
        "'{0}' has bit {1}, already the bit of '{2}'");

    /// <summary>
    /// The expected bit is 1 shifted by the base class's field count plus the field's own index:
    /// after 3 base fields, the second field needs 1 &lt;&lt; 4, 0x10.
    /// </summary>
    public static readonly DiagnosticDescriptor WrongBit = Error("LDSYNC003", "Bit out of declaration order",
        "'{0}' has bit {1} but is field {3} of its level, whose bits start after the {5} synchronised field(s) of base class '{4}': its bit is {2}");

    public static readonly DiagnosticDescriptor UnsupportedType = Error("LDSYNC004", "Unsupported synchronised field type",
        "'{1}' is a {0}, which has no wire form; use bool, byte, int, uint, float, string, Vector3 or Quaternion, or name Write and Read methods for it");

    public static readonly DiagnosticDescriptor NotABehaviour = Error("LDSYNC005", "Synchronised field outside a networked behaviour",
        "'{0}' has synchronised fields but does not derive from NetworkBehaviour");

    public static readonly DiagnosticDescriptor SpreadOverFiles = Error("LDSYNC006", "Synchronised fields in several files",
        "The synchronised fields of '{0}' are declared in more than one file of the partial class, so their declaration order is not defined; keep them in one");

    public static readonly DiagnosticDescriptor NotAnInstanceField = Error("LDSYNC007", "Synchronised field is static or read-only",
        "'{0}' must be a writable instance field to be synchronised");

    /// <summary>
    /// Tested before the expected bit is computed, because shifting a uint by 32 wraps round to bit
    /// 0x1.
    /// </summary>
    public static readonly DiagnosticDescriptor TooManyFields = Error("LDSYNC008", "Too many synchronised fields",
        "'{0}' would take a bit past 0x80000000; '{1}' and its base can't carry more than 32 fields in one mask");

    public static readonly DiagnosticDescriptor HalfCustom = Error("LDSYNC009", "Write without Read",
        "'{0}' names only one of Write and Read; a field written by its own method is read by its own method too");

    public static readonly DiagnosticDescriptor BadHook = Error("LDSYNC010", "Hook not found",
        "Hook '{0}' of '{1}' is not a method of '{2}' taking one {3}");

    public static readonly DiagnosticDescriptor WritesOwnSection = Error("LDSYNC011", "Class writes its own section",
        "'{0}' overrides {1} itself; with synchronised fields marked, that section is generated");

    /// <summary>
    /// Must stay below the descriptors: static initialisers run in textual order, so one declared
    /// later would still be null here. A descriptor left out of this list makes ById throw.
    /// </summary>
    static readonly Dictionary<string, DiagnosticDescriptor> byId = new[]
    {
        NotPartial, DuplicateBit, WrongBit, UnsupportedType, NotABehaviour, SpreadOverFiles, NotAnInstanceField, TooManyFields, HalfCustom, BadHook, WritesOwnSection,
    }.ToDictionary(d => d.Id);

    public static DiagnosticDescriptor ById(string id) => byId[id];
}
