namespace Engine;

/// <summary>Handle of a running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Routine? routine;
    internal Coroutine(Routine? routine) => this.routine = routine;

    public bool isRunning => routine is { finished: false };
}
