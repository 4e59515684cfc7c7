/*
 * Checks popups: their entrance animation, the shared veil, the button sound and which popup
 * counts as current. Make builds hidden popups on a canvas, OpenPopUp shows one and makes it
 * current, and PopUpManager.ClosePopUp or the back button closes the current one. The manager
 * holds that popup in static state, which is why it is reset both before and after each test.
 * Sounds are counted through a small audio table written to the test folder.
 */
using Engine;
using Engine.UI;
using Game.PopUps;
using Game.Sound;
using Image = Engine.UI.Image;

namespace Game.Tests.Fx;

public sealed class FxPopUpTests : GameTestBase
{
    readonly Transform m_canvas;
    readonly Image m_veil;
    readonly VexaAudio m_audio;

    public FxPopUpTests()
    {
        PopUpManager.ResetForTests();
        // A table whose "button" takes a voice each time, so the raises can be counted.
        Directory.CreateDirectory(Path.Combine(folder, "VexaAudio"));
        File.WriteAllText(Path.Combine(folder, "VexaAudio", "data.json"),
            "{\"triggers\": [\"button\"], \"sounds\": [{\"namet\": \"button\", \"version\": 1, \"cancel\": true, \"triggers\": [{\"trigger\": \"button\"}]}]}");
        // Must be set before the VexaAudio component is added, because the table is already read
        // by the next statements.
        Resources.root = folder;
        m_audio = new GameObject("Audio").AddComponent<VexaAudio>();
        // The table names no clip, so one is supplied here for the voices to play.
        m_audio.data!.sounds[0].clip = AudioClip.Create("button", 48000 * 5, 1, 48000);
        m_canvas = new GameObject("Canvas").AddComponent<Canvas>().transform;
        m_veil = new GameObject("Veil").AddComponent<Image>();
        m_veil.transform.SetParent(m_canvas, false);
        m_veil.gameObject.SetActive(false);
        var manager = new GameObject("PopUps").AddComponent<PopUpManager>();
        manager.popUpVeil = m_veil;
    }

    public override void Dispose()
    {
        // Clears the static current popup before the base class tears down the objects it points
        // to.
        PopUpManager.ResetForTests();
        base.Dispose();
    }

    GenericPopUp Make(string name, AnimationCurve? curve = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(m_canvas, false);
        var popUp = go.AddComponent<GenericPopUp>();
        popUp.animationDuration = 0.5f;
        if (curve is not null)
            popUp.inCurve = curve;
        // Starts hidden, so that a popup seen active was opened by the test.
        go.SetActive(false);
        return popUp;
    }

    /// <summary>
    /// Counts voices, which equals the number of raises only while each raise takes a new one.
    /// </summary>
    int Buttons => m_audio.sounds[0].instances.Count;

    /// <summary>
    /// The scale is 0.9 plus 0.2 times the curve, held at 1.1: an end value of 0.5 gives 1.0, 1
    /// gives 1.1, and 1.5 would give 1.2 but stops at 1.1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1.1f)]
    [InlineData(1.5f, 1.1f)]
    public void The_entrance_scales_from_0_9_along_the_curve_on_real_time_and_never_past_1_1(float end, float scale)
    {
        var popUp = Make("Settings", AnimationCurve.Linear(0f, 0f, 1f, end));
        // Stops game time, so the entrance can only advance on real time, as it must while the
        // game is paused.
        Time.timeScale = 0f;

        popUp.OpenPopUp();
        Assert.Equal(0.9f, popUp.transform.localScale.x, 4);
        // About 0.25 s, half of the 0.5 s entrance; the 16 further steps carry it past the end,
        // where prog goes back to its idle value of -1.
        host.Step(15);
        Assert.True(popUp.prog is > 0f and < 1f);
        host.Step(16);

        Assert.Equal(-1f, popUp.prog);
        Assert.Equal(scale, popUp.transform.localScale.x, 3);
        Assert.True(m_veil.gameObject.activeSelf);
        Assert.Equal(popUp.endVeilColor.a, m_veil.color.a, 3);
        Assert.Equal(1, Buttons);
        Assert.Same(popUp, PopUpManager.actualOpenPopUp);
    }

    [Fact]
    public void Closing_the_popup_opened_over_another_leaves_the_first_shown_with_no_popup_current()
    {
        var a = Make("A");
        var b = Make("B");
        a.OpenPopUp();
        host.Step(40);
        b.OpenPopUp();
        Assert.Same(b, PopUpManager.actualOpenPopUp);
        host.Step(40);

        // The popup is hidden within the call, with no frames needed. The manager remembers only
        // one popup, so A does not become current again.
        PopUpManager.ClosePopUp();

        Assert.False(b.gameObject.activeSelf);
        Assert.True(a.gameObject.activeSelf);
        Assert.Null(PopUpManager.actualOpenPopUp);
        // The shared veil went with B.
        Assert.False(m_veil.gameObject.activeSelf);

        // Nothing is current, so a second close reaches no popup: A stays.
        PopUpManager.ClosePopUp();
        Assert.True(a.gameObject.activeSelf);
        // One sound for each of the two openings; the closes add none.
        Assert.Equal(2, Buttons);
    }

    [Fact]
    public void The_back_button_closes_only_the_current_popup()
    {
        var a = Make("A");
        var b = Make("B");
        a.OpenPopUp();
        b.OpenPopUp();

        // The key press is set for the coming frame, so it is seen only once the host steps. B was
        // opened with no frame after A, and still only B closes.
        host.input.PressKey(KeyCode.Escape, Time.frameCount + 1);
        host.Step(3);

        Assert.False(b.gameObject.activeSelf);
        Assert.True(a.gameObject.activeSelf);
        Assert.Null(PopUpManager.actualOpenPopUp);
    }
}
