/*
 * Feeds small classes with SyncField attributes to SyncFieldGenerator through Generate.Run and
 * checks the result. Sound classes must give no diagnostics, compile together with the generated
 * half and contain the expected calls, which are compared as text. Faulty ones must give a
 * particular error at a particular place. A change to the wording of a message or of the generated
 * code therefore has to be matched here.
 */
using Microsoft.CodeAnalysis;

namespace Lastdrop.Generators.Tests;

public class SyncFieldGeneratorTests
{
    static Generate.Result Run(params string[] files) => Generate.Run(new SyncFieldGenerator(), files);

    /// <summary>
    /// Body uses bits 0x1 and 0x2, so the next level must start at 0x4. The fault table joins this
    /// text to a subclass to break that very rule.
    /// </summary>
    const string Base = """
        public partial class Body : NetworkBehaviour
        {
            [SyncField(0x1)] public byte HP;
            [SyncField(0x2)] public string Name = "";
        }
        """;

    [Fact]
    public void A_level_counts_its_bits_on_from_its_direct_base_and_compiles_against_the_library()
    {
        // Three cases in one compilation: Soldier goes on at 0x4 after Body's two fields, Row
        // starts at 0x1 over a library base, and Inner is nested. The Replace makes Outer partial,
        // which a class around a synchronised one has to be.
        Generate.Result r = Run(Base, """
            public partial class Soldier : Body
            {
                [SyncField(0x4, Hook = nameof(OnAimChanged))] public Quaternion Aim = Quaternion.Identity;
                [SyncField(0x8)] public int Kills;
                void OnAimChanged(Quaternion q) { }
            }
            public partial class Row : NetworkLobbyPlayer
            {
                [SyncField(0x1)] public string playerName = "";
            }
            public class Outer
            {
                public partial class Inner : NetworkBehaviour { [SyncField(0x1)] public bool On; }
            }
            """.Replace("public class Outer", "public partial class Outer"));
        Assert.Empty(r.Generator);
        // An empty list here means the generated halves call the library with names and types that
        // exist, the hook's included.
        Assert.Empty(r.Compiler);
        string soldier = Assert.Single(r.Sources, s => s.Contains("partial class Soldier"));
        // The hook is passed as the last argument both when the value is set and when it is
        // received.
        Assert.Contains("SetSyncVar(Sync, ref Aim, value, SyncBits.Aim, OnAimChanged)", soldier);
        Assert.Contains("ReceiveSyncVar(Sync, ref Aim, ReadSyncQuaternion(reader, \"Aim\"), SyncBits.Aim, initialState, OnAimChanged)", soldier);
        // Declaration order is bit order on both sides.
        Assert.True(soldier.IndexOf("writer.WriteQuaternion(Aim)", StringComparison.Ordinal) < soldier.IndexOf("writer.WritePackedUInt32(unchecked((uint)Kills))", StringComparison.Ordinal));
        string body = Assert.Single(r.Sources, s => s.Contains("partial class Body"));
        // A null string is replaced by an empty one before it is stored and compared, and a field
        // without a hook passes none.
        Assert.Contains("SetSyncVar(Sync, ref Name, value ?? \"\", SyncBits.Name)", body);
    }

