using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Structure.Tests;

/// <summary>A project as its file declares it: the projects it references and the source files it compiles from elsewhere.</summary>
internal sealed record Project(string path, string[] references, string[] compiled);

/// <summary>Reads the projects, build files and sources of a repository (paths relative to its root, with '/').</summary>
internal sealed partial class Repository(string _root)
{
    public string root { get; } = _root;

    /// <summary>Every file matching the pattern outside build output and hidden folders.</summary>
    public IEnumerable<string> Files(string _pattern) =>
        Directory.EnumerateFiles(root, _pattern, SearchOption.AllDirectories)
            .Select(Relative)
            .Where(p => !p.Split('/').Any(s => s is "bin" or "obj" || s.StartsWith('.')))
            .Order(StringComparer.Ordinal);

    /// <summary>Every project, with the references and the source links of its build files (imported build files included).</summary>
    public IEnumerable<Project> Projects() =>
        Files("*.csproj").Concat(Files("*.props")).Concat(Files("*.targets")).Select(Read);

    Project Read(string _relative)
    {
        string dir = Path.GetDirectoryName(Path.Combine(root, _relative))!;
        var doc = XDocument.Load(Path.Combine(root, _relative));
        string[] Includes(string _item) => doc.Descendants(_item)
            .Select(e => (string?)e.Attribute("Include"))
            .Where(i => !string.IsNullOrWhiteSpace(i))
            .Select(i => Relative(Path.GetFullPath(Path.Combine(dir, i!.Replace("$(MSBuildThisFileDirectory)", "").Replace('\\', '/')))))
            .ToArray();
        return new Project(_relative, Includes("ProjectReference"), Includes("Compile"));
    }

    /// <summary>The namespaces a source file declares (file-scoped or block).</summary>
    public string[] Namespaces(string _relative) =>
        NamespaceLine().Matches(File.ReadAllText(Path.Combine(root, _relative))).Select(m => m.Groups[1].Value).ToArray();

    /// <summary>Whether a source file declares a type (a file of assembly attributes or top-level statements needs no namespace).</summary>
    public bool DeclaresType(string _relative) => TypeLine().IsMatch(File.ReadAllText(Path.Combine(root, _relative)));

    string Relative(string _full) => Path.GetRelativePath(root, _full).Replace('\\', '/');

    [GeneratedRegex(@"^\s*namespace\s+([A-Za-z_][\w.]*)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^\s*((public|internal|private|protected|static|sealed|abstract|partial|file|readonly|unsafe|ref)\s+)*(class|struct|interface|enum|record|delegate)\s", RegexOptions.Multiline)]
    private static partial Regex TypeLine();
}
