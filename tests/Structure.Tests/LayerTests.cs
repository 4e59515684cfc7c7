/*
 * Checks the repository's layering through the Rules methods, each of which takes a Repository and
 * yields breach texts. One class runs them over the real tree at RepoPaths.root and fails with the
 * breaches as its message. The other tests the rules themselves: it writes a small, sound tree to
 * a temporary folder, expects no breach there, then changes or adds one file per case and expects
 * a single report. Its files are written before the Repository is constructed, so the rules see
 * the changed tree.
 */
namespace Structure.Tests;

/// <summary>
/// The layers hold in this repository: no project reaches up to a layer it may not use, by reference or by compiling
/// another layer's files, and every source file declares its layer's namespace.
/// </summary>
public sealed class LayerTests
{
    /// <summary>
    /// Static because xUnit constructs the class anew for each test; this way the tests share one
    /// Repository.
    /// </summary>
    static readonly Repository s_repo = new(RepoPaths.root);

    [Fact]
    public void Every_project_lies_in_a_layer() => AssertNone(Rules.Unplaced(s_repo));

    [Fact]
    public void No_project_references_a_layer_it_may_not_use() => AssertNone(Rules.ReachingUp(s_repo));

    [Fact]
    public void Every_known_exception_still_occurs() => AssertNone(Rules.StaleExceptions(s_repo));

    [Fact]
    public void No_project_compiles_another_layers_sources() => AssertNone(Rules.BorrowedSources(s_repo));

    [Fact]
    public void Every_source_file_declares_its_layers_namespace() => AssertNone(Rules.StrayNamespaces(s_repo));

    /// <summary>
    /// Copies the breaches to a list first, so that the count and the message come from one
    /// enumeration and a failure shows them all, one per line.
    /// </summary>
    static void AssertNone(IEnumerable<string> _breaches)
    {
        var list = _breaches.ToList();
        Assert.True(list.Count == 0, string.Join("\n", list));
    }
}

/// <summary>The rules find each kind of breach, in a small repository written for the test.</summary>
public sealed class RuleTests : IDisposable
{
    /// <summary>
    /// Each test case runs in its own instance, so the GUID gives each case a separate folder.
    /// </summary>
    readonly string m_root = Path.Combine(Path.GetTempPath(), "structure-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Writes the sound tree every case starts from. It must break no rule, or each case in
    /// Breaches would report more than its one breach.
    /// </summary>
    public RuleTests()
    {
        Write("engine/Engine.csproj", Project());
        // Core adds no segment to the namespace, while UI in the next file does.
        Write("engine/Core/Thing.cs", "namespace Engine;\n");
        Write("engine/UI/Widget.cs", "namespace Engine.UI;\n");
        Write("framework/core/Kestal.csproj", Project("../../engine/Engine.csproj"));
        Write("framework/core/Prefs/Cell.cs", "namespace Kestal.Prefs { }\n");
        Write("game/core/Game.csproj", Project("../../engine/Engine.csproj", "../../framework/core/Kestal.csproj"));
        Write("tests/Shared/TestBase.cs", "namespace Tests.Shared;\n");
        Write("tests/Game.Tests/Game.Tests.csproj", Project("../../game/core/Game.csproj"));
        Write("tests/Game.Tests/Fx/FxTests.cs", "namespace Game.Tests.Fx;\n");
        // Holds only an assembly attribute, so it must pass without a namespace; the Nowhere case
        // shows that a type without one is reported.
        Write("tests/Game.Tests/AssemblyInfo.cs", "[assembly: CollectionBehavior(DisableTestParallelization = true)]\n");
    }

    public void Dispose()
    {
        try
        {
            // A failed deletion that raises an IOException leaves the folder behind rather than
            // failing the test.
            Directory.Delete(m_root, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_sound_repository_breaks_no_rule()
    {
        var repo = new Repository(m_root);
        Assert.Empty(Rules.Unplaced(repo));
        Assert.Empty(Rules.ReachingUp(repo));
        Assert.Empty(Rules.BorrowedSources(repo));
        Assert.Empty(Rules.StrayNamespaces(repo));
        Assert.Empty(Rules.StaleExceptions(repo));
    }

    /// <summary>
    /// References resolve from the project's folder: "../game/core/Game.csproj" in engine/ becomes
    /// game/core/Game.csproj. Targets need not exist; app/App.csproj is never written.
    /// </summary>
    public static TheoryData<string, string, string> Breaches => new()
    {
        // file written, its text, the start of the breach reported
        { "engine/Engine.csproj", Project("../game/core/Game.csproj"), "engine/Engine.csproj references game/core/Game.csproj: engine may use only no other layer" },
        { "framework/core/Kestal.csproj", Project("../../engine/Engine.csproj", "../../game/core/Game.csproj"), "framework/core/Kestal.csproj references game/core/Game.csproj" },
        { "game/core/Game.csproj", Project("../../app/App.csproj"), "game/core/Game.csproj references app/App.csproj" },
        { "framework/core/Kestal.csproj", Project("../../engine/Engine.csproj", "../../server/Server.csproj"), "framework/core/Kestal.csproj references server/Server.csproj" },
        { "game/core/Game.csproj", "<Project><ItemGroup><Compile Include=\"../../app/Shown/*.cs\" /></ItemGroup></Project>", "game/core/Game.csproj compiles app/Shown/*.cs from another layer" },
        { "tools/Tool.csproj", Project(), "tools/Tool.csproj lies in no layer" },
        { "engine/Core/Other.cs", "namespace Game;\n", "engine/Core/Other.cs declares namespace Game" },
        { "engine/Core/Other.cs", "namespace Engine.Widgets;\n", "engine/Core/Other.cs declares namespace Engine.Widgets" },
        { "engine/Core/Other.cs", "internal sealed class Nowhere { }\n", "engine/Core/Other.cs declares no namespace" },
        { "tests/Game.Tests/Other.cs", "namespace Play.Tests;\n", "tests/Game.Tests/Other.cs declares namespace Play.Tests" },
    };

    [Theory]
    [MemberData(nameof(Breaches))]
    public void Each_breach_is_reported(string _file, string _text, string _reported)
    {
        Write(_file, _text);
        var repo = new Repository(m_root);
        var all = Rules.Unplaced(repo).Concat(Rules.ReachingUp(repo)).Concat(Rules.BorrowedSources(repo)).Concat(Rules.StrayNamespaces(repo)).ToList();
        // Exactly one breach shows that no other rule fires on the same change; matching the start
        // lets a row omit the message's end.
        Assert.True(all.Count == 1 && all[0].StartsWith(_reported, StringComparison.Ordinal), "reported:\n" + string.Join("\n", all));
    }

    static string Project(params string[] _references) =>
        "<Project Sdk=\"Microsoft.NET.Sdk\"><ItemGroup>" +
        string.Concat(_references.Select(r => $"<ProjectReference Include=\"{r}\" />")) +
        "</ItemGroup></Project>";

    /// <summary>
    /// Overwrites an existing file, which is how a case replaces a project of the sound tree.
    /// </summary>
    void Write(string _relative, string _text)
    {
        string path = Path.Combine(m_root, _relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, _text);
    }
}
