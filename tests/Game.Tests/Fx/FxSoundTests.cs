/*
 * Raises trigger names through the static VexaAudio.WEvent and checks the outcome both as output
 * level and as the voices the component lists. Tests describe sounds with Sound and T, pass them
 * to Start, raise names, step the host so that time and audio advance, then read Level or the
 * instance lists. Both volumes are static and Start sets them to 1, so a test that wants another
 * volume sets it after Start. A step without a length lasts 1/60 s, and the frame counts below
 * rest on that. The last two tests bypass Start and let the component read a table from disk as it
 * is added.
 */
using Engine;
using Game.Sound;

namespace Game.Tests.Fx;

public sealed class FxSoundTests : GameTestBase
{
    /// <summary>
    /// Refilled by each Level call, so a reading has to be used before the next one. The test
    /// framework builds a new instance per test, which keeps the buffer private to it.
    /// </summary>
    readonly float[] m_out = new float[64];

    /// <summary>
    /// A mono clip holding the constant 0.5, so the measured level depends on gain alone and not on
    /// where in the clip the reading falls. The length is converted to samples: 0.1 s at 48000 Hz
    /// gives 4800.
    /// </summary>
    static AudioClip Clip(string name, float seconds)
    {
        var clip = AudioClip.Create(name, (int)(seconds * 48000), 1, 48000);
        var data = new float[clip.samples];
        Array.Fill(data, 0.5f);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>
    /// A fade of 0 switches fading off and leaves fadeTime at 1, so the flag and not the time
    /// decides: T("stop", 2f) fades over 2 s, T("stop") acts at once.
    /// </summary>
    static VexaAudioSoundTrigger T(string name, float fade = 0f) => new() { trigger = name, fade = fade > 0f, fadeTime = fade > 0f ? fade : 1f };

    /// <summary>
    /// The clip takes the sound's name, which lets a test tell clips apart by name. Cancel triggers
    /// are not set here; tests add them to triggerCancels before calling Start.
    /// </summary>
    static VexaAudioSound Sound(string name, float seconds, params VexaAudioSoundTrigger[] starts) =>
        new() { namet = name, version = 1, clip = Clip(name, seconds), triggers = starts.ToList() };

    /// <summary>A component over an empty authored table, given the fixture's table as the designers would reload it.</summary>
    VexaAudio Start(params VexaAudioSound[] sounds)
    {
        // The component reads its table while it is being added, so the empty file and the
        // resource root must be in place first. The base constructor points the root at the
        // authored resources, and without the change below those would load instead.
        Directory.CreateDirectory(Path.Combine(folder, "VexaAudio"));
        File.WriteAllText(Path.Combine(folder, "VexaAudio", "data.json"), "{\"sounds\": [], \"triggers\": []}");
        Resources.root = folder;
        var audio = new GameObject("Audio").AddComponent<VexaAudio>();
        // Full volume on both sides makes an unfaded test clip read 0.5 in Level.
        VexaAudio.sfxVolume = 1f;
        VexaAudio.musicVolume = 1f;
        var table = new VexaAudioData { sounds = sounds.ToList() };
        // The trigger list must name what the sounds use, or loading reports the missing names.
        // Start and cancel names are merged and a name used several times is listed once.
        foreach (var s in sounds)
            foreach (var t in s.triggers.Concat(s.triggerCancels))
                if (!table.triggers.Contains(t.trigger))
                    table.triggers.Add(t.trigger);
        audio.LoadData(table);
        return audio;
    }

    /// <summary>The loudest of the latest output samples (left channel): a constant 0.5 clip at gain g gives 0.5 g.</summary>
    float Level()
    {
        // Reads channel 0 into the shared buffer. Absolute values are taken below so that negative
        // samples would count as loudness too.
        AudioListener.GetOutputData(m_out, 0);
        return m_out.Max(Math.Abs);
    }

    /// <summary>
    /// Needs a live voice: with an empty instance list the indexer throws, which fails the test.
    /// Voices leave the list when they end, so keep the reference if it is needed after that.
    /// </summary>
    static VexaAudioInstance Voice(VexaAudio audio, int sound = 0) => audio.sounds[sound].instances[0];

    /// <summary>
    /// The expected level is the product of clip, effects volume and own volume. In the second row
    /// 0.5 * 0.5 * 0.5 = 0.125; in the first the own volume is 1, leaving 0.5 * 0.5 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 1f, 0.25f)]
    [InlineData(false, 0.5f, 0.5f, 0.125f)]
    [InlineData(true, 0f, 1f, 0f)]
    public void A_plain_sound_plays_once_on_the_shared_output_at_the_effects_volume(bool volumeAuto, float sfx, float own, float level)
    {
        var button = Sound("button", 0.2f, T("button"));
        button.volumeAuto = volumeAuto;
        button.volume = own;
        var audio = Start(button);
        VexaAudio.sfxVolume = sfx;

        VexaAudio.WEvent("button", 0f, 1f, 1f);
        host.Step();

        Assert.Equal(level, Level(), 3);
        // The sound is audible although no instance is listed and no child object exists, so a
        // plain sound takes no voice from the pool.
        Assert.Empty(audio.sounds[0].instances);
        Assert.Equal(0, audio.transform.childCount);
        // Twenty more frames are about 0.33 s, well past the 0.2 s clip, so silence here shows
        // that it did not repeat.
        host.Step(20);
        Assert.Equal(0f, Level());
    }

    /// <summary>
    /// Both clips last 1 s and sound together. The button contributes 0.5 * 0 and the music 0.5 *
    /// 0.5, so 0.25 shows that the music flag selects the other volume.
    /// </summary>
    [Fact]
    public void Music_keeps_the_music_volume_while_effects_are_muted()
    {
        var music = Sound("win_music", 1f, T("win_music"));
        music.music = true;
        Start(music, Sound("button", 1f, T("button")));
        VexaAudio.sfxVolume = 0f;
        VexaAudio.musicVolume = 0.5f;

        VexaAudio.WEvent("button", 0f, 1f, 1f);
        VexaAudio.WEvent("win_music", 0f, 1f, 1f);
        host.Step();

        Assert.Equal(0.25f, Level(), 3);
    }

    [Fact]
    public void An_unknown_trigger_is_logged_and_plays_nothing()
    {
        Start(Sound("long_tap_loop_0", 1f, T("long_tap_loop_0")));

        // The name is joined at run time, as for numbered variants. Just variant 0 is in the
        // table, so variant 3 has to be reported by its full name.
        VexaAudio.WEvent("long_tap_loop_" + 3, 0f, 1f, 1f);
        host.Step();

        Assert.Contains(Errors, e => e.Contains("[VEXAAUDIO] Unrecognized trigger: long_tap_loop_3", StringComparison.Ordinal));
        Assert.Equal(0f, Level());
    }

    /// <summary>
    /// Two starts leave two holds on one looping voice. Without instakill each cancel releases one
    /// hold, so two are needed; with it the first cancel ends the voice whatever the count.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void A_loop_started_twice_needs_as_many_cancels_as_it_holds(bool instakill, int cancels)
    {
        var loop = Sound("hold", 0.1f, T("hold"));
        loop.loop = true;
        loop.cancel = true;
        loop.instakill = instakill;
        loop.triggerCancels.Add(T("hold_end"));
        var audio = Start(loop);

        VexaAudio.WEvent("hold", 0f, 1f, 1f);
        VexaAudio.WEvent("hold", 0f, 1f, 1f);
        // Thirty frames are 0.5 s, five lengths of the 0.1 s clip, so a sound still present has
        // looped. The single instance shows that the second start joined the running voice.
        host.Step(30);
        Assert.Single(audio.sounds[0].instances);
        Assert.Equal(0.5f, Level(), 3);

        for (int i = 0; i < cancels; i++)
        {
            // Checked before each cancel: in the two-cancel row the second pass proves that the
            // first cancel left the loop at full level, not just still alive.
            Assert.Equal(0.5f, Level(), 3);
            VexaAudio.WEvent("hold_end", 0f, 1f, 1f);
            host.Step();
        }
        Assert.Equal(0f, Level());
        Assert.Empty(audio.sounds[0].instances);
        // The stopped voice is handed back to the free list for reuse and is not destroyed.
        Assert.Single(audio.freeInstances);
    }

    /// <summary>
    /// The delay of 0.5 s is 30 frames. After 25 frames there is silence, after 35 the clip has
    /// been sounding for about five.
    /// </summary>
    [Fact]
    public void A_delayed_sound_waits_and_a_fading_cancel_during_the_wait_returns_it_unplayed()
    {
        var late = Sound("late", 1f, T("late"));
        late.useDelay = true;
        late.delay = 0.5f;
        late.cancel = true;
        late.triggerCancels.Add(T("stop", 2f));
        var audio = Start(late);

        VexaAudio.WEvent("late", 0f, 1f, 1f);
        host.Step(25);
        Assert.Equal(0f, Level());
        host.Step(10);
        Assert.Equal(0.5f, Level(), 3);

        // A second raise of a sound that does not loop opens another voice beside the first. Five
        // frames later it still has about 25 frames of delay left, while the first is in the
        // middle of its 1 s clip.
        VexaAudio.WEvent("late", 0f, 1f, 1f);
        // Kept in a local because the cancel takes the voice out of the instance list.
        var second = audio.sounds[0].instances[1];
        host.Step(5);
        VexaAudio.WEvent("stop", 0f, 1f, 1f);
        // The playing voice fades; the waiting one is returned at once.
        Assert.False(second.isSourceEnabled);
        Assert.Contains(second, audio.freeInstances);
        // Read without stepping: the 2 s fade is armed by the raise itself, and the playing voice
        // stays listed while it fades.
        Assert.True(Voice(audio).fadeout > 0f);
    }

    /// <summary>
    /// Two start names are used, one fading in over 1 s and one immediate, so that a restart can be
    /// tried both ways against the same 1 s fade-out.
    /// </summary>
    [Fact]
    public void Fades_in_fade_out_and_a_restart_while_fading_out_turns_back_from_the_level_reached()
    {
        var loop = Sound("menu", 0.1f, T("menu", 1f), T("menu_now"));
        loop.loop = true;
        loop.extraTriggers = true;
        loop.cancel = true;
        loop.triggerCancels.Add(T("menu_off", 1f));
        var audio = Start(loop);

        VexaAudio.WEvent("menu", 0f, 1f, 1f);
        host.Step(30);
        // Half of the one-second fade has passed, so the level is near 0.5 * 0.5 = 0.25. The range
        // absorbs a frame of difference in when the fade begins.
        Assert.InRange(Level(), 0.2f, 0.3f);
        host.Step(40);
        Assert.Equal(0.5f, Level(), 3);

        VexaAudio.WEvent("menu_off", 0f, 1f, 1f);
        host.Step(36); // 0.6 s of 1 s: 40% left
        float reached = Voice(audio).GetVolume();
        Assert.InRange(reached, 0.38f, 0.42f);
        VexaAudio.WEvent("menu", 0f, 1f, 1f);
        // Compared before any step. A restart that began its fade at zero would give 0 here
        // instead of roughly 0.4, heard as a sudden drop.
        Assert.Equal(reached, Voice(audio).GetVolume(), 2);
        host.Step(70);
        Assert.Equal(0.5f, Level(), 3);

        VexaAudio.WEvent("menu_off", 0f, 1f, 1f);
        host.Step(30);
        // This start has no fade, so one frame is enough to go from half faded out to full level.
        VexaAudio.WEvent("menu_now", 0f, 1f, 1f);
        host.Step();
        Assert.Equal(0.5f, Level(), 3);

        VexaAudio.WEvent("menu_off", 0f, 1f, 1f);
        // Two frames more than the 60 of the fade, so that it has surely ended and the voice has
        // been taken off the list.
        host.Step(62);
        Assert.Equal(0f, Level());
        Assert.Empty(audio.sounds[0].instances);
    }

    [Fact]
    public void Variations_pick_the_main_clip_and_every_alternative()
    {
        var hurt = Sound("hurt", 0.05f, T("hurt"));
        hurt.cancel = true; // a voice of its own, so the chosen clip can be seen
        hurt.variationsEnabled = true;
        hurt.variations.Add(Clip("hurt_a", 0.05f));
        hurt.variations.Add(Clip("hurt_b", 0.05f));
        var audio = Start(hurt);
        // A fixed seed makes the sequence of picks repeatable. Forty draws from three clips leave
        // ample room for each to turn up.
        Engine.Random.InitState(7);

        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            VexaAudio.WEvent("hurt", 0f, 1f, 1f);
            // The newest voice is last in the list. It is read before stepping, since the 0.05 s
            // clip ends within the six frames (0.1 s) that follow and its voice then leaves the
            // list.
            seen.Add(audio.sounds[0].instances[^1].source!.clip!.name);
            host.Step(6);
        }

        // Set order is unspecified, so the names are sorted first. Equality also rules out a clip
        // from outside the three.
        Assert.Equal(new[] { "hurt", "hurt_a", "hurt_b" }, seen.Order());
    }

