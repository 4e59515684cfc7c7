/*
 * Drives toggles, buttons, sliders, input fields and drop-downs as a user would, and checks their
 * values, their events and what they show. A test builds a control on its own canvas, attaches
 * listeners that record calls, then sends input through Tap or host.input. Input tests create an
 * event system first and call host.Step once before the first pointer input. Later steps let
 * queued input and visual changes take effect before they are asserted.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests;

public sealed class UIControlTests : UIFixture
{
    /// <summary>
    /// The button tests read targetGraphic without assigning it, so they rely on the control
    /// picking up the image on its own object.
    /// </summary>
    T Control<T>(string name, Vector2 size) where T : Selectable, new()
    {
        var canvas = MakeCanvas();
        var img = MakeImage(name, canvas.transform, Vector2.zero, size);
        return img.gameObject.AddComponent<T>();
    }

    [Fact]
    public void A_toggle_set_silently_raises_nothing_and_a_tap_flips_it_once()
    {
        MakeEventSystem();
        var toggle = Control<Toggle>("Toggle", new Vector2(100f, 100f));
        var check = MakeImage("Check", toggle.transform, Vector2.zero, new Vector2(50f, 50f));
        toggle.graphic = check;
        var events = new List<bool>();
        toggle.onValueChanged.AddListener(events.Add);

        // The silent setter still updates the check graphic; it only leaves out the event.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
        Assert.Empty(events);

        // Assigning the value already held is no change, so even the notifying setter stays quiet.
        toggle.isOn = false;
        Assert.Empty(events);

        host.Step();
        Tap(Centre);
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
        Assert.Equal(new[] { true }, events);
    }

    [Fact]
    public void Button_listeners_are_added_and_removed_and_a_disabled_button_ignores_taps()
    {
        MakeEventSystem();
        var button = Control<Button>("Button", new Vector2(100f, 100f));
        int a = 0, b = 0;
        // Kept in a variable because RemoveListener needs an equal delegate, which a second lambda
        // with the same body need not be.
        Action countA = () => a++;
        button.onClick.AddListener(countA);
        button.onClick.AddListener(() => b++);
        button.onClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        host.Step();

        Tap(Centre);
        Assert.Equal((1, 1), (a, b));
        Assert.Contains(Errors, e => e.Contains("listener fault")); // logged, the others still ran

        button.onClick.RemoveListener(countA);
        Tap(Centre);
        Assert.Equal((1, 2), (a, b));

        button.interactable = false;
        Tap(Centre);
        Assert.Equal((1, 2), (a, b));
        // The disabled tint is applied during a step, not by the interactable setter alone.
        host.Step();
        Assert.Equal(button.colors.disabledColor, button.targetGraphic!.tint);

        button.interactable = true;
        button.onClick.RemoveAllListeners();
        Tap(Centre);
        Assert.Equal((1, 2), (a, b));
    }

    [Fact]
    public void Pressing_tints_or_swaps_the_sprite_and_release_restores_it()
    {
        MakeEventSystem();
        var button = Control<Button>("Button", new Vector2(100f, 100f));
        var pressed = Sprite.Create(new Texture2D(4, 4, "pressed"), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        host.Step();
        // Press and release are sent separately with a step between them, so the held state can be
        // seen; Tap would pass straight through it.
        host.input.PointerDown(0, Centre);
        host.Step();
        Assert.Equal(button.colors.pressedColor, button.targetGraphic!.tint);
        host.input.PointerUp(0);
        host.Step();
        Assert.Equal(button.colors.normalColor, button.targetGraphic.tint);

        button.transition = Selectable.Transition.SpriteSwap;
        button.spriteState = new SpriteState { pressedSprite = pressed };
        host.input.PointerDown(0, Centre);
        host.Step();
        // The swap goes into overrideSprite and leaves the image's own sprite alone, so release
        // only has to clear the override.
        Assert.Same(pressed, ((Image)button.targetGraphic).overrideSprite);
        host.input.PointerUp(0);
        host.Step();
        Assert.Null(((Image)button.targetGraphic).overrideSprite);
    }

    /// <summary>
    /// In turn: 12 is cut to the maximum, -1 is raised to the minimum, 3.6 rounds to 4, and a range
    /// of zero width holds its single value.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -1f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(5f, 5f, false, 7f, 5f)]
    public void A_slider_clamps_and_rounds_its_value(float min, float max, bool whole, float set, float expected)
    {
        var slider = Control<Slider>("Slider", new Vector2(200f, 20f));
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        slider.value = set;
        Assert.Equal(expected, slider.value, 4);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_shows_its_value_in_the_fill()
    {
        MakeEventSystem();
        var slider = Control<Slider>("Slider", new Vector2(200f, 20f));
        var fill = MakeRect("Fill", slider.transform, Vector2.zero, Vector2.zero);
        slider.fillRect = fill;
        // The range is widened before the value is set, so 50 is not clamped and lands halfway,
        // giving the fill an anchor of 0.5.
        slider.maxValue = 100f;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.SetValueWithoutNotify(50f);
        Assert.Empty(seen);
        Assert.Equal(new Vector2(0.5f, 1f), fill.anchorMax);
        host.Step();

        // The slider is 200 wide and centred, so 50 right of centre is 150 of 200, or 75 on the 0
        // to 100 range.
        host.input.PointerDown(0, Centre + new Vector2(50f, 0f));
        host.Step();
        Assert.Equal(75f, slider.value, 2);
        // This point is 200 beyond the left end. The drag keeps hold outside the control and the
        // value clamps to 0.
        host.input.PointerMove(0, Centre + new Vector2(-300f, 0f));
        host.Step();
        Assert.Equal(0f, slider.value, 2);
        host.input.PointerUp(0);
        host.Step();
        Assert.Equal(new[] { 75f, 0f }, seen);

        slider.interactable = false; // a progress bar: the pointer does nothing
        Tap(Centre + new Vector2(100f, 0f));
        Assert.Equal(0f, slider.value, 2);
    }

    [Fact]
    public void An_input_field_takes_typing_up_to_its_limit_and_ends_the_edit_with_a_write_back()
    {
        MakeEventSystem();
        var field = Control<InputField>("Field", new Vector2(200f, 40f));
        var label = new GameObject("Label").AddComponent<Text>();
        label.transform.SetParent(field.transform, false);
        field.textComponent = label;
        field.characterLimit = 5;
        field.contentType = InputField.ContentType.DecimalNumber;
        var ended = new List<string>();
        field.onEndEdit.AddListener(t =>
        {
            ended.Add(t);
            // The listener writes to the field while the edit is ending, and its text must win
            // over the typed one. Invariant culture keeps the point a decimal separator on every
            // machine.
            field.text = float.Parse(t, System.Globalization.CultureInfo.InvariantCulture) > 1f ? "1" : t;
        });
        host.Step();

        Tap(Centre);
        Assert.True(field.isFocused);
        // The letter and the second point are refused, leaving 1.577. That is exactly five
        // characters, so refused ones do not use up the limit.
        host.input.Type("1x.5.77");
        host.Step();
        Assert.Equal("1.577", field.text);
        host.input.Type("\b\b");
        host.Step();
        Assert.Equal("1.5", field.text);
        // The caret is drawn into the label only while the field has focus and never becomes part
        // of its text.
        Assert.Equal("1.5|", label.text);

        host.input.Type("\n");
        host.Step();
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "1.5" }, ended);
        Assert.Equal("1", field.text);
        Assert.Equal("1", label.text);
    }

    /// <summary>
    /// The second tap lands 120 below the centre: 20 to the lower edge, 80 past two rows, and 20 to
    /// the middle of the third.
    /// </summary>
    [Fact]
    public void A_drop_down_opens_its_list_and_a_choice_sets_the_value()
    {
        MakeEventSystem();
        var dropdown = Control<Dropdown>("Dropdown", new Vector2(200f, 40f));
        var caption = new GameObject("Caption").AddComponent<Text>();
        caption.transform.SetParent(dropdown.transform, false);
        dropdown.captionText = caption;
        dropdown.AddOptions(new List<string> { "Easy", "Normal", "Hard" });
        var changes = new List<int>();
        dropdown.onValueChanged.AddListener(changes.Add);
        Assert.Equal("Easy", caption.text);
        host.Step();

        Tap(Centre);
        Assert.True(dropdown.isExpanded);
        // The list opens under the drop-down, one 40-high row per option: the third row's centre.
        Tap(Centre - new Vector2(0f, 20f + 40f * 2 + 20f));
        host.Step();
        Assert.False(dropdown.isExpanded);
        Assert.Equal(2, dropdown.value);
        Assert.Equal("Hard", caption.text);
        Assert.Equal(new[] { 2 }, changes);

        // An index past the end is cut to the last option, 2. That is already selected, so no
        // second change is recorded.
        dropdown.value = 7;
        Assert.Equal(2, dropdown.value);
        dropdown.SetValueWithoutNotify(0);
        Assert.Equal(new[] { 2 }, changes);
        Assert.Equal("Easy", caption.text);
    }
}
