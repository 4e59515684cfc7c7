/*
 * Checks that the background named by a level's header is built when the level is loaded and
 * removed when the song is left. LevelLoader.LoadLevel reads the index, and the play field keeps
 * the live ScenarioAssetContainer in actualScenario with the index beside it. That container also
 * supplies the skins of the notes. A test sets up a song first, then reads a level, and steps a
 * frame where it needs a replaced background to be gone.
 */
using Engine;
using Game.Notes;
using Game.Play;

namespace Play.Tests;

/// <summary>The play background chosen by the level's header: built from its template, one at a time, behind the field.</summary>
public class ScenarioTests : PlayTestBase
{
    /// <summary>
    /// Builds the text of a level: seven header lines, of which the sixth is the background index,
    /// then the events between the #taps and #spectrum marks.
    /// </summary>
    static string[] LevelWith(string _scenario, params string[] _events) =>
        new[] { "120", "", "", "", "0.0002", _scenario, "0", "#taps" }.Concat(_events).Concat(new[] { "#spectrum" }).ToArray();

    /// <summary>
    /// Loads a level with a single top-lane note and returns whether it was accepted. LoadSong has
    /// to come first.
    /// </summary>
    bool Read(string _scenario) => LevelLoader.LoadLevel(LevelWith(_scenario, "0.1|0&-1%0$null"), true, "test.mzlvl");

    /// <summary>
    /// The true includes inactive objects, so a background that was merely hidden still counts as a
    /// leftover.
    /// </summary>
    ScenarioAssetContainer[] Live() => EngineObject.FindObjectsOfType<ScenarioAssetContainer>(true);