    [Fact]
    public void An_end_trigger_follows_a_natural_end_but_not_a_cancel()
    {
        var jingle = Sound("jingle", 0.1f, T("jingle"));
        jingle.hasTriggerEnd = true;
        jingle.endedTrig = "after";
        jingle.cancel = true;
        jingle.triggerCancels.Add(T("hush"));
        var after = Sound("after", 1f, T("after"));
        // Gives the follow-up sound a voice of its own. Without it the sound could play and still
        // leave the instance list empty, and the checks below would mean nothing.
        after.cancel = true;
        var audio = Start(jingle, after);

        VexaAudio.WEvent("jingle", 0f, 1f, 1f);
        // Ten frames (0.17 s) outlast the 0.1 s clip, so the jingle has ended by itself and raised
        // its end trigger.
        host.Step(10);
        Assert.Single(audio.sounds[1].instances);

        // Clears the follow-up voice left by the first half, because the final check expects an
        // empty list. The argument is a name that no trigger here uses.
        audio.sounds[1].instances[0].Cancel("none");
        host.Step();
        VexaAudio.WEvent("jingle", 0f, 1f, 1f);
        host.Step();
        VexaAudio.WEvent("hush", 0f, 1f, 1f);
        // Runs past the moment when the clip would have ended by itself, so a late end trigger
        // would show up here too.
        host.Step(10);
        Assert.Empty(audio.sounds[1].instances);
    }

