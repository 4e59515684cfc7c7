/*
 * Walks the consent dialog through its buttons and checks what Legal has recorded afterwards. Show
 * registers the template, instantiates a copy and runs one frame without game time; Press then
 * invokes a button's listeners directly, with no pointer involved. The answers live in static
 * state on Legal, while Consent.onEnded is a static callback that the test using it has to clear.
 */
using Engine;
using Engine.UI;
using Kestal;

namespace Services.Tests;

public sealed class ConsentDialogTests : ServicesTestBase
{
    Consent Show()
    {
        ConsentDialog.Register();
        var template = Templates.Get(ConsentDialog.path);
        Assert.NotNull(template);
        Assert.NotNull(template!.GetComponent<Consent>());
        var dialog = EngineObject.Instantiate(template);
        host.Step(0f);
        return dialog.GetComponent<Consent>()!;
    }

    /// <summary>
    /// Inactive children are searched too, so a button on a hidden step is found and can be invoked
    /// as well.
    /// </summary>
    static void Press(Consent _dialog, string _button)
    {
        var button = _dialog.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.name == _button);
        Assert.True(button != null, "no button " + _button);
        button!.onClick.Invoke();
    }

    [Theory]
    [InlineData(new[] { "Less16" }, Legal.LegalState.min, false)]
    [InlineData(new[] { "More16", "Yes" }, Legal.LegalState.yes, true)]
    [InlineData(new[] { "More16", "No" }, Legal.LegalState.no, false)]
    public void The_buttons_record_the_answer_and_close_the_dialog(string[] _presses, Legal.LegalState _state, bool _consented)
    {
        Main.data.legal = Main.data.showConsent = true;
        int ended = 0;
        Consent.onEnded = () => ended++;
        try
        {
            var dialog = Show();
            // The game object is fetched while the dialog is alive, so that its destruction can be
            // checked at the end.
            var go = dialog.gameObject;
            Assert.True(dialog.step1!.activeSelf);
            Assert.False(dialog.step2!.activeSelf);
            // Covers each press but the last, which must only move on to step 2 without recording
            // an answer. For "Less16" alone the loop does not run, as that single press already
            // ends the dialog.
            for (int i = 0; i < _presses.Length - 1; i++)
            {
                Press(dialog, _presses[i]);
                host.Step(0f);
                Assert.False(dialog.step1.activeSelf);
                Assert.True(dialog.step2.activeSelf);
                Assert.Equal(0, ended);
                Assert.False(Legal.askedFirst!.content);
            }
            Press(dialog, _presses[^1]);
            host.Step(0f);
            Assert.Equal(_state, Legal.state);
            Assert.Equal(_consented, Legal.consented);
            Assert.True(Legal.askedFirst!.content);
            Assert.Equal(1, ended);
            Assert.False(go);
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave this test's counter
            // attached for later tests.
            Consent.onEnded = null;
        }
    }

    [Fact]
    public void Each_copy_is_labelled_from_the_dialog_texts_and_binds_its_own_buttons()
    {
        Legal.Initialize();
        // Seven parts separated by "|" fill the seven labels in order, which the comparison with
        // first.texts below checks.
        Legal.consentText!.SetValue("Age?|Young|Old|Count?|Sure|Nope|Policy");
        var first = Show();
        var second = Show();
        Assert.Equal(["Age?", "Young", "Old", "Count?", "Sure", "Nope", "Policy"], first.texts.Select(t => t.text));
        Assert.All(first.texts, t => Assert.Contains(t, first.GetComponentsInChildren<Text>(true)));
        Assert.Same(first.step2!.GetComponent<RectTransform>(), first.step2Layout);

        // Only the second copy is pressed: the first must stay on step 1, which shows that the
        // buttons are bound per copy. The template itself must end with no listeners.
        Press(second, "More16");
        host.Step(0f);
        Assert.True(first.step1!.activeSelf);
        Assert.True(second.step2!.activeSelf);
        Assert.Equal(0, Templates.Get(ConsentDialog.path)!.GetComponentsInChildren<Button>(true).Sum(b => b.onClick.listenerCount));
    }

    [Fact]
    public void A_privacy_address_that_is_not_http_is_refused_with_a_log_line_and_the_dialog_stays()
    {
        Main.data.privacyURL = "file:///etc/passwd";
        var dialog = Show();
        Press(dialog, "More16");
        Press(dialog, "Privacy");
        host.Step(0f);
        Assert.True(Logged("the privacy address is not http(s)"));
        Assert.True(dialog.gameObject);
        // Opening the policy is not an answer, so the question still counts as unasked.
        Assert.False(Legal.askedFirst!.content);
    }
}
