/*
 * Checks which audio source the credits and the lobby bars follow, and at what tempo. The
 * constructor creates the sound player and a song preview with its own source, so each test has a
 * wrong source that could be picked. Menu() starts the menu loop and returns
 * UISongManager.menuAudioSource, and the tests compare that source with the one the pulsing
 * components hold. The last test goes further and computes the expected bar scale from the
 * playback position.
 */
using Engine;
using Game.Music;
using Game.Pool;
using Game.Sound;
using Game.Ui.Menus;

namespace Game.Tests.Menus;

/// <summary>The credits' pulse and the lobby's bars beat to the menu music, never to the song preview's source.</summary>
public sealed class MenuMusicTests : GameTestBase
{
    readonly AudioSource m_preview;

    public MenuMusicTests()
    {
        InitGame();
        UIController.ResetStatics();
        new GameObject("VexaAudio").AddComponent<VexaAudio>();
        VexaAudio.musicVolume = 1f;
        var preview = new GameObject("Preview").AddComponent<SongPreview>();
        m_preview = preview.gameObject.AddComponent<AudioSource>();
        preview.audioSource = m_preview;
    }

    /// <summary>
    /// FirstLaunchTutorial and UIController keep static state that the tests here change, so both
    /// are reset before the base class tears down.
    /// </summary>
    public override void Dispose()
    {
        FirstLaunchTutorial.ResetForTests();
        UIController.ResetStatics();
        base.Dispose();
    }

    /// <summary>
    /// Starts the menu loop and gives back its source. The frame step between the event and the
    /// read lets the sound player act on the event, so callers can use the source at once.
    /// </summary>
    AudioSource Menu()
    {
        VexaAudio.WEvent("music_loop", 0f, 1f, 1f);
        host.Step();
        var menu = UISongManager.menuAudioSource;
        Assert.NotNull(menu);
        return menu!;
    }

    [Fact]
    public void The_menu_music_is_the_first_voice_of_the_menu_sound()
    {
        var menu = Menu();
        Assert.NotSame(m_preview, menu);
        Assert.Equal("menu", VexaAudio.instance!.sounds[0].template.namet);
        Assert.Same(VexaAudio.instance.sounds[0].instances[0].source, menu);
        // A second read must give the same source, so looking it up does not start or pick another
        // voice.
        Assert.Same(menu, UISongManager.menuAudioSource);
    }

    [Fact]
    public void The_credits_pulse_on_the_menu_music_at_69_beats_a_minute()
    {
        var menu = Menu();
        ObjectPool.Initialize(new GameObject("Pool").transform, new GameObject("UIPool").transform);
        new GameObject("Footer").AddComponent<FooterController>();
        var ui = new GameObject("UIController").AddComponent<UIController>();
        ui.menuContainer = new GameObject("Menus").transform;
        var holder = new GameObject("Templates");
        // The inactive holder keeps the template's components from running, while the template's
        // own active flag stays set, so a copy made under the active menu container comes up
        // active.
        holder.SetActive(false);
        var template = new GameObject("Credits");
        template.transform.SetParent(holder.transform, false);
        var credits = template.AddComponent<UICreditController>();
        credits.syncScale = new GameObject("Pulse").AddComponent<AudioSyncScale>();
        credits.syncScale.transform.SetParent(template.transform, false);
        ui.creditMenuPrefab = template;

        UIController.ShowCredits(null);
        var shown = (UICreditController)UIController.actualMenus[^1];
        Assert.Same(menu, shown.syncScale!.audioSource);
        Assert.Equal(69, shown.syncScale.bpm);
        Assert.Equal(0.112f, shown.syncScale.offset);
    }

