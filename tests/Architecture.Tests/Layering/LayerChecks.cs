using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Architecture.Tests.Layering;

/// <summary>The checks behind the layering tests; each gives one line per wrong-way use, empty when all is in order.</summary>
public static class LayerChecks
{
    /// <summary>Uses of a project that is not below the user in <paramref name="order"/> (or not in it at all).</summary>
    public static List<string> ProjectViolations(IReadOnlyList<string> order, IReadOnlyDictionary<string, List<string>> uses)
    {
        var found = new List<string>();
        foreach (var (project, used) in uses)
        {
            int own = IndexOf(order, project);
            foreach (var u in used.Distinct())
            {
                int other = IndexOf(order, u);
                if (other < 0) found.Add($"{project} uses {u}, which is not a project of the game");
                else if (other >= own) found.Add($"{project} uses {u}, which is {(other == own ? "itself" : "above it")}");
            }
        }
        return found;
    }

    private static int IndexOf(IReadOnlyList<string> order, string project)
    {
        for (int i = 0; i < order.Count; i++) if (order[i] == project) return i;
        return -1;
    }

    /// <summary>Files outside <paramref name="allowedFolder"/> that name the Raylib binding; paths relative to the repository.</summary>
    public static List<string> RaylibViolations(IEnumerable<(string path, string text)> files, string allowedFolder)
    {
        var found = new List<string>();
        foreach (var (path, text) in files)
        {
            if (path.StartsWith(allowedFolder + "/", StringComparison.Ordinal)) continue;
            var root = CSharpSyntaxTree.ParseText(text).GetRoot();
            if (root.DescendantNodes().OfType<IdentifierNameSyntax>().Any(n => n.Identifier.ValueText == "Raylib_cs"))
                found.Add($"{path} uses Raylib outside {allowedFolder}");
        }
        return found;
    }

    /// <summary>
    /// Compiles a project's sources against <paramref name="references"/> and lists every name in a file that
    /// refers to a type (or a member of one) declared in a higher layer of <paramref name="layers"/>, and every
    /// file in no layer. Paths in the trees are relative to the project folder. A compilation error is reported
    /// too, since names that do not bind could hide a wrong-way use.
    /// </summary>
    public static List<string> FolderViolations(IReadOnlyList<SyntaxTree> trees, IEnumerable<MetadataReference> references, LayerMap layers)
    {
        var compilation = CSharpCompilation.Create("LayerCheck", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        var found = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(10)
            .Select(d => $"the sources do not compile: {d}").ToList();
        var seen = new HashSet<string>();
        foreach (var tree in trees)
        {
            if (tree.FilePath.Length == 0) continue; // the global usings
            var own = layers.Of(tree.FilePath);
            if (own is null)
            {
                found.Add($"{tree.FilePath} lies in no layer");
                continue;
            }
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var symbol = model.GetSymbolInfo(name).Symbol;
                if (DeclaringType(symbol) is not { } type) continue;
                var theirs = type.Locations.Where(l => l.IsInSource && l.SourceTree!.FilePath.Length > 0)
                    .Select(l => layers.Of(l.SourceTree!.FilePath)).Where(l => l is not null).MinBy(l => l!.Rank);
                if (theirs is null || theirs.Rank <= own.Rank) continue;
                var line = $"{tree.FilePath} ({own.Name}) uses {type.ToDisplayString()} of {theirs.Name}";
                if (seen.Add(line)) found.Add(line);
            }
        }
        return found;
    }

    /// <summary>The outermost type that declares <paramref name="symbol"/> (the symbol itself when it is a type).</summary>
    private static INamedTypeSymbol? DeclaringType(ISymbol? symbol)
    {
        var type = symbol as INamedTypeSymbol ?? symbol?.ContainingType;
        if (type is null) return null;
        type = type.OriginalDefinition;
        while (type.ContainingType is { } outer) type = outer;
        return type;
    }

    /// <summary>
    /// The parsed sources of a project folder, with paths relative to it, and a tree of the global usings its build
    /// gives every file (the SDK's implicit ones and those of Directory.Build.props).
    /// </summary>
    public static List<SyntaxTree> ParseProject(string projectFolder)
    {
        var options = new CSharpParseOptions(LanguageVersion.Latest);
        var dir = Path.Combine(Repository.Root, projectFolder);
        var trees = Repository.SourceFiles(projectFolder)
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, Repository.Relative(dir, f)))
            .ToList();
        trees.Add(CSharpSyntaxTree.ParseText(GlobalUsings(), options, ""));
        return trees;
    }

    private static string GlobalUsings()
    {
        string[] implicitUsings = ["System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks"];
        var props = File.ReadAllText(Path.Combine(Repository.Root, "Directory.Build.props"));
        var extra = Regex.Matches(props, "<Using Include=\"([^\"]+)\"").Select(m => m.Groups[1].Value);
        return string.Concat(implicitUsings.Concat(extra).Distinct().Select(u => $"global using global::{u};\n"));
    }

    /// <summary>
    /// The assemblies a project's sources are compiled against: the runtime's and those beside the tests, less the
    /// project's own assembly (its sources stand in for it).
    /// </summary>
    public static List<MetadataReference> ReferencesWithout(string assemblyName)
    {
        var runtime = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var beside = Directory.GetFiles(AppContext.BaseDirectory, "*.dll");
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var f in runtime.Concat(beside)) byName.TryAdd(Path.GetFileNameWithoutExtension(f), f);
        byName.Remove(assemblyName);
        return byName.Values.Select(f => (MetadataReference)MetadataReference.CreateFromFile(f)).ToList();
    }
}
