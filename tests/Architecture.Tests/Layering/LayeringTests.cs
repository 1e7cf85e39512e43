/*
 * Runs the layering checks over the repository's own sources and then over small probes with a
 * known answer. xunit builds one GameSources as the class fixture and hands it to each test, so
 * the game is parsed once; With puts a probe into a new list and leaves the shared trees
 * unchanged. The tests on the real code expect an empty list, and the probe tests show that an
 * empty list is not just a check that finds nothing.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Architecture.Tests.Layering;

/// <summary>The game's sources parsed once, with the assemblies they are compiled against.</summary>
public sealed class GameSources
{
    /// <summary>
    /// The last tree holds the global usings under an empty path: the compilation needs it to bind
    /// names, while the folder check skips it when it looks for a layer.
    /// </summary>
    public IReadOnlyList<SyntaxTree> Trees { get; } = LayerChecks.ParseProject("game");
    /// <summary>
    /// The game's own assembly is left out so that its types come from the parsed trees; the folder
    /// check finds a type's layer by its source path, which a type from an assembly does not have.
    /// </summary>
    public IReadOnlyList<MetadataReference> References { get; } = LayerChecks.ReferencesWithout("Game");

    /// <summary>The game's sources with one more file at <paramref name="path"/> (relative to the game folder).</summary>
    public List<SyntaxTree> With(string path, string text)
        => [.. Trees, CSharpSyntaxTree.ParseText(text, new CSharpParseOptions(LanguageVersion.Latest), path)];
}

public sealed class LayeringTests(GameSources game) : IClassFixture<GameSources>
{
    [Fact]
    public void No_project_uses_one_above_it()
    {
        var uses = Repository.ProjectUses();
        Assert.Equal(Layers.Projects.Length, uses.Count);
        // Guards against an empty pass: if no references were read from the project files, the
        // violation list would be empty too.
        Assert.Contains("services", uses["game"]);
        Assert.Empty(LayerChecks.ProjectViolations(Layers.Projects, uses));
    }

    [Fact]
    public void No_game_folder_uses_one_above_it()
    {
        // Compilation errors land in the same list, so this also fails when the game's sources do
        // not compile against the references.
        Assert.Empty(LayerChecks.FolderViolations(game.Trees, game.References, Layers.GameFolders));
    }

    [Fact]
    public void Raylib_is_used_only_inside_the_window_host()
    {
        // Paths are relative to the repository, as RaylibFolder is. The list is made once because
        // it is walked twice below, and each walk would read the files again.
        var files = Layers.Projects.SelectMany(p => Repository.SourceFiles(p))
            .Select(f => (Repository.Relative(Repository.Root, f), File.ReadAllText(f))).ToList();
        // Shows that the search reaches the window host and that the binding is named there, so
        // the empty result below is not due to missing files.
        Assert.Contains(files, f => f.Item1.StartsWith(Layers.RaylibFolder + "/", StringComparison.Ordinal) && f.Item2.Contains("Raylib_cs"));
        Assert.Empty(LayerChecks.RaylibViolations(files, Layers.RaylibFolder));
    }

    // The checks themselves: each must report a wrong-way use it is shown, and only that.

    [Theory]
    [InlineData("engine", "framework", "engine uses framework, which is above it")]
    [InlineData("game", "content", "game uses content, which is above it")]
    [InlineData("services", "services", "services uses services, which is itself")]
    [InlineData("framework", "tests/Testing", "framework uses tests/Testing, which is not a project of the game")]
    public void The_project_check_reports_a_wrong_way_reference(string project, string uses, string expected)
    {
        var graph = Repository.ProjectUses();
        // ProjectUses builds a new dictionary on each call, so the added use does not reach other
        // cases. Positions in the chain decide the message: game is 4 and content 6, so content is
        // above; services against itself is 3 and 3; tests/Testing is not found and gives -1.
        graph[project] = [.. graph[project], uses];
        Assert.Equal([expected], LayerChecks.ProjectViolations(Layers.Projects, graph));
    }

    /// <summary>
    /// The cases reach the higher type by different syntax: a bare name inside its namespace, a
    /// parameter type found through a using, a type argument and typeof. For example, ai/Probe.cs
    /// has rank 2 and names a type of modes, rank 3, so it is reported.
    /// </summary>
    [Theory]
    [InlineData("vehicle/physics/Probe.cs", "namespace Tarvo; static class Probe { static object? Car() => GameController.Instance; }",
        "vehicle/physics/Probe.cs (vehicle) uses Tarvo.GameController of modes")]
    [InlineData("composition/Services/Probe.cs", "using Tarvo; static class Probe { static int Layer(Wheel w) => w.gameObject.layer; }",
        "composition/Services/Probe.cs (shared data and services) uses Tarvo.Wheel of vehicle")]
    [InlineData("ai/Probe.cs", "static class Probe { static bool Picked(Engine.GameObject g) => g.GetComponent<Game.Environment.Boosters.Boosters>() is not null; }",
        "ai/Probe.cs (ai) uses Game.Environment.Boosters.Boosters of modes")]
    [InlineData("modes/Probe.cs", "static class Probe { static System.Type Root() => typeof(Infrastructure.Bootstrap.BootstrapInstaller); }",
        "modes/Probe.cs (modes) uses Infrastructure.Bootstrap.BootstrapInstaller of composition root")]
    public void The_folder_check_reports_a_wrong_way_reference(string path, string source, string expected)
    {
        // The whole game is compiled with the probe, so the one expected line also requires that
        // the probe compiles and the real sources add nothing. Several names of the same type in a
        // file give one line.
        Assert.Equal([expected], LayerChecks.FolderViolations(game.With(path, source), game.References, Layers.GameFolders));
    }

    /// <summary>
    /// composition/Bootstrap/Probe.cs matches both "composition" (0) and "composition/Bootstrap"
    /// (4); the longer prefix wins, so the probe has the top rank and may use each layer.
    /// </summary>
    [Theory]
    [InlineData("modes/Probe.cs", "static class Probe { static object? Car() => Tarvo.GameControllerBase.Instance?.PlayerCar1; }")]
    [InlineData("composition/Bootstrap/Probe.cs", "static class Probe { static object Make() => new Infrastructure.Factories.Ui.UiFactory(null!, null!, null!); }")]
    [InlineData("vehicle/player/Probe.cs", "static class Probe { static object Config() => new Infrastructure.StaticData.CarConfig(); }")]
    public void The_folder_check_lets_a_layer_use_the_ones_below(string path, string source)
    {
        Assert.Empty(LayerChecks.FolderViolations(game.With(path, source), game.References, Layers.GameFolders));
    }

    [Fact]
    public void The_folder_check_reports_a_file_in_no_layer_and_sources_that_do_not_compile()
    {
        // No prefix matches "tools", so the file is reported and its names are not examined. The
        // unknown type still shows up, because the errors come from the compilation as a whole.
        var found = LayerChecks.FolderViolations(game.With("tools/Probe.cs", "static class Probe { static object X() => new NoSuchType(); }"),
            game.References, Layers.GameFolders);
        Assert.Contains("tools/Probe.cs lies in no layer", found);
        Assert.Contains(found, f => f.StartsWith("the sources do not compile:", StringComparison.Ordinal) && f.Contains("NoSuchType"));
    }

    /// <summary>
    /// This check reads syntax alone and binds nothing, so the probes need no references. A using
    /// directive and a qualified call both contain the identifier; a comment or a string literal
    /// does not, which is why the last case reports nothing.
    /// </summary>
    [Theory]
    [InlineData("engine/UI/Probe.cs", "using Raylib_cs; static class Probe { }", true)]
    [InlineData("game/modes/Probe.cs", "static class Probe { static void Beep() => Raylib_cs.Raylib.InitAudioDevice(); }", true)]
    [InlineData("engine/Hosting/Window/Probe.cs", "using Raylib_cs; static class Probe { }", false)]
    [InlineData("engine/UI/Probe.cs", "// Raylib_cs is named in a comment only\nstatic class Probe { const string S = \"Raylib_cs\"; }", false)]
    public void The_raylib_check_reports_a_use_outside_the_window_host(string path, string source, bool reported)
    {
        var found = LayerChecks.RaylibViolations([(path, source)], Layers.RaylibFolder);
        Assert.Equal(reported ? [$"{path} uses Raylib outside {Layers.RaylibFolder}"] : [], found);
    }
}