    [Fact]
    public void Free_voices_are_reused_oldest_first_and_no_new_object_is_made()
    {
        var tick = Sound("tick", 0.05f, T("tick"));
        tick.cancel = true;
        var audio = Start(tick);

        // With no step between the raises none of the voices can finish, so three separate ones
        // are made.
        for (int i = 0; i < 3; i++)
            VexaAudio.WEvent("tick", 0f, 1f, 1f);
        // A copy, because the live list empties as the voices end and their names are checked
        // afterwards.
        var made = audio.sounds[0].instances.ToList();
        host.Step(10);
        Assert.Equal(3, audio.freeInstances.Count);
        var firstFree = audio.freeInstances[0];

        VexaAudio.WEvent("tick", 0f, 1f, 1f);

        // The front of the free list is taken, which is the voice that has been free the longest.
        // The child count staying at 3 shows that nothing new was created.
        Assert.Same(firstFree, audio.sounds[0].instances.Single());
        Assert.Equal(3, audio.transform.childCount);
        Assert.All(made, v => Assert.Equal("VexaSound", v.name));
    }

    [Fact]
    public void A_name_a_sound_uses_twice_delivers_each_raise_twice()
    {
        // The same start name is entered twice on one sound, while Start still lists it once in
        // the table, so the doubling comes from the sound's own entries.
        var loop = Sound("hold", 0.1f, T("hold"), T("hold"));
        loop.loop = true;
        loop.extraTriggers = true;
        loop.cancel = true;
        loop.triggerCancels.Add(T("hold_end"));
        var audio = Start(loop);

        VexaAudio.WEvent("hold", 0f, 1f, 1f);
        host.Step();

        // Started by the first delivery, held once more by the second: two cancels stop it.
        Assert.Equal(2, Voice(audio).semaphore);
        VexaAudio.WEvent("hold_end", 0f, 1f, 1f);
        host.Step();
        // The first cancel takes the count from 2 to 1, and the loop goes on at full level. The
        // next one brings it to 0 and stops it.
        Assert.Equal(0.5f, Level(), 3);
        VexaAudio.WEvent("hold_end", 0f, 1f, 1f);
        host.Step();
        Assert.Equal(0f, Level());
    }

