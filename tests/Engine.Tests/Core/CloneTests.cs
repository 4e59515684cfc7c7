/*
 * Checks what Instantiate does with a tree of objects: references into the tree must point into
 * the copy, references out of it must stay, and collections must not be shared. Holder carries a
 * field for each of these cases and counts its own Awake calls, while Screen counts the calls of a
 * button listener. Some tests clone objects living in the scene; others register a factory with
 * Templates and clone what Get returns.
 */
using Engine;

namespace Engine.Tests;

public class CloneTests : EngineTestBase
{
    /// <summary>
    /// awakeCount is a public field like the others, so a clone starts with the source's count and
    /// adds its own Awake to it.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public Transform? inside;
        public GameObject? outside;
        public Holder? self;
        public List<int> numbers = new();
        public Transform[] parts = Array.Empty<Transform>();
        public int awakeCount;
        protected override void Awake() => awakeCount++;
    }

    public sealed class Screen : Behaviour
    {
        public int presses;
        public void Press() => presses++;
    }

    [Fact]
    public void A_listener_bound_to_the_template_s_own_object_calls_the_copy_s_object_and_other_listeners_stay()
    {
        var outsider = new GameObject("outsider").AddComponent<Screen>();
        int lambdaCalls = 0;
        var template = new GameObject("Window");
        var screen = template.AddComponent<Screen>();
        var button = new GameObject("Button");
        button.transform.SetParent(template.transform, false);
        var click = button.AddComponent<Engine.UI.Button>();
        click.onClick.AddListener(screen.Press);
        click.onClick.AddListener(outsider.Press);
        // The lambda's target is a closure, not an object of the tree, so the copy calls the very
        // same one.
        click.onClick.AddListener(() => lambdaCalls++);
        template.SetActive(false);

        var copy = EngineObject.Instantiate(template);
        // The template was switched off before cloning, so the copy is inactive too; true makes
        // the search include inactive objects.
        copy.GetComponentInChildren<Engine.UI.Button>(true)!.onClick.Invoke();

        Assert.Equal(1, copy.GetComponent<Screen>()!.presses);
        Assert.Equal(0, screen.presses);
        Assert.Equal(1, outsider.presses);
        Assert.Equal(1, lambdaCalls);
        // The template keeps its own binding.
        click.onClick.Invoke();
        // The count goes from 0 to 1 only now, which shows that cloning did not redirect the
        // template's own listener.
        Assert.Equal(1, screen.presses);
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_tree_and_keeps_the_rest()
    {
        var outsider = new GameObject("outsider");
        Templates.Register("Figure", () =>
        {
            var root = new GameObject("Figure");
            var arm = new GameObject("Arm");
            arm.transform.SetParent(root.transform, false);
            arm.transform.localPosition = new Vector3(1, 0, 0);
            var h = root.AddComponent<Holder>();
            h.inside = arm.transform;
            h.outside = outsider;
            h.self = h;
            h.numbers.Add(7);
            // The same transform as in inside, so that the test can check that an array element
            // and a plain field are redirected to the same copied object.
            h.parts = new[] { arm.transform };
            return root;
        });
        var template = Templates.Get("Figure")!;
        Assert.Equal(0, template.GetComponent<Holder>()!.awakeCount); // templates never wake

        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        var a = EngineObject.Instantiate(template, parent);
        var b = EngineObject.Instantiate(template);
        var ha = a.GetComponent<Holder>()!;
        var hb = b.GetComponent<Holder>()!;

        Assert.Equal("Figure(Clone)", a.name);
        Assert.Same(a.transform.Find("Arm"), ha.inside);
        Assert.Same(ha, ha.self);
        Assert.Same(outsider, ha.outside);
        Assert.Same(ha.inside, ha.parts[0]);
        Assert.Equal(1, ha.awakeCount);
        // The parent's 10 plus the arm's local 1: the clone keeps its local placement under the
        // new parent.
        Assert.Equal(new Vector3(11, 0, 0), ha.inside!.position);

        // Changed only after both clones exist, so a shared list would show the 8 in hb as well.
        ha.numbers.Add(8);
        Assert.Equal(new[] { 7 }, hb.numbers); // lists are copied, not shared
        Assert.NotSame(ha.parts, hb.parts);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        var go = new GameObject("src");
        var h = go.AddComponent<Holder>();
        // Passing a component clones its whole game object; the position is applied to that
        // object's transform.
        var copy = EngineObject.Instantiate(h, new Vector3(3, 4, 0), Quaternion.identity);
        Assert.NotSame(h, copy);
        Assert.Equal(new Vector3(3, 4, 0), copy.transform.position);
        Assert.Equal(2, copy.awakeCount); // fields are copied as they stand (1), then the copy wakes
    }

    [Fact]
    public void An_inactive_template_clones_inactive_and_wakes_on_activation()
    {
        Templates.Register("Sleeper", () =>
        {
            var go = new GameObject("Sleeper");
            go.AddComponent<Holder>();
            go.SetActive(false);
            return go;
        });
        var clone = EngineObject.Instantiate(Templates.Get("Sleeper")!);
        Assert.False(clone.activeSelf);
        // Neither the template nor the inactive clone has woken, so the count is still 0 and the
        // activation below accounts for the single Awake.
        Assert.Equal(0, clone.GetComponent<Holder>()!.awakeCount);
        clone.SetActive(true);
        Assert.Equal(1, clone.GetComponent<Holder>()!.awakeCount);
    }
}
