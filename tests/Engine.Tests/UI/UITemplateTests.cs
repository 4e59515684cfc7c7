/*
 * Checks that widgets cloned from a registered template keep their layout and act independently. A
 * factory registered under a name builds a row with an image, a button and a stretched label; the
 * test gets the template, clones it twice under a panel, gives each clone its own listener and
 * taps them in turn.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests;

public sealed class UITemplateTests : UIFixture
{
    [Fact]
    public void A_widget_template_cloned_under_a_panel_keeps_its_anchoring_and_shares_no_state()
    {
        Templates.Register("UI/Row", () =>
        {
            var row = new GameObject("Row");
            var rt = row.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
            rt.pivot = new Vector2(0.5f, 1f);
            rt.sizeDelta = new Vector2(200f, 40f);
            rt.anchoredPosition = new Vector2(0f, -10f);
            row.AddComponent<Image>();
            row.AddComponent<Button>();
            var label = new GameObject("Label").AddComponent<Text>();
            label.rectTransform.SetParent(rt, false);
            label.rectTransform.anchorMin = Vector2.zero;
            label.rectTransform.anchorMax = Vector2.one;
            label.rectTransform.sizeDelta = Vector2.zero;
            label.text = "row";
            return row;
        });
        MakeEventSystem();
        var canvas = MakeCanvas();
        var panel = MakeRect("Panel", canvas.transform, Vector2.zero, new Vector2(300f, 400f));
        var template = Templates.Get("UI/Row")!;

        var a = EngineObject.Instantiate(template, panel);
        var b = EngineObject.Instantiate(template, panel);
        var art = (RectTransform)a.transform;
        AssertNear(new Vector2(0f, -10f), art.anchoredPosition);
        // The panel is 400 high, so its top is at 200, and the row's pivot, at its own top, lies
        // 10 below that.
        AssertNear(new Vector2(0f, 190f), (Vector2)art.localPosition);
        AssertNear(new Vector2(200f, 40f), a.GetComponentInChildren<Text>()!.rectTransform.rect.size);

        int clicksA = 0, clicksB = 0;
        a.GetComponent<Button>()!.onClick.AddListener(() => clicksA++);
        b.GetComponent<Button>()!.onClick.AddListener(() => clicksB++);
        ((RectTransform)b.transform).anchoredPosition = new Vector2(0f, -100f);
        // The second row was moved before this step, as both clones start at the same place and a
        // tap could not tell them apart.
        host.Step();
        Assert.NotSame(a.GetComponent<Image>()!.GetMesh(), b.GetComponent<Image>()!.GetMesh());

        // Measured from the centre, the first row covers 150 to 190 and the second 60 to 100, so
        // taps at 170 and 80 hit the middle of one row each.
        Tap(Centre + new Vector2(0f, 200f - 10f - 20f));
        Assert.Equal((1, 0), (clicksA, clicksB));
        Tap(Centre + new Vector2(0f, 200f - 100f - 20f));
        Assert.Equal((1, 1), (clicksA, clicksB));
        // Listeners added to the clones must not reach the template, or later clones could start
        // with them.
        Assert.Equal(0, template.GetComponent<Button>()!.onClick.listenerCount);
    }
}
