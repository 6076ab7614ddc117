/*
 * Compiles source text in memory with one generator attached and hands back what came out. Run
 * joins the shared usings to each text, builds a library from them and returns the generator's
 * diagnostics, the compiler's errors and the generated sources, so a test can check all three.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Lastdrop.Generators.Tests;

/// <summary>Runs a generator over a small compilation that references the real networking layer.</summary>
static class Generate
{
    /// <summary>
    /// The runtime's own list of platform assemblies lets the samples compile; the two engine
    /// libraries are added by location, and Distinct drops a path already listed.
    /// </summary>
    static readonly MetadataReference[] references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
        .Split(Path.PathSeparator)
        .Append(typeof(Lastdrop.Networking.NetworkBehaviour).Assembly.Location)
        .Append(typeof(Lastdrop.Engine.Behaviour).Assembly.Location)
        .Distinct()
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
        .ToArray();

    public sealed record Result(ImmutableArray<Diagnostic> Generator, ImmutableArray<Diagnostic> Compiler, ImmutableArray<string> Sources)
    {
        /// <summary>
        /// Fails the test unless exactly one source was generated.
        /// </summary>
        public string Single => Assert.Single(Sources);
    }

    public const string Usings = "using System.Numerics;\nusing Lastdrop.Engine;\nusing Lastdrop.Networking;\n";

    public static Result Run(IIncrementalGenerator generator, params string[] files)
    {
        // The usings come before the text, so diagnostic positions count from their start. Files
        // are named File0.cs, File1.cs and so on.
        var trees = files.Select((f, i) => CSharpSyntaxTree.ParseText(Usings + f, path: $"File{i}.cs"));
        var compilation = CSharpCompilation.Create("Sample", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        GeneratorDriver driver = CSharpGeneratorDriver.Create(generator).RunGeneratorsAndUpdateCompilation(compilation, out Compilation output, out ImmutableArray<Diagnostic> diagnostics);
        GeneratorDriverRunResult run = driver.GetRunResult();
        // Errors are taken from the compilation after generation, so they cover the generated code
        // too; warnings are left out.
        return new Result(diagnostics,
            output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToImmutableArray(),
            run.Results.SelectMany(r => r.GeneratedSources).Select(s => s.SourceText.ToString()).ToImmutableArray());
    }
}
