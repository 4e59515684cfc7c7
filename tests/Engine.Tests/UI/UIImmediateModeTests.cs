/*
 * Checks the immediate-mode controls, which are drawn and read by calling GUI functions from
 * OnGUI. Each test passes its drawing code to Make, which runs it through a Panel, and then sends
 * taps or typed text and steps the host. Control state lives in the Panel between frames, because
 * the GUI calls take the current value and return the new one.
 */
using Engine;
using Engine.IMGUI;

namespace Engine.Tests;

public sealed class UIImmediateModeTests : UIFixture
{
    sealed class Panel : Behaviour
    {
        public Func<Panel, bool>? draw;
        public int clicks;
        public bool on;
        public string field = "";
        protected override void OnGUI()
        {
            // Only a draw function that returns true counts as a click. With none set the result
            // is null, which is not equal to true.
            if (draw?.Invoke(this) == true) clicks++;
        }
    }

    Panel Make(Func<Panel, bool> draw)
    {
        var p = new GameObject("Panel").AddComponent<Panel>();
        p.draw = draw;
        // One frame runs before any input, so the controls have been laid out by OnGUI when the
        // first tap arrives.
        host.Step();
        return p;
    }

    // Immediate-mode rects count from the top-left; pointers from the bottom-left.
    static Vector2 Screen(float x, float yFromTop) => new(x, 960f - yFromTop);

    [Fact]
    public void A_button_clicks_once_on_release_inside_and_not_when_released_outside()
    {
        var p = Make(_ => GUI.Button(new Rect(0f, 0f, 100f, 50f), "OK"));
        Tap(Screen(50f, 25f));
        Assert.Equal(1, p.clicks);

        // The press starts on the button but ends far outside it, so the count must stay at 1 from
        // the tap before.
        host.input.PointerDown(0, Screen(50f, 25f));
        host.Step();
        host.input.PointerMove(0, Screen(300f, 300f));
        host.Step();
        host.input.PointerUp(0);
        host.Step();
        Assert.Equal(1, p.clicks);

        // GUI.enabled is static, so the finally block must restore it or later tests would run
        // with their controls switched off.
        GUI.enabled = false;
        try
        {
            Tap(Screen(50f, 25f));
            Assert.Equal(1, p.clicks);
        }
        finally
        {
            GUI.enabled = true;
        }
    }

    [Fact]
    public void Toggles_flip_and_text_fields_edit_while_they_have_the_keyboard()
    {
        var p = Make(self =>
        {
            self.on = GUI.Toggle(new Rect(0f, 0f, 100f, 40f), self.on, "Sound");
            self.field = GUI.TextField(new Rect(0f, 100f, 200f, 40f), self.field);
            return false;
        });
        Tap(Screen(10f, 10f));
        Assert.True(p.on);

        host.input.Type("abc");
        host.Step();
        Assert.Equal("", p.field); // not focused yet

        Tap(Screen(10f, 110f));
        // The characters apply in order: "debug" loses its g to the backspace, then "!" is added,
        // giving "debu!".
        host.input.Type("debug\b!");
        host.Step();
        Assert.Equal("debu!", p.field);
        // Return ends editing and is not inserted into the text, which is why the "zz" typed
        // afterwards has no effect.
        host.input.Type("\n");
        host.Step();
        host.input.Type("zz");
        host.Step();
        Assert.Equal("debu!", p.field);
    }

    [Fact]
    public void Labels_draw_each_line_and_a_style_with_no_font_size_still_shows_text()
    {
        // The style is a copy, so setting its size to 0 leaves the shared skin as it was.
        var style = new GUIStyle(GUI.skin.button) { fontSize = 0 };
        Make(_ =>
        {
            GUI.Label(new Rect(0f, 0f, 300f, 100f), "No ADS: True\nOverride debug: False");
            GUI.Box(new Rect(0f, 200f, 100f, 100f), "box", style);
            return false;
        });
        host.renderer.record = true;
        host.Step();
        var texts = host.renderer.records.FindAll(r => r.text is not null).ConvertAll(r => r.text!.Trim());
        // The label's line break produces two separate text draws, so three strings come from two
        // controls.
        Assert.Equal(new[] { "No ADS: True", "Override debug: False", "box" }, texts);
        // Drawing must cope with the zero without writing a replacement size back into the
        // caller's style.
        Assert.Equal(0, style.fontSize);
        Assert.Equal(14, GUIStyle.DefaultFontSize);
        Assert.True(host.renderer.drawCalls >= 1);
    }
}
