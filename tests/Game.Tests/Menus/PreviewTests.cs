/*
 * Checks how a song's preview is loaded, faded, looped and stopped, one frame at a time. Loaded
 * gives the carousel's centre disc a generated clip; other tests build the scene themselves when
 * they need a streamed decode or a centre disc with no clip yet. A test then calls the preview,
 * moves the scene on with host.Step and reads the volume and time of the source. The step counts
 * rest on sixty frames a second and a fade of half a second, about 30 steps.
 */
using Engine;
using Game.Ui.Menus;

namespace Game.Tests.Menus;

public sealed class PreviewTests : CarouselFixture
{
    public override void Dispose()
    {
        // clipsFolder is static and outlives the test, so a folder set by one test would still be
        // in force for the next one's loads.
        SongController.clipsFolder = null;
        base.Dispose();
    }

    /// <summary>Runs frames until the disc's streamed load has landed; the decode runs on a worker, so this waits for it.</summary>
    void LandLoad(SongController _disc)
    {
        // The limit is wall-clock time and not a count of frames, since the worker's decode does
        // not advance with host.Step. A load that hangs fails the assertion below instead of
        // looping for ever.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (_disc.loading && DateTime.UtcNow < until)
        {
            host.Step();
        }
        Assert.False(_disc.loading, "the preview load did not land");
    }

    // The shortest clip of the package stands in for a song's file, so that the decodes are quick.
    const string ShortClip = "click_test_long";

    /// <summary>The centre disc holding a ten-second clip, its song previewing two seconds from one second in.</summary>
    SongController Loaded(float _musicVolume = 0.8f)
    {
        Build();
        SettingsManager.musicVolume!.SetValue(_musicVolume);
        carousel.SetContentAnchoredPosition(0f);
        var disc = carousel.actualSongControllerPlaying!;
        // The preview adds silenceTime, in milliseconds, to the stored start. Taking it off here
        // puts the source's first position at 1 s, so the span runs from 1 s to 3 s.
        disc.songStored!.startTimePreview = 1f - Game.Play.Gameplay.silenceTime / 1000f;
        disc.songStored.durationPreview = 2f;
        // Ten seconds of samples reach well past the span's end at 3 s, so the clip's own end
        // plays no part.
        disc.clip = AudioClip.Create("preview", 48000 * 10, 1, 48000);
        preview.preloadFinished = true;
        return disc;
    }

