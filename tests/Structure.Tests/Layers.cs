namespace Structure.Tests;

/// <summary>
/// The repository's layers: one top-level folder each, what each may use, and the namespace its code declares.
/// docs/structure.md explains the table.
/// </summary>
internal static class Layers
{
    /// <summary>A layer: its folder, the layers its projects may reference, and its root namespace (null: not checked).</summary>
    internal sealed record Layer(string folder, string[] uses, string? rootNamespace);

    static readonly string[] s_libraries = ["engine", "engine-raylib", "framework", "game", "visual", "server"];

    public static readonly Layer[] all =
    [
        new("engine", [], "Engine"),
        new("engine-raylib", ["engine"], "Engine.Raylib"),
        new("framework", ["engine"], "Kestal"),
        new("game", ["engine", "framework"], "Game"),
        new("visual", ["engine", "framework", "game"], "Visual"),
        new("app", s_libraries, "App"),
        new("server", [], "Server"),
        // Tools run by hand and benchmarks use the libraries, never the executable, the tests or each other.
        new("content", ["engine", "framework", "game", "visual"], "Content.{project}"),
        new("bench", s_libraries, null),
        // Each test project's namespace is its own name; the shared fixtures' is Tests.Shared.
        new("tests", [.. s_libraries, "app", "content", "bench"], "{project}"),
    ];

    /// <summary>
    /// References that break the table and are known, each to be deleted with the reference itself: a stale entry
    /// fails the test too, so the list only ever shrinks.
    /// </summary>
    public static readonly (string from, string to)[] knownExceptions =
    [
    ];

    /// <summary>The layer a repository-relative path lies in, or null when its top folder is none of them.</summary>
    public static Layer? Of(string _relative)
    {
        string top = _relative.Split('/')[0];
        return all.FirstOrDefault(l => l.folder == top);
    }
}