    /// <summary>
    /// Each row is one faulty source with the diagnostic id and a piece of the message. The pieces
    /// hold the numbers the generator works out: with no base fields, field 1 has bit 0x1, and
    /// after Body's two fields the first bit is 0x4.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // what, source, diagnostic, words of its message
        { "two fields share a bit", """
            public partial class A : NetworkBehaviour { [SyncField(0x1)] public int X; [SyncField(0x1)] public int Y; }
            """, "LDSYNC002", "'Y' has bit 0x1, already the bit of 'X'" },
        { "fields swapped against their bits", """
            public partial class A : NetworkBehaviour { [SyncField(0x2)] public int X; [SyncField(0x1)] public int Y; }
            """, "LDSYNC003", "'X' has bit 0x2 but is field 1 of its level, whose bits start after the 0 synchronised field(s) of base class 'NetworkBehaviour': its bit is 0x1" },
        { "a subclass starting at 0x1 over a base of two", Base + """
            public partial class B : Body { [SyncField(0x1)] public int X; }
            """, "LDSYNC003", "after the 2 synchronised field(s) of base class 'Body': its bit is 0x4" },
        { "a type with no wire form", """
            public partial class A : NetworkBehaviour { [SyncField(0x1)] public double X; }
            """, "LDSYNC004", "'X' is a double, which has no wire form" },
        { "a class that is not partial", """
            public class A : NetworkBehaviour { [SyncField(0x1)] public int X; }
            """, "LDSYNC001", "'A' must be declared partial" },
        { "a nested class inside one that is not partial", """
            public class Outer { public partial class A : NetworkBehaviour { [SyncField(0x1)] public int X; } }
            """, "LDSYNC001", "'Outer' must be declared partial: the synchronised fields of 'A'" },
        { "not a networked behaviour", """
            public partial class A { [SyncField(0x1)] public int X; }
            """, "LDSYNC005", "'A' has synchronised fields but does not derive from NetworkBehaviour" },
        { "a hook of the wrong parameter", """
            public partial class A : NetworkBehaviour { [SyncField(0x1, Hook = nameof(OnX))] public int X; void OnX(string s) { } }
            """, "LDSYNC010", "Hook 'OnX' of 'X' is not a method of 'A' taking one int" },
        { "a writer without a reader", """
            public partial class A : NetworkBehaviour { [SyncField(0x1, Write = nameof(W))] public double X; void W(NetworkWriter w) { } }
            """, "LDSYNC009", "'X' names only one of Write and Read" },
        { "a read-only field", """
            public partial class A : NetworkBehaviour { [SyncField(0x1)] public readonly int X; }
            """, "LDSYNC007", "'X' must be a writable instance field" },
        { "a section written by hand as well", """
            public partial class A : NetworkBehaviour { [SyncField(0x1)] public int X; public override bool OnSerialize(NetworkWriter w, bool i) => false; }
            """, "LDSYNC011", "'A' overrides OnSerialize itself" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_a_clear_error_in_the_file_and_nothing_is_generated_for_the_class(string what, string source, string id, string words)
    {
        Generate.Result r = Run(source);
        // Exactly one diagnostic may match both the id and the words; others with a different id
        // or text don't disturb the check.
        Diagnostic d = Assert.Single(r.Generator, d => d.Id == id && d.GetMessage().Contains(words, StringComparison.Ordinal));
        Assert.Equal(DiagnosticSeverity.Error, d.Severity);
        // It points at the name it talks about, in the file that has it.
        Assert.Equal("File0.cs", d.Location.GetLineSpan().Path);
        // The span counts from the start of the parsed text, so the usings have to be put in front
        // again before cutting it out. The piece cut out, such as a field or class name, must
        // occur in the message.
        string pointedAt = (Generate.Usings + source).Substring(d.Location.SourceSpan.Start, d.Location.SourceSpan.Length);
        Assert.Contains(pointedAt, d.GetMessage(), StringComparison.Ordinal);
        // The search goes by class name instead of expecting no sources at all, since a row that
        // includes Base also holds the sound class Body.
        Assert.DoesNotContain(r.Sources, s => s.Contains("partial class A\n", StringComparison.Ordinal));
    }

    [Fact]
    public void Fields_of_one_level_spread_over_two_files_are_refused_their_order_is_not_defined()
    {
        // The bits 0x1 and 0x2 would be right within a single file. Here the fields' order depends
        // on which file comes first, so the class is refused and no source is made for it.
        Generate.Result r = Run(
            "public partial class A : NetworkBehaviour { [SyncField(0x1)] public int X; }",
            "public partial class A { [SyncField(0x2)] public int Y; }");
        Assert.Contains(r.Generator, d => d.Id == "LDSYNC006");
        Assert.Empty(r.Sources);
    }

    [Fact]
    public void A_field_with_its_own_write_and_read_is_written_through_them_in_its_place()
    {
        // Target sits between two plain fields to show that it keeps its place. GameObject is
        // written and read by the named methods, so the generator needs no wire form of its own
        // for it.
        Generate.Result r = Run("""
            public partial class A : NetworkBehaviour
            {
                [SyncField(0x1)] public int Before;
                [SyncField(0x2, CustomSetter = true, Write = nameof(WriteTarget), Read = nameof(ReadTarget))] public GameObject? Target;
                [SyncField(0x4)] public float After;
                void WriteTarget(NetworkWriter w) { }
                void ReadTarget(NetworkReader r, bool initialState) { }
            }
            """);
        Assert.Empty(r.Generator);
        Assert.Empty(r.Compiler);
        string s = r.Single;
        // CustomSetter leaves the property to the class, so the generated source must not contain
        // one called NetworkTarget.
        Assert.DoesNotContain("NetworkTarget", s);
        // The generator still makes the bit test around the call, so WriteTarget and ReadTarget
        // run only when the field's bit is set. Both sides test the same bit, which keeps the
        // reader in step with the writer.
        Assert.Contains("if ((bits & SyncBits.Target) != 0) WriteTarget(writer);", s);
        Assert.Contains("if ((bits & SyncBits.Target) != 0) ReadTarget(reader, initialState);", s);
        // The custom write must come before that of After, matching the order of their bits, 0x2
        // before 0x4.
        Assert.True(s.IndexOf("WriteTarget", StringComparison.Ordinal) < s.IndexOf("WriteFloat(After)", StringComparison.Ordinal));
    }
}