    [Theory]
    [InlineData("0", "Meadow")]
    [InlineData("1", "Neon")]
    [InlineData("2", "Lava")]
    [InlineData("3", "Lava")]  // past the list: the last one
    [InlineData("40", "Lava")]
    public void The_header_index_picks_the_background(string _index, string _name)
    {
        LoadSong();
        Assert.True(Read(_index));
        var scenario = gameplay.actualScenario;
        Assert.NotNull(scenario);
        Assert.Equal(_name, scenario!.scenarioName);
        // The index is kept as the header gave it, even past the end of the list: 40 stays 40
        // while the last background, Lava, is shown.
        Assert.Equal(int.Parse(_index), gameplay.actualScenarioIndex);
        Assert.True(scenario.gameObject.activeSelf);
        var picture = scenario.GetComponent<SpriteRenderer>();
        Assert.NotNull(picture!.sprite);
        // A negative order draws the picture behind the sprites of the field that sit at zero or
        // above.
        Assert.True(picture.sortingOrder < 0);
        Assert.All(scenario.normalTapTop.Concat(scenario.bigTapBottom), s => Assert.NotNull(s));
        Assert.NotNull(scenario.topPointer);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Each_level_rebuilds_it_and_one_without_a_background_keeps_the_last()
    {
        LoadSong();
        Assert.True(Read("1"));
        var neon = gameplay.actualScenario;
        gameplay.CleanAll();
        Assert.True(Read("2"));
        // The replaced background goes away with the frame, so a step is needed before looking for
        // it. The variable still holds a reference, but a destroyed object reads as false.
        host.Step();
        Assert.False(neon);
        var lava = Assert.Single(Live());
        Assert.Same(gameplay.actualScenario, lava);
        Assert.Equal("Lava", lava.scenarioName);

        gameplay.CleanAll();
        // An index of -1 asks for no background. The previous one stays, as the same object and
        // with its index still 2, rather than leaving the field bare.
        Assert.True(Read("-1"));
        host.Step();
        Assert.Same(lava, gameplay.actualScenario);
        Assert.Equal(2, gameplay.actualScenarioIndex);
        Assert.Single(Live());

        var manager = GameSongManager.instance!;
        manager.ExitGame();
        host.Step();
        Assert.Null(gameplay.actualScenario);
        Assert.Empty(Live());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Songs_left_one_after_another_keep_one_copy_of_the_art_still_shown_elsewhere()
    {
        // The character on the lobby, built before the first song and shown all along.
        var lobby = PlayFigures.View(new GameObject("LobbyCharacter"), PlayFigures.characterSkeleton, "");
        var skeleton = lobby.skeletonAnimation!.skeletonData;
        Assert.NotNull(skeleton);
        var manager = GameSongManager.instance!;
        Sprite? skin = null;
        for (int song = 0; song < 3; song++)
        {
            // ExitGame leaves the field inactive, so every round has to switch it on again before
            // the song is set up.
            gameplay.gameObject.SetActive(true);
            LoadSong();
            Assert.True(Read("1"));
            // The first round remembers its sprite and the later ones must get the very same
            // object. The background itself is rebuilt for each song, so this shows that its
            // pictures are shared and not loaded anew.
            skin ??= gameplay.actualScenario!.normalTapTop[0];
            Assert.Same(skin, gameplay.actualScenario!.normalTapTop[0]);
            manager.ExitGame();
            host.Step();
            Assert.Empty(Live());
            // A screen showing the figure after the song (the collection, the end-of-song screen) takes the lobby's
            // skeleton, not a copy read again with pictures of its own.
            var view = PlayFigures.View(new GameObject("Figure" + song), PlayFigures.characterSkeleton, "");
            Assert.Same(skeleton, view.skeletonAnimation!.skeletonData);
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void It_sits_at_its_place_and_follows_it_and_the_notes_wear_its_skins()
    {
        var place = new GameObject("ScenarioPosition").transform;
        place.position = new Vector3(0.5f, 1f, 3f);
        gameplay.scenarioPosition = place;
        // The views must be in use before the level is read, so that its notes get renderers.
        // Meadow is named here but the header picks Neon, and the check below shows that the
        // background's skins win.
        gameplay.noteViews.Use(new GameObject("Notes").transform, "Meadow");
        LoadSong();
        Assert.True(Read("1"));
        var scenario = gameplay.actualScenario!;
        // The background takes x and y from its place, while the depth of 3 is dropped to 0.
        Assert.Equal(new Vector3(0.5f, 1f, 0f), scenario.transform.position);
        var note = ((Tap)gameplay.tapDictionary.Values[0]).GetTap(true)!;
        Assert.Same(scenario.normalTapTop[0], note.finalRenderer!.sprite);

        place.position = new Vector3(0.5f, -2f, 3f);
        host.Step();
        Assert.Equal(new Vector3(0.5f, -2f, 0f), scenario.transform.position);
    }

    [Fact]
    public void A_background_that_cannot_be_built_is_logged_and_play_goes_on()
    {
        // No template exists under this name. The level must still load and play without a
        // background, leaving an error that names the path.
        gameplay.scenarioNames = new[] { "Nowhere" };
        LoadSong();
        Assert.True(Read("0"));
        Assert.Null(gameplay.actualScenario);
        Assert.Contains(Errors, e => e.Contains("Scenarios/Nowhere"));
        gameplay.Play(false);
        host.Step(5);

        // With an empty list there is no last background to fall back on, so even index 0 finds
        // nothing. The level still loads, with an error of its own.
        gameplay.scenarioNames = Array.Empty<string>();
        gameplay.CleanAll();
        Assert.True(Read("0"));
        Assert.Contains(Errors, e => e.Contains("no background names"));
    }

    [Theory]
    [InlineData(4.8f)]
    [InlineData(9.6f)]
    public void A_hit_note_flies_off_to_its_end_and_is_hidden_on_a_field_of_any_height(float _top)
    {
        // The height is set before the level starts, because the flight of a hit note has to end
        // properly on a low field as well as on one twice as high.
        gameplay.screenLimitTop = _top;
        gameplay.noteViews.Use(new GameObject("Notes").transform, "Meadow");
        LoadSong();
        Gameplay.autoPlay = true;
        try
        {
            Assert.True(Read("0"));
            gameplay.Play(false);
            var note = ((Tap)gameplay.tapDictionary.Values[0]).GetTap(true)!;
            // The view is taken while the note still waits, so the same object can be checked
            // before and after the flight.
            var view = note.basePoint!.gameObject;
            Assert.True(host.StepUntil(() => note.tapped, 60 * 20));
            Assert.True(view.activeSelf);
            // 90 frames are one and a half seconds, enough for the flight to finish and the view
            // to be hidden.
            host.Step(90);
            Assert.False(note.deathAnim);
            Assert.False(view.activeSelf);
        }
        finally
        {
            // The switch is static, so it is reset even when a check above fails; otherwise later
            // tests would play by themselves.
            Gameplay.autoPlay = false;
        }
    }
}