    [Fact]
    public void A_name_that_both_starts_and_stops_an_instakill_loop_starts_and_stops_it_in_the_same_raise()
    {
        var loop = Sound("toggle", 0.1f, T("toggle"));
        loop.loop = true;
        // Makes a single stop enough, whatever number of holds the raise leaves behind.
        loop.instakill = true;
        loop.cancel = true;
        loop.triggerCancels.Add(T("toggle"));
        var audio = Start(loop);

        // The name is listed twice: the first delivery starts the loop, the second (now on a running loop) stops it.
        VexaAudio.WEvent("toggle", 0f, 1f, 1f);
        host.Step();

        Assert.Equal(0f, Level());
        Assert.Empty(audio.sounds[0].instances);
        Assert.Single(audio.freeInstances);
    }

    /// <summary>
    /// The two raises give the loop two holds, so releasing one would not silence it. The music
    /// loop runs alongside to show that the clean-up is limited to effects.
    /// </summary>
    [Fact]
    public void Destroying_all_sounds_stops_a_loop_that_holds_two_starts_and_spares_music()
    {
        var loop = Sound("hold", 0.1f, T("hold"));
        loop.loop = true;
        var music = Sound("menu", 0.1f, T("menu"));
        music.loop = true;
        music.music = true;
        var audio = Start(loop, music);
        VexaAudio.WEvent("hold", 0f, 1f, 1f);
        VexaAudio.WEvent("hold", 0f, 1f, 1f);
        VexaAudio.WEvent("menu", 0f, 1f, 1f);
        host.Step();

        audio.DestroyAllSounds();
        host.Step();

        Assert.Empty(audio.sounds[0].instances);
        Assert.Single(audio.sounds[1].instances);
        // The remaining 0.5 is the music voice at full music volume.
        Assert.Equal(0.5f, Level(), 3);
    }

