using Engine;

namespace Kestal.Pools;

/// <summary>The base of pooled objects; a component, so that templates can carry it. No pool calls the hooks.</summary>
public class PoolObject : Behaviour
{
    public virtual void OnCreate() { }
    public virtual void OnGet() { }
    public virtual void OnReturn() { }
}
