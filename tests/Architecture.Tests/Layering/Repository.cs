using System.Xml.Linq;

namespace Architecture.Tests.Layering;

/// <summary>The repository the tests run from: its folder, its projects' references and its source files.</summary>
public static class Repository
{
    /// <summary>The folder holding the solution file, found upwards from the test's output folder.</summary>
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "CarGame.slnx"))) return d.FullName;
        throw new InvalidOperationException($"no CarGame.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>"/"-separated path of <paramref name="path"/> relative to <paramref name="folder"/>.</summary>
    public static string Relative(string folder, string path) => Path.GetRelativePath(folder, path).Replace('\\', '/');

    /// <summary>The C# files of a folder of the repository (build output left out), as absolute paths.</summary>
    public static IEnumerable<string> SourceFiles(string folder)
    {
        var root = Path.Combine(Root, folder);
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => Relative(root, f).Split('/') is var parts && !parts.Contains("bin") && !parts.Contains("obj"))
            .Order(StringComparer.Ordinal);
    }

    /// <summary>
    /// What each project of the chain uses of the other projects: the folders of its project references and of the
    /// source files it compiles from outside its own folder.
    /// </summary>
    public static Dictionary<string, List<string>> ProjectUses()
    {
        var uses = new Dictionary<string, List<string>>();
        foreach (var project in Layers.Projects)
        {
            var dir = Path.Combine(Root, project);
            var file = Directory.GetFiles(dir, "*.csproj").Single();
            var xml = XDocument.Load(file);
            var list = new List<string>();
            foreach (var e in xml.Descendants().Where(e => e.Name.LocalName is "ProjectReference" or "Compile"))
            {
                var include = e.Attribute("Include")?.Value;
                if (string.IsNullOrEmpty(include)) continue;
                var target = Relative(Root, Path.GetFullPath(Path.Combine(dir, include.Replace('\\', '/'))));
                if (target.StartsWith(project + "/", StringComparison.Ordinal)) continue;
                list.Add(TopFolder(target));
            }
            uses[project] = list;
        }
        return uses;
    }

    /// <summary>The project folder a repository path lies in ("tests/Game.Tests" for test projects).</summary>
    private static string TopFolder(string relative)
    {
        var parts = relative.Split('/');
        return parts[0] is "tests" or "bench" && parts.Length > 1 ? parts[0] + "/" + parts[1] : parts[0];
    }
}
