namespace Kestal.Pools;

/// <summary>
/// The empty base of the framework's pools. Nothing in the framework or the game uses this family (the game pools its
/// interface with its own pool); it keeps its original shape, in which nothing is ever given back.
/// </summary>
public class Pool
{
}