    /// <summary>
    /// The last value is the expected outcome and follows from _inSong alone: music plays in the
    /// rows where no song was started, whatever the tutorial flags are. Both fresh-install rows set
    /// _pastTutorial; a first launch that still has the tutorial ahead is not covered.
    /// </summary>
    [Theory]
    [InlineData("returning player", false, false, false, true)]
    [InlineData("fresh install started past the tutorial", true, true, false, true)]
    [InlineData("song started from the command line", false, false, true, false)]
    [InlineData("past the tutorial, song started from the command line", true, true, true, false)]
    public void The_lobby_a_launch_opens_on_plays_the_menu_music_and_beats_the_bars_to_it(string _case, bool _firstLaunch, bool _pastTutorial, bool _inSong, bool _music)
    {
        TutorialManager.Initialize();
        TutorialManager.loadFirstTutorial!.SetValue(_firstLaunch);
        FirstLaunchTutorial.pastTutorial = _pastTutorial;
        if (_inSong) UIController.uiState = UIState.Game;
        var carousel = new GameObject("Carousel").AddComponent<SongCarousel>();
        var bar = new GameObject("Bar").AddComponent<AudioSyncer>();
        // The bars must be on the carousel before OnLobbyStart, as that call is what hands them
        // the menu source.
        carousel.barSyncers = new[] { bar };

        FirstLaunchTutorial.OnLobbyStart(new GameObject("Lobby").AddComponent<UILobby>());
        host.Step();

        var voices = VexaAudio.instance!.sounds.First(e => e.template.namet == "menu").instances;
        // One enabled voice counts as playing. No voice at all and a disabled voice both count as
        // silent, so the song rows pass either way.
        Assert.True(_music == (voices.Count == 1 && voices[0].isSourceEnabled), _case + ": the menu music " + (_music ? "does not play" : "plays"));
        if (_music)
        {
            Assert.Same(UISongManager.menuAudioSource, bar.audioSource);
            Assert.True(bar.run, _case);
        }
    }

    [Fact]
    public void The_lobby_bars_go_back_to_the_menu_music_when_a_disc_stops_beating_them()
    {
        var menu = Menu();
        var carousel = new GameObject("Carousel").AddComponent<SongCarousel>();
        var bar = new GameObject("Bar").AddComponent<AudioSyncer>();
        carousel.barSyncers = new[] { bar };
        // Puts the bar on the preview at 64 beats, values unlike the menu's, so the checks after
        // RunMenuBars can't pass on leftovers.
        carousel.SetAudioBarSetup(true, 64, 0.05f, m_preview);
        Assert.Same(m_preview, bar.audioSource);

        UISongManager.RunMenuBars();
        Assert.Same(menu, bar.audioSource);
        Assert.Equal(69, bar.bpm);
        Assert.True(bar.run);
    }

    [Fact]
    public void A_lobby_bar_pulses_with_the_menu_music_s_own_time_not_the_preview_s()
    {
        var menu = Menu();
        // A clip with samples to count (the test's sound table has the menu music as a name only).
        menu.clip = AudioClip.Create("menu_loop", 44100 * 10, 2, 44100);
        menu.loop = true;
        menu.Play();
        // The menu music fades in over its first second; the pulse's height follows its volume.
        for (int i = 0; i < 90; i++) host.Step();
        float volume = Mathf.Clamp01(menu.volume);
        Assert.True(volume > 0.5f);
        m_preview.clip = AudioClip.Create("preview", 48000 * 30, 1, 48000);
        m_preview.Play();
        // At 7.3 s the preview's phase on the menu's beat would be about 0.52, well away from the
        // phases expected below, so a bar reading the wrong source fails.
        m_preview.time = 7.3f;
        var carousel = new GameObject("Carousel").AddComponent<SongCarousel>();
        var bar = new GameObject("Bar").AddComponent<AudioSyncScale>();
        // Keeps the bar from running by itself, so RunMenuBars has to be what starts it.
        bar.automaticRun = false;
        // A straight ramp over the beat, so the scale reads the phase back.
        bar.animationBeat = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        carousel.barSyncers = new AudioSyncer[] { bar };
        UISongManager.RunMenuBars();
        Assert.Equal((UISongManager.menuBpm, UISongManager.menuOffset), (bar.bpm, bar.offset));

        // One beat at 69 a minute lasts about 0.87 s. For a position of 0.2 s, adding the 0.112 s
        // offset gives 0.312 s, a phase of about 0.359, so at full volume the bar's scale is 1 +
        // 0.15 * 0.359, about 1.054. The volume was read once before the loop, which holds because
        // the fade has ended by then.
        float beat = 60f / 69f;
        foreach (float at in new[] { 0.2f, 1.05f, 2.9f, 4.4f })
        {
            menu.time = at;
            // The bar reads the position the frame starts at.
            double t = (double)menu.timeSamples / menu.clip!.frequency;
            host.Step();
            double phase = ((t + 0.112) % beat) / beat;
            float expected = 1f + 0.15f * volume * (float)phase;
            Assert.Equal(expected, bar.transform.localScale.x, 3);
        }

        // The same frame with the bars switched off leaves them where they are.
        var before = bar.transform.localScale;
        // Passes the menu's own tempo with a null source, so the first argument is what stops the
        // bars. Moving the position to 0.5 s would change the scale if they still ran.
        carousel.SetAudioBarSetup(false, UISongManager.menuBpm, UISongManager.menuOffset, null);
        menu.time = 0.5f;
        host.Step();
        Assert.Equal(before, bar.transform.localScale);
    }
}
