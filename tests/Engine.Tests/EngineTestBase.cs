using Tests.Shared;

namespace Engine.Tests;

/// <summary>A clean engine on a headless host for each test, with the log captured.</summary>
public abstract class EngineTestBase : TestBase
{
    protected EngineTestBase()
        : base("engine-tests-")
    {
    }
}