    /// <summary>
    /// After 15 steps the fade is half done, 0.8 * 15 / 30 = 0.4. After 31 it has ended, progMusic
    /// reads -1, and the source has moved 31 / 60 = 0.52 s on from 1 s.
    /// </summary>
    [Fact]
    public void A_preview_fades_in_from_its_start_to_the_music_volume()
    {
        var disc = Loaded();

        preview.StartPreview(disc);

        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.volume);
        Assert.Equal(1f, source.time, 2);
        host.Step(15);
        Assert.InRange(source.volume, 0.35f, 0.45f);
        host.Step(16);
        Assert.Equal(0.8f, source.volume, 3);
        Assert.Equal(-1f, preview.progMusic);
        Assert.InRange(source.time, 1.5f, 1.55f);
    }

    /// <summary>
    /// resetSong is true while the loop's fade-out runs. It goes up at 1 + 2 = 3 s; 29 steps later
    /// the volume is near 0.8 * 1 / 30 = 0.03, and when the flag drops the source is back at 1 s
    /// with the next fade-in starting from 0.
    /// </summary>
    [Fact]
    public void At_the_end_of_its_span_the_preview_fades_out_jumps_back_and_fades_in_again()
    {
        var disc = Loaded();
        preview.StartPreview(disc);

        Assert.True(host.StepUntil(() => preview.resetSong, 600));
        Assert.InRange(source.time, 3f, 3.05f);
        host.Step(29);
        Assert.InRange(source.volume, 0f, 0.05f);
        Assert.True(host.StepUntil(() => !preview.resetSong, 5));
        Assert.InRange(source.time, 1f, 1.02f);
        Assert.Equal(0f, source.volume, 2);
        host.Step(31);
        Assert.Equal(0.8f, source.volume, 3);
        Assert.True(source.isPlaying);
    }

    /// <summary>
    /// The wanted end, 1 + 30 = 31 s, lies beyond the 3 s clip, and a source waiting for it would
    /// run out and stop. The end is pulled in to 2.5 s, which leaves the last half second for the
    /// fade-out before the jump.
    /// </summary>
    [Fact]
    public void A_preview_span_past_the_end_of_its_clip_still_loops()
    {
        var disc = Loaded();
        disc.clip = AudioClip.Create("short", 48000 * 3, 1, 48000);
        disc.songStored!.durationPreview = 30f;

        preview.StartPreview(disc);

        Assert.Equal(2.5f, preview.endPreviewTime, 3);
        Assert.True(host.StepUntil(() => preview.resetSong, 600));
        Assert.True(host.StepUntil(() => !preview.resetSong, 60));
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 1f, 1.02f);
    }

    /// <summary>
    /// Positions are in the song's time, not the clip's: the clip begins 40 s into the song, so
    /// source.time reads 40 and not 0 at the start, and the span ends at 40 + 2 = 42.
    /// </summary>
    [Fact]
    public void A_disc_reads_only_its_preview_s_excerpt_and_the_preview_plays_and_loops_it_in_the_song_s_time()
    {
        Build();
        SettingsManager.musicVolume!.SetValue(0.8f);
        carousel.SetContentAnchoredPosition(0f);
        var disc = carousel.actualSongControllerPlaying!;
        disc.songStored!.clipName = ShortClip;
        disc.songStored.startTimePreview = 40f - Game.Play.Gameplay.silenceTime / 1000f;
        disc.songStored.durationPreview = 2f;
        preview.preloadFinished = true;

        // PrepareAudio starts the load and returns, so disc.clip must not be read before LandLoad.
        disc.PrepareAudio();
        LandLoad(disc);

        // Forty seconds into a song of more than a minute: the clip holds the span and its fade-out, nothing else.
        var clip = disc.clip!;
        Assert.Equal(40f, clip.startTime, 2);
        Assert.Equal(2f + SongController.PreviewTail, clip.length, 2);
        preview.StartPreview(disc);
        Assert.Equal(40f, source.time, 2);
        Assert.Equal(42f, preview.endPreviewTime, 3);
        Assert.True(host.StepUntil(() => preview.resetSong, 600));
        Assert.InRange(source.time, 42f, 42.05f);
        Assert.True(host.StepUntil(() => !preview.resetSong, 60));
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 40f, 40.02f);
    }

    [Fact]
    public void Stopping_fades_out_and_ends_the_source()
    {
        var disc = Loaded();
        preview.StartPreview(disc);
        // Forty steps carry the preview past its fade-in, so the stop fades from the full volume;
        // the 31 steps after it cover the fade-out.
        host.Step(40);

        UISongManager.StopSelectedMusic();
        host.Step(31);

        Assert.False(source.isPlaying);
        Assert.False(preview.playMusic);
    }

    /// <summary>
    /// No step lies between a ChangeMusicVolume and its check, so the change must reach the source
    /// directly and not through the next frame. The last one raises the volume from 0 and also
    /// starts the stopped source again.
    /// </summary>
    [Fact]
    public void The_music_volume_reaches_a_playing_preview_at_once_and_restarts_a_silent_one()
    {
        var disc = Loaded();
        preview.StartPreview(disc);
        host.Step(40);

        SettingsManager.ChangeMusicVolume(0.3f);
        Assert.Equal(0.3f, source.volume, 3);

        SettingsManager.ChangeMusicVolume(0f);
        Assert.Equal(0f, source.volume, 3);
        UISongManager.StopSelectedMusic();
        host.Step(31);
        Assert.False(source.isPlaying);

        SettingsManager.ChangeMusicVolume(0.6f);
        Assert.True(source.isPlaying);
        Assert.True(preview.playMusic);
    }

    [Fact]
    public void A_fade_out_that_ends_while_the_next_clip_still_loads_does_not_cancel_its_preview()
    {
        var disc = Loaded();
        preview.StartPreview(disc);
        host.Step(40);

        // A paging fades the preview out and ends on a disc whose clip has not loaded yet.
        UISongManager.StopSelectedMusic();
        // This disc has no clip, so StartPreview can do no more than remember it while the old
        // fade-out goes on.
        var next = new GameObject("next").AddComponent<SongController>();
        next.songStored = disc.songStored;
        preview.StartPreview(next);
        host.Step(31);
        // The old fade has ended and stopped the source, yet playMusic must stay true, or the clip
        // that arrives next would not be started.
        Assert.False(source.isPlaying);
        Assert.True(preview.playMusic);

        next.clip = AudioClip.Create("late", 48000 * 4, 1, 48000);
        host.Step();
        Assert.True(source.isPlaying);
        Assert.Same(next.clip, source.clip);
    }

    /// <summary>
    /// StartPreview on a disc without a clip keeps it in targetClip and waits. PauseSongManagerUI
    /// has to clear that target, otherwise the late clip would start during play.
    /// </summary>
    [Fact]
    public void A_clip_that_lands_after_the_preview_was_stopped_for_play_is_not_played()
    {
        Build();
        carousel.SetContentAnchoredPosition(0f);
        var disc = carousel.actualSongControllerPlaying!;
        preview.StartPreview(disc);
        Assert.Same(disc, preview.targetClip);
        Assert.Null(source.clip);

        UISongManager.PauseSongManagerUI();
        disc.clip = AudioClip.Create("late", 48000, 1, 48000);
        host.Step();

        Assert.False(source.isPlaying);
        Assert.Null(preview.targetClip);
    }

    [Fact]
    public async Task Paging_over_several_discs_loads_only_the_one_the_paging_ends_on_and_its_preview_starts()
    {
        Build();
        // A music volume left at 0 by an earlier test would end the preview after its fade-in.
        SettingsManager.musicVolume!.SetValue(0.8f);
        preview.preloadFinished = true;
        Song(1, 3).clipName = ShortClip;
        carousel.SetContentAnchoredPosition(0f);
        // A clip asked for before the paging (the first centre's) lands on a worker at its own time: it is let land
        // first, so that the paging is judged on its own and not on when that decode happens to finish.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (carousel.spawnedSongs.Any(s => s.disc.loading) && DateTime.UtcNow < until)
        {
            host.Step();
            // Gives the worker a moment to get on with the decode between two looks at it.
            await Task.Delay(5);
        }
        host.Step();
        // loadsStarted is a static running count, so the test compares it with its value before
        // the paging.
        int before = SongController.loadsStarted;

        // A frame passes between the pages, so a load started for a disc on the way would show in
        // the count. Three pages from the first song end on Song(1, 3).
        carousel.GoingPageRight();
        host.Step();
        carousel.GoingPageRight();
        host.Step();
        carousel.GoingPageRight();
        Settle();

        Assert.Equal(before + 1, SongController.loadsStarted);
        var centre = carousel.actualSongControllerPlaying!;
        Assert.Equal(Song(1, 3), centre.songStored);
        // The preview is meant to play and waits for the centre's clip, or plays it when its decode has landed.
        Assert.True(preview.playMusic);
        Assert.True(preview.targetClip == centre || (source.clip is not null && source.clip == centre.clip));
    }

    /// <summary>
    /// UnloadClip during a load leaves the decode running and sets abort, and the landing then
    /// drops the clip. A new PrepareAudio before the landing clears abort, so the clip is kept.
    /// </summary>
    [Fact]
    public void A_disc_unloaded_while_loading_drops_its_clip_unless_it_became_the_centre_again()
    {
        Build();
        carousel.SetContentAnchoredPosition(0f);
        var disc = carousel.actualSongControllerPlaying!;
        disc.songStored!.clipName = ShortClip;

        disc.PrepareAudio();
        disc.UnloadClip();
        Assert.True(disc.abort);
        LandLoad(disc);
        Assert.Null(disc.clip);

        disc.PrepareAudio();
        disc.UnloadClip();
        disc.PrepareAudio();
        Assert.False(disc.abort);
        LandLoad(disc);
        Assert.NotNull(disc.clip);
    }

    /// <summary>
    /// A failed load must still clear loading, or LandLoad would run into its time limit. The Guid
    /// makes a folder name that will not exist on the machine.
    /// </summary>
    [Fact]
    public void A_missing_preview_file_says_so_and_leaves_the_disc_silent()
    {
        Build();
        SongController.clipsFolder = Path.Combine(Path.GetTempPath(), "no-such-clips-" + Guid.NewGuid());
        carousel.SetContentAnchoredPosition(0f);
        var disc = carousel.actualSongControllerPlaying!;

        disc.PrepareAudio();
        LandLoad(disc);

        Assert.Null(disc.clip);
        Assert.Contains(Errors, e => e.Contains("[PREVIEW]"));
    }
}
