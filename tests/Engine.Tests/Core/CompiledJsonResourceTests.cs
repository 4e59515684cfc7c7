/*
 * Checks that an asset read through a source-generated JSON context comes out the same as one read
 * by reflection, and that a broken file is reported instead of thrown. CompiledAsset is listed in
 * the context and ReflectedAsset is not, which is what sends them down different paths. The
 * context registers itself with Resources when its static field is first set, so the test
 * constructor touches that field before anything is loaded. It then writes both JSON files to a
 * folder of its own and makes that the resource root.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Engine.Tests;

public enum Mood { Calm, Loud }

/// <summary>An asset class read through a compiled context.</summary>
public sealed class CompiledAsset
{
    public string name = "";
    public int count;
    public float scale;
    public Mood mood;
    public List<int> steps = new();
}

/// <summary>The same fields, read by reflection: what the compiled reader must agree with.</summary>
public sealed class ReflectedAsset
{
    public string name = "";
    public int count;
    public float scale;
    public Mood mood;
    public List<int> steps = new();
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(CompiledAsset))]
internal sealed partial class CompiledAssetContext : JsonSerializerContext
{
    /// <summary>
    /// A static initialiser runs once per process, so the context is added once, however many tests
    /// are constructed.
    /// </summary>
    internal static readonly bool registered = Register();

    static bool Register()
    {
        // A context binds itself to the options it receives, so each one is given a new set.
        Resources.AddJsonContext(static () => new CompiledAssetContext(Resources.NewJsonOptions()));
        return true;
    }
}

public sealed class CompiledJsonResourceTests : EngineTestBase
{
    readonly string m_root = Path.Combine(Path.GetTempPath(), "res-" + Guid.NewGuid().ToString("N"));

    public CompiledJsonResourceTests()
    {
        // The value doesn't matter; reading it forces the static initialiser to run.
        _ = CompiledAssetContext.registered;
        Directory.CreateDirectory(m_root);
        // Every liberty the asset files take: a comment, numbers written as text, an enum by name, a trailing comma.
        File.WriteAllText(Path.Combine(m_root, "tuned.json"),
            "{ // made by hand\n \"name\": \"lane\", \"count\": \"7\", \"scale\": 1.5, \"mood\": \"Loud\", \"steps\": [1, \"2\", 3], }");
        // Cut off after the colon, so parsing must fail.
        File.WriteAllText(Path.Combine(m_root, "broken.json"), "{ \"count\": ");
        Resources.root = m_root;
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(m_root, true);
    }

    [Fact]
    public void A_compiled_reader_reads_an_asset_as_the_reflection_reader_does()
    {
        var compiled = Resources.Load<CompiledAsset>("tuned");
        var reflected = Resources.Load<ReflectedAsset>("tuned");

        Assert.NotNull(compiled);
        Assert.NotNull(reflected);
        // Checked against literal values first; otherwise two readers that were wrong in the same
        // way would pass the comparison below.
        Assert.Equal(("lane", 7, 1.5f, Mood.Loud), (reflected!.name, reflected.count, reflected.scale, reflected.mood));
        Assert.Equal((reflected.name, reflected.count, reflected.scale, reflected.mood), (compiled!.name, compiled.count, compiled.scale, compiled.mood));
        // Compared apart from the tuple, which would compare the two lists by reference instead of
        // by content.
        Assert.Equal(reflected.steps, compiled.steps);
        Assert.DoesNotContain(Errors, _ => true);
    }

    [Fact]
    public void A_broken_asset_read_by_a_compiled_reader_gives_null_and_a_log_line()
    {
        Assert.Null(Resources.Load<CompiledAsset>("broken"));
        Assert.Contains(Errors, e => e.Contains("broken") && e.Contains("couldn't be read"));
    }
}