    /// <summary>
    /// A voice still waiting for its delay is returned at once on cancel. If leftover delay
    /// survived the return to the pool, the next sound on that voice would be cut off instead of
    /// fading, which is the case tried here.
    /// </summary>
    [Fact]
    public void A_voice_reused_after_a_delayed_sound_fades_out_on_cancel()
    {
        var late = Sound("late", 0.05f, T("late"));
        late.useDelay = true;
        late.delay = 0.2f;
        late.cancel = true;
        var loop = Sound("hold", 0.1f, T("hold"));
        loop.loop = true;
        loop.cancel = true;
        loop.triggerCancels.Add(T("off", 1f));
        var audio = Start(late, loop);
        VexaAudio.WEvent("late", 0f, 1f, 1f);
        var voice = Voice(audio);
        voice.Cancel("none"); // returned while its delay is still left
        VexaAudio.WEvent("hold", 0f, 1f, 1f);
        // Confirms the setup: the loop really runs on the voice that was returned early. With a
        // fresh voice the checks below would prove nothing.
        Assert.Same(voice, Voice(audio, 1));

        VexaAudio.WEvent("off", 0f, 1f, 1f);

        Assert.True(voice.isSourceEnabled);
        // No frame has passed since the raise, so the whole fade time of 1 s is still left.
        Assert.Equal(1f, voice.fadeout);
    }

    [Fact]
    public void External_clips_load_from_the_data_folder_and_a_missing_or_escaping_one_is_reported()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(Path.Combine(data, "sounds"));
        // A real clip is copied under a new file name; the loaded clip is later recognised by that
        // name without its extension.
        File.Copy(Path.Combine(RepoPaths.resources, "Sfx", "button.ogg"), Path.Combine(data, "sounds", "click.ogg"));
        Application.OverridePaths(persistent: data);
        var found = Sound("found", 0.1f, T("found"));
        found.loadResource = true;
        found.resource = "sounds/click.ogg";
        var missing = Sound("missing", 0.1f, T("missing"));
        missing.loadResource = true;
        missing.resource = "sounds/none.ogg";
        var escaping = Sound("escaping", 0.1f, T("escaping"));
        escaping.loadResource = true;
        // Climbs two levels from the data folder and so points outside it. It gets a message of
        // its own, different from that for a missing file.
        escaping.resource = "../../etc/passwd";

