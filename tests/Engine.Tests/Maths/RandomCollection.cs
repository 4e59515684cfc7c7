namespace Engine.Tests;

/// <summary>Runs the tests that reseed the shared random stream on their own, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RandomCollection
{
    public const string Name = "Engine.Random";
}
