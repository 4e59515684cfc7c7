/*
 * Drives the album drop-down through its opening, choosing and closing, without a real scene.
 * Build assembles a list of three options and records chosen albums in m_selected; Open taps the
 * background and waits until the list is ready. Opening runs in two phases, first the list growing
 * and then the options fading in, and closing runs them in reverse. The tests step the host
 * between phases to see what is allowed in each.
 */
using Engine;
using Engine.UI;
using Game.Ui.Menus;

namespace Game.Tests.Menus;

public sealed class AlbumDropdownTests : GameTestBase
{
    UIPackManager m_pack = null!;
    readonly List<int> m_selected = new();

    /// <summary>
    /// Initialize comes last because it reads the options, their sizes and the label wired up
    /// before it.
    /// </summary>
    void Build()
    {
        InitGame();
        var go = new GameObject("Albums");
        go.AddComponent<Canvas>();
        m_pack = go.AddComponent<UIPackManager>();
        m_pack.dropdownRect = new GameObject("List").AddComponent<RectTransform>();
        m_pack.dropdownRect.sizeDelta = new Vector2(300f, 0f);
        m_pack.veil = new GameObject("Veil").AddComponent<Image>();
        m_pack.labelDropdown = new GameObject("Label").AddComponent<Text>();
        m_pack.dropdownOptions = new UIDropdownOption[3];
        for (int i = 0; i < 3; i++)
        {
            var o = new GameObject("Option" + i);
            var option = o.AddComponent<UIDropdownOption>();
            option.canvasGroup = o.AddComponent<CanvasGroup>();
            option.rectOption = o.AddComponent<RectTransform>();
            // Three options of 60 give the open list its height of 180.
            option.rectOption.sizeDelta = new Vector2(300f, 60f);
            option.button = o.AddComponent<Button>();
            option.optionLabel = new GameObject("Text").AddComponent<Text>();
            m_pack.dropdownOptions[i] = option;
        }
        m_pack.albumSelected = m_selected.Add;
        m_pack.Initialize();
    }

    void Open()
    {
        m_pack.BackgroundButton();
        // Both conditions are needed: the tween ends when the list has grown, but the options are
        // still fading in after that.
        Assert.True(host.StepUntil(() => !m_pack.fadeOptions && !m_pack.dropdownAnimation.CanRunTween(), 600));
    }

    [Fact]
    public void The_options_of_the_closed_list_take_no_taps_and_the_open_list_s_do()
    {
        // The closed list's options lie faded over the discs below the drop-down.
        Build();
        // A transparent option would still catch taps meant for what lies beneath it, so raycasts
        // are blocked only while the list is open.
        Assert.All(m_pack.dropdownOptions, o => Assert.False(o.canvasGroup!.blocksRaycasts));
        Open();
        Assert.All(m_pack.dropdownOptions, o => Assert.True(o.canvasGroup!.blocksRaycasts));
        m_pack.BackgroundButton();
        Assert.True(host.StepUntil(() => !m_pack.fadeOptions && !m_pack.dropdownAnimation.CanRunTween(), 600));
        Assert.All(m_pack.dropdownOptions, o => Assert.False(o.canvasGroup!.blocksRaycasts));
    }

    [Fact]
    public void Opening_grows_the_list_then_fades_the_options_in_one_after_another()
    {
        Build();
        Assert.Equal(180f, m_pack.totalSize);
        // Favourites comes last here although it is album 0, so an option's position is not its
        // album index.
        Assert.Equal(new[] { "Main Stage", "Night Shift", "Favourites" }, m_pack.dropdownOptions.Select(o => o.optionLabel!.text));

        m_pack.BackgroundButton();
        // A tap while the list grows does nothing.
        host.Step();
        m_pack.BackgroundButton();
        Assert.True(m_pack.isOpen);
        Assert.True(host.StepUntil(() => m_pack.fadeOptions, 600));
        Assert.Equal(180f, m_pack.dropdownRect!.sizeDelta.y, 2);
        // The first option has no delay and starts at once; the second waits 0.2 s.
        host.Step(6);
        Assert.True(m_pack.dropdownOptions[0].alpha > 0f);
        Assert.Equal(0f, m_pack.dropdownOptions[1].alpha);
        // A tap during the fade is ignored just as one during the growth is, so the list stays
        // open.
        m_pack.BackgroundButton();
        Assert.True(m_pack.isOpen);

        Assert.True(host.StepUntil(() => !m_pack.fadeOptions, 600));
        Assert.All(m_pack.dropdownOptions, o => Assert.True(o.button!.interactable));
        Assert.True(m_pack.veil!.gameObject.activeSelf);
    }

    [Fact]
    public void Choosing_an_option_selects_its_album_and_closes_from_the_last_option()
    {
        Build();
        Open();

        m_pack.dropdownOptions[2].SelectOption();

        // Option 2 is Favourites, so the album reported is 0 and not 2.
        Assert.Equal(new[] { 0 }, m_selected);
        Assert.False(m_pack.isOpen);
        host.Step(6);
        // Closing fades in the opposite order to opening: after six steps the last option has
        // begun to fade while the first is still opaque.
        Assert.True(m_pack.dropdownOptions[2].alpha < 1f);
        Assert.Equal(1f, m_pack.dropdownOptions[0].alpha);
        // The list shrinks only once the first option is transparent.
        Assert.True(host.StepUntil(() => m_pack.dropdownAnimation.CanRunTween(), 600));
        Assert.Equal(0f, m_pack.dropdownOptions[0].alpha);
        Assert.Equal(180f, m_pack.dropdownRect!.sizeDelta.y, 1);
        Assert.True(host.StepUntil(() => !m_pack.dropdownAnimation.CanRunTween(), 600));
        Assert.Equal(0f, m_pack.dropdownRect.sizeDelta.y, 2);
        Assert.False(m_pack.veil!.gameObject.activeSelf);
        Assert.All(m_pack.dropdownOptions, o => Assert.False(o.button!.interactable));
    }

    [Fact]
    public void An_option_of_a_closed_list_selects_nothing()
    {
        Build();
        // Called directly, past the button and its raycasts, so it is the list's own open state
        // that must refuse the choice.
        m_pack.SelectOption(1);
        Assert.Empty(m_selected);
    }

    [Fact]
    public void Parking_twice_keeps_the_first_remembered_position()
    {
        Build();
        m_pack.transform.position = new Vector3(1f, 2f, 0f);
        m_pack.SetPackDropdownOutOfView();
        // If a second call stored the position again, it would remember the parking place (20, 20,
        // 20) and the list could not return to (1, 2, 0).
        m_pack.SetPackDropdownOutOfView();
        Assert.Equal(new Vector3(20f, 20f, 20f), m_pack.transform.position);

        m_pack.SetPackDropwdonOnView();

        Assert.Equal(new Vector3(1f, 2f, 0f), m_pack.transform.position);
    }
}