        Start(found, missing, escaping);
        // The clip decodes on a worker thread: frames are stepped until both requests have ended, within a real-time bound.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            host.Step();
            // Waiting for the good clip alone would not do: the request for the missing one may
            // end later, and its error is asserted below. The poll itself steps the frames that
            // let finished requests be taken in.
            return found.clipLoaded is not null && Errors.Any(e => e.Contains("'missing' could not", StringComparison.Ordinal));
        }, TimeSpan.FromSeconds(20)));

        Assert.Equal("click", found.clipEffective!.name);
        Assert.Null(missing.clipEffective);
        Assert.Null(escaping.clipEffective);
        Assert.Contains(Errors, e => e.Contains("sound 'missing' could not be loaded", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("sound 'escaping' is outside the data folder", StringComparison.Ordinal));
        VexaAudio.WEvent("missing", 0f, 1f, 1f);
        host.Step();
        Assert.Equal(0f, Level());
    }

    /// <summary>
    /// The first row is cut-off JSON and yields no sounds. The second parses but has a number for a
    /// clip, a path with no resource and the trigger c absent from the list; both sounds are kept
    /// all the same, without clips.
    /// </summary>
    [Theory]
    [InlineData("{\"sounds\": [", "could not be read", 0)]
    [InlineData("{\"triggers\": [\"a\", \"b\"], \"sounds\": [{\"namet\": \"a\", \"version\": 1, \"clip\": 3, \"triggers\": [{\"trigger\": \"a\"}]}, {\"namet\": \"b\", \"version\": 1, \"clip\": \"Sfx/nothing\", \"triggers\": [{\"trigger\": \"b\"}, {\"trigger\": \"c\"}], \"extraTriggers\": true}]}", "Clip not found: Sfx/nothing", 2)]
    public void A_broken_table_or_clip_is_reported_and_plays_nothing_without_failing(string json, string error, int sounds)
    {
        Directory.CreateDirectory(Path.Combine(folder, "VexaAudio"));
        File.WriteAllText(Path.Combine(folder, "VexaAudio", "data.json"), json);
        Resources.root = folder;

        var audio = new GameObject("Audio").AddComponent<VexaAudio>();
        VexaAudio.WEvent("a", 0f, 1f, 1f);
        VexaAudio.WEvent("b", 0f, 1f, 1f);
        host.Step();

        Assert.Contains(Errors, e => e.Contains(error, StringComparison.Ordinal));
        Assert.Equal(0f, Level());
        Assert.Equal(sounds, audio.sounds.Count);
        // Trigger names are compared with the list after parsing, so this message can be expected
        // just for the row that parses.
        if (sounds > 0)
            Assert.Contains(Errors, e => e.Contains("missing from the trigger list: c", StringComparison.Ordinal));
    }

    /// <summary>
    /// Uses the resource root set by the base class, so it checks the shipped data and fails when a
    /// trigger or clip is dropped there.
    /// </summary>
    [Fact]
    public void The_authored_table_starts_with_the_menu_loop_and_knows_every_trigger()
    {
        var audio = new GameObject("Audio").AddComponent<VexaAudio>();
        VexaAudio.musicVolume = 1f;

        Assert.Empty(Errors);
        var menu = audio.data!.sounds[0];
        Assert.Equal("menu", menu.namet);
        Assert.True(menu.loop);
        Assert.Equal("menu_loop", menu.clip!.name);
        var expected = new List<string> { "button", "music_loop", "enter_menu", "cancel_menu", "return_to_menu", "ready_go",
            "pause_countdown_3", "pause_countdown_2", "pause_countdown_1", "countdown_cancel", "long_tap_loop_end", "win_music",
            "lose_music", "tuffo_selected", "level_up", "smash_hit", "shield_regenerate", "shield_broken", "star_pickup",
            "fever_start", "full_combo", "tuffo_skill", "gameplay_notification", "chest_open", "chest_prize1", "chest_prize2",
            "collect_material_coins", "collect_material_gems", "collect_quest_prize", "win_4" };
        // Adds variants 0 to 4 of each prefix. win_4 is already in the list above, which merely
        // checks it twice.
        foreach (var prefix in new[] { "hurt_", "win_", "lose_", "selected_", "long_tap_loop_" })
            for (int i = 0; i < 5; i++)
                expected.Add(prefix + i);
        // The name is passed as the failure message, so a failing run says which trigger is
        // missing.
        Assert.All(expected, t => Assert.True(audio.subscription.ContainsKey(t), t));
        Assert.All(audio.data.sounds, s => Assert.True(s.clip is not null, s.namet));

        VexaAudio.WEvent("music_loop", 0f, 1f, 1f);
        // Found by the template's name and not by index, so the lookup does not rely on the
        // component keeping the table's order.
        var voice = audio.sounds.First(e => e.template.namet == "menu").instances[0];
        Assert.Same(menu.clip, voice.source!.clip);
        VexaAudio.WEvent("ready_go", 0f, 1f, 1f);
        // Half a second is allowed for the stop, in case the authored cancel fades.
        host.Step(30);
        Assert.False(voice.isSourceEnabled);
    }
}
