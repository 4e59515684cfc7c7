/*
 * Checks the pool for UI objects: taking, giving back, preloading and refusing what it does not
 * own. The constructor sets up the static pool under a fresh root and registers an empty "Cell"
 * template from which instances are made. Instances are told apart by identity, and the child
 * count of m_ui shows how many were made.
 */
using Engine;
using Game.Pool;

namespace Game.Tests.Fx;

public sealed class FxPoolTests : GameTestBase
{
    readonly Transform m_ui;
    readonly GameObject m_template;

    public FxPoolTests()
    {
        var root = new GameObject("Director");
        m_ui = new GameObject("UIPool").transform;
        m_ui.SetParent(root.transform, false);
        ObjectPool.Initialize(root.transform, m_ui);
        Templates.Register("Fx/Cell", static () => new GameObject("Cell"));
        m_template = Templates.Get("Fx/Cell")!;
    }

    [Fact]
    public void A_given_back_instance_is_parked_and_taken_again_before_a_new_one_is_made()
    {
        var a = ObjectPool.GetUIObject(m_template);
        var b = ObjectPool.GetUIObject(m_template);
        Assert.NotSame(a, b);
        // Moves and scales one instance and turns the other, so that the checks below can tell a
        // real reset from values that never changed.
        a.transform.SetParent(null, false);
        a.transform.localScale = new Vector3(3f, 3f, 3f);
        b.transform.rotation = Quaternion.Euler(0f, 0f, 45f);

        ObjectPool.ReturnUIPrefab(a);

        Assert.False(a.activeSelf);
        Assert.Same(m_ui, a.transform.parent);
        Assert.Equal(new Vector3(20f, 20f, 0f), a.transform.position);
        Assert.Equal(Vector3.one, a.transform.localScale);
        // The rotation is the template's, not that of the newest instance, which its user turned.
        Assert.Equal(0f, a.transform.rotation.eulerAngles.z, 3);
        // The parked instance comes back active, and before a third is made.
        var again = ObjectPool.GetUIObject(m_template);
        Assert.Same(a, again);
        Assert.True(again.activeSelf);
    }

    [Fact]
    public void Preloaded_instances_serve_the_first_takes()
    {
        ObjectPool.PreloadUIObject(m_template, 5);
        for (int i = 0; i < 5; i++)
            ObjectPool.GetUIObject(m_template);
        // Taking an instance leaves it under m_ui, so five children after five takes mean that
        // none was made beyond the preloaded ones. The sixth take has to make one.
        Assert.Equal(5, m_ui.childCount);

        ObjectPool.GetUIObject(m_template);
        Assert.Equal(6, m_ui.childCount);
    }

    [Fact]
    public void Foreign_and_null_objects_are_refused_without_harm_and_the_background_loading_ends_at_once()
    {
        var stranger = new GameObject("Stranger");
        ObjectPool.ReturnUIPrefab(null);
        ObjectPool.ReturnUIPrefab(stranger);

        // An object the pool did not make is left as it was, still active, and an error is logged.
        Assert.True(stranger.activeSelf);
        Assert.Contains(Errors, e => e.Contains("[POOL]", StringComparison.Ordinal));
        // A single call is enough to finish, as there is nothing to preload here.
        ObjectPool.Update();
        Assert.True(ObjectPool.finishedPreloadCharacters);
    }
}
