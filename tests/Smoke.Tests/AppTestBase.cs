using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>
/// A test that runs the real program: a fresh home folder per test (kept for a look when a test fails), and the
/// checks every finished run must pass. The program runs in a child process: this process starts no engine.
/// </summary>
public abstract class AppTestBase : TestBase
{
    protected readonly ITestOutputHelper m_output;

    protected AppTestBase(ITestOutputHelper _output, string _prefix)
        : base(_prefix, _startHost: false)
    {
        m_output = _output;
    }

    protected string m_home => folder;

    /// <summary>Set while a test runs, cleared when it passed: a failed test's home folder stays.</summary>
    protected bool m_keep
    {
        get => keepFolder;
        set => keepFolder = value;
    }

    /// <summary>Runs the program in this test's home folder and checks that it finished in time and cleanly.</summary>
    internal AppRun RunToEnd(params string[] _args) => Finished(AppRunner.RunApp(m_home, _args));

    /// <summary>Logs a run's output and checks that it finished in time with exit code 0.</summary>
    internal AppRun Finished(AppRun _run)
    {
        m_output.WriteLine(_run.output);
        Assert.False(_run.timedOut, $"The app did not finish within {AppRunner.Timeout.TotalSeconds} s");
        Assert.True(_run.exitCode == 0, $"Exit code {_run.exitCode}:\n{_run.output}");
        return _run;
    }
}
