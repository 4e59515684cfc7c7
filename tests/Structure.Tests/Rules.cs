namespace Structure.Tests;

/// <summary>The layer rules over a repository; each check lists every breach it finds, one line each.</summary>
internal static class Rules
{
    /// <summary>Project and build files whose top folder is no layer.</summary>
    public static IEnumerable<string> Unplaced(Repository _repo) =>
        _repo.Projects().Where(p => p.path.Contains('/') && Layers.Of(p.path) is null)
            .Select(p => p.path + " lies in no layer: add its folder to the layer table");

    /// <summary>References from a layer to one it may not use (the known exceptions left out).</summary>
    public static IEnumerable<string> ReachingUp(Repository _repo)
    {
        foreach (var (project, target) in References(_repo))
        {
            if (Layers.knownExceptions.Contains((project, target)))
                continue;
            var from = Layers.Of(project);
            var to = Layers.Of(target);
            if (from is null || to is null || from == to || from.uses.Contains(to.folder))
                continue;
            yield return $"{project} references {target}: {from.folder} may use only {Uses(from)}";
        }
    }

    /// <summary>Known exceptions that no longer occur: they are to be deleted from the table.</summary>
    public static IEnumerable<string> StaleExceptions(Repository _repo)
    {
        var references = References(_repo).ToHashSet();
        return Layers.knownExceptions.Where(e => !references.Contains(e))
            .Select(e => $"{e.from} no longer references {e.to}: delete the exception");
    }

    /// <summary>Source files compiled into a project from another layer's folder: a reference in disguise.</summary>
    public static IEnumerable<string> BorrowedSources(Repository _repo) =>
        from project in _repo.Projects()
        from source in project.compiled
        where Layers.Of(project.path) is { } layer && Layers.Of(source) != layer
        select $"{project.path} compiles {source} from another layer: reference the project that owns it";

    /// <summary>
    /// Source files whose namespace is not their layer's root namespace or that followed by folders on the file's path,
    /// and files that declare a type outside any namespace.
    /// </summary>
    public static IEnumerable<string> StrayNamespaces(Repository _repo)
    {
        foreach (string file in _repo.Files("*.cs"))
        {
            var layer = Layers.Of(file);
            if (layer?.rootNamespace is null)
                continue;
            string[] path = file.Split('/');
            string expected = layer.rootNamespace.Replace("{project}", path.Length > 2 ? ProjectName(path[0], path[1]) : "");
            // The folders a sub-namespace may name: those between the layer's (or the tool's) folder and the file.
            var folders = path[(layer.rootNamespace.Contains("{project}") ? 2 : 1)..^1].ToHashSet(StringComparer.OrdinalIgnoreCase);
            string[] declared = _repo.Namespaces(file);
            if (declared.Length == 0 && _repo.DeclaresType(file))
                yield return $"{file} declares no namespace: its layer's is {expected}";
            foreach (string ns in declared)
            {
                bool ok = ns == expected ||
                    (ns.StartsWith(expected + ".", StringComparison.Ordinal) && ns[(expected.Length + 1)..].Split('.').All(folders.Contains));
                if (!ok)
                    yield return $"{file} declares namespace {ns}: its layer's is {expected}, or {expected}.<Folder> for a folder on its path";
            }
        }
    }

    static string ProjectName(string _layer, string _folder) => (_layer, _folder) switch
    {
        ("tests", "Shared") => "Tests.Shared",
        _ => _folder,
    };

    static IEnumerable<(string project, string target)> References(Repository _repo) =>
        _repo.Projects().SelectMany(p => p.references.Select(r => (p.path, r)));

    static string Uses(Layers.Layer _layer) => _layer.uses.Length == 0 ? "no other layer" : string.Join(", ", _layer.uses);
}
