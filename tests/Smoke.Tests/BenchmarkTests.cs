using System.Xml.Linq;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>The benchmarks measure, and never share the machine with, the timed screenshots of the window tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BenchmarkCollection
{
    public const string Name = "Benchmarks";
}

/// <summary>
/// Every benchmark under bench/ still builds and runs: its quick pass must finish cleanly. The figures it prints are
/// kept in the test output and never judged here.
/// </summary>
[Collection(BenchmarkCollection.Name)]
public sealed class BenchmarkTests : AppTestBase
{
    static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(5);

    public BenchmarkTests(ITestOutputHelper _output)
        : base(_output, "smoke-bench-")
    {
    }

    /// <summary>Every folder of bench/ holding a project, so a benchmark added later is run too.</summary>
    public static TheoryData<string> Benchmarks()
    {
        var data = new TheoryData<string>();
        foreach (string dir in Directory.GetDirectories(Path.Combine(RepoPaths.root, "bench")).Order(StringComparer.Ordinal))
        {
            if (Directory.GetFiles(dir, "*.csproj").Length > 0)
                data.Add(Path.GetFileName(dir));
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Benchmarks))]
    public void Each_benchmark_runs_its_quick_pass(string _name)
    {
        string folder = Path.Combine("bench", _name);
        string dll = BuiltProgram(folder);
        if (UsesTheDevice(folder) && !SoundServer.answers)
        {
            m_output.WriteLine(SoundServer.SkipReason);
            Skip.If(true, SoundServer.SkipReason);
        }

        var run = AppRunner.Run("dotnet", [dll, "--quick"], env => AppRunner.OwnFolders(env, m_home), s_timeout);

        m_output.WriteLine(run.output);
        Assert.False(run.timedOut, $"{_name} --quick did not finish within {s_timeout.TotalMinutes} minutes");
        Assert.True(run.exitCode == 0, $"{_name} --quick exited with {run.exitCode}:\n{run.output}");
    }

    /// <summary>The program a benchmark's project builds in this configuration: its assembly name, else the project's.</summary>
    static string BuiltProgram(string _folder)
    {
        string project = Project(_folder);
        var name = XDocument.Load(project).Descendants("AssemblyName").Select(e => e.Value.Trim()).FirstOrDefault();
        string dll = Path.Combine(RepoPaths.Output(_folder), (name ?? Path.GetFileNameWithoutExtension(project)) + ".dll");
        Assert.True(File.Exists(dll), $"{_folder} is not built ({dll} is missing): is its project in Game.sln?");
        return dll;
    }

    static string Project(string _folder) => Directory.GetFiles(Path.Combine(RepoPaths.root, _folder), "*.csproj").Single();

    /// <summary>Benchmarks on the Raylib backend open the audio device.</summary>
    static bool UsesTheDevice(string _folder) =>
        File.ReadAllText(Project(_folder)).Contains("Engine.Raylib.csproj", StringComparison.Ordinal);
}

/// <summary>Whether a sound server answers (PulseAudio, or PipeWire speaking its protocol), asked once with pactl.</summary>
internal static class SoundServer
{
    public const string SkipReason =
        "No sound server answers (pactl info failed): start PulseAudio with a null sink (see bench/AudioBench/README.md).";

    static readonly Lazy<bool> s_answers = new(Ask);

    public static bool answers => s_answers.Value;

    static bool Ask()
    {
        try
        {
            var run = AppRunner.Run("pactl", ["info"], null, TimeSpan.FromSeconds(10));
            return !run.timedOut && run.exitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // no pactl: nothing to ask
        }
    }
}
