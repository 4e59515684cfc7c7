
/*
 * Checks how the carousel maps a page position to five discs and how drags, taps and paging calls
 * change the page. Each test calls Build, places the row with SetContentAnchoredPosition and then
 * acts on it. The selected page is a running number that may go below zero or past the last page,
 * while the page held by a disc is wrapped into the album. Input that starts the paging tween sets
 * the selected page at once, so tests read it directly and call Settle only when they need the
 * landed row.
 */
namespace Game.Tests.Menus;

public sealed class CarouselTests : CarouselFixture
{
    /// <summary>
    /// Position 2 puts page 2 in the centre and pages 0 to 4 in the slots. With three songs the
    /// pages run a, b, c, a, b, so the centre is c.
    /// </summary>
    [Fact]
    public void An_album_of_three_songs_still_has_five_pages_and_repeats_its_songs()
    {
        Build();
        Favour((1, 0), (1, 1), (1, 2));
        GeneralStats.actualAlbum!.SetValue(0);
        carousel.RefreshScreenCount();

        carousel.SetContentAnchoredPosition(2f);

        Assert.Equal(5, carousel.screenCount);
        string a = Song(1, 0).clipName, b = Song(1, 1).clipName, c = Song(1, 2).clipName;
        Assert.Equal(new[] { a, b, c, a, b }, Shown());
        Assert.Equal(c, carousel.actualSongPlaying?.clipName);
    }

    /// <summary>
    /// Position 2 shows pages 0 to 4, and page 4, one past the four songs, starts again at song 0.
    /// In the row around position 3 the disc after that repeated song 0 holds song 2, not song 1.
    /// </summary>
    [Theory]
    [InlineData(3f, new[] { 1, 2, 3, 0, 2 })]
    [InlineData(2f, new[] { 0, 1, 2, 3, 0 })]
    public void In_a_favourites_album_of_four_the_last_disc_follows_the_first(float _pos, int[] _songs)
    {
        Build();
        Favour((1, 0), (1, 1), (1, 2), (2, 0));
        GeneralStats.actualAlbum!.SetValue(0);
        carousel.RefreshScreenCount();

        carousel.SetContentAnchoredPosition(_pos);

        var favourites = GeneralStats.idAlbums[0].songs;
        Assert.Equal(_songs.Select(i => favourites[i].clipName).ToArray(), Shown());
    }

    [Fact]
    public void Discs_between_pages_stand_between_their_slots_and_a_page_is_kept_while_it_stays_in_view()
    {
        Build();
        carousel.SetContentAnchoredPosition(0f);
        var centre = carousel.actualSongControllerPlaying!;
        Assert.Equal(0f, centre.transform.localPosition.x, 3);
        Assert.Equal(Song(1, 0), centre.songStored);

        carousel.SetContentAnchoredPosition(0.25f);
        // Still page 0: the same five discs, each a quarter of the way to the slot on its left.
        Assert.Same(centre, carousel.actualSongControllerPlaying);
        // A quarter of the 1.75 slot distance is 0.4375, and moving forward shifts the discs to
        // the left.
        Assert.Equal(-0.4375f, centre.transform.localPosition.x, 3);

        // From 0.75 the nearest page is 1, so the centre changes. The disc that was in the centre
        // must still be in use exactly once, neither dropped nor spawned twice.
        carousel.SetContentAnchoredPosition(0.75f);
        Assert.Equal(Song(1, 1), carousel.actualSongPlaying);
        Assert.Equal(5, carousel.spawnedSongs.Count);
        Assert.Equal(1, carousel.spawnedSongs.Count(s => s.disc == centre));
    }

    [Fact]
    public void Paging_left_from_the_first_page_stores_minus_one_and_shows_the_last_song()
    {
        Build();
        carousel.SetContentAnchoredPosition(0f);

        carousel.GoinPageLeft();
        Settle();

        // The stored song and the selected page keep the unwrapped -1; only the disc's own page is
        // folded back to the last one.
        Assert.Equal(-1, GeneralStats.actualSong!.content);
        Assert.Equal(-1, carousel.selectedPage);
        var album = GeneralStats.idAlbums[1].songs;
        Assert.Equal(album[^1], carousel.actualSongPlaying);
        Assert.Equal(carousel.screenCount - 1, carousel.orderedSpawnedSongs[2].page);
    }

    [Fact]
    public void Paging_right_past_the_last_song_wraps_to_the_first()
    {
        Build();
        int last = carousel.screenCount - 1;
        // The selected page is set along with the position, so that paging right starts from the
        // last page. The result is last + 1, which equals screenCount and is not reset to 0.
        carousel.selectedPage = last;
        carousel.SetContentAnchoredPosition(last);

        carousel.GoingPageRight();
        Settle();

        Assert.Equal(carousel.screenCount, carousel.selectedPage);
        Assert.Equal(Song(1, 0), carousel.actualSongPlaying);
    }

    /// <summary>
    /// With a swipe speed of 1 and world x equal to screen x, one unit of drag is one page. For 2.5
    /// the pointer goes from 10 to 7.5, the position becomes 2.5 and the release rounds it to 2,
    /// while 3.5 rounds to 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.4f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    public void A_released_drag_settles_on_the_nearest_page_with_halves_to_the_even_page(float _pos, int _page)
    {
        Build();
        carousel.SetContentAnchoredPosition(0f);

        carousel.OnBeginDrag(Pointer(10f));
        carousel.OnDrag(Pointer(10f - _pos));
        Assert.Equal(_pos, carousel.pagePos, 4);
        carousel.OnEndDrag(Pointer(10f - _pos));

        Assert.Equal(_page, carousel.selectedPage);
        // The interface is locked as soon as the drag ends, while the tween still has to bring the
        // row to the page.
        Assert.True(UISongManager.lockedInterface);
        Settle();
        Assert.Equal(_page, carousel.pagePos, 4);
    }

    [Fact]
    public void Drags_are_ignored_while_the_first_time_lock_holds_or_outside_the_song_panel()
    {
        Build();
        carousel.SetContentAnchoredPosition(0f);
        // The lock is static, so the finally block clears it even when an assertion fails;
        // otherwise it would carry over into other tests.
        UISongManager.firstTimeLock = true;
        try
        {
            carousel.OnBeginDrag(Pointer(10f));
            carousel.OnDrag(Pointer(8f));
            Assert.Equal(0f, carousel.pagePos);
        }
        finally { UISongManager.firstTimeLock = false; }

        carousel.inSelectSong = () => false;
        carousel.OnBeginDrag(Pointer(10f));
        carousel.OnDrag(Pointer(8f));
        Assert.Equal(0f, carousel.pagePos);
        Assert.False(carousel.dragging);
    }

    /// <summary>
    /// The side slots are at -1.75 and 1.75. A tap at 1.7 counts as beside the centre, while 1.2 is
    /// too near and 2.5 too far, so both leave page 0 selected.
    /// </summary>
    [Theory]
    [InlineData(-1.7f, -1)]
    [InlineData(1.7f, 1)]
    [InlineData(2.5f, 0)]
    [InlineData(-1.2f, 0)]
    public void A_tap_beside_the_centre_disc_pages_once_towards_it(float _d, int _page)
    {
        Build();
        carousel.SetContentAnchoredPosition(0f);

        carousel.OnPointerClick(Pointer(_d));

        Assert.Equal(_page, carousel.selectedPage);
        // The tween is expected to run in all four cases, also when the page stays 0.
        Assert.True(carousel.tweenPageAnimation.CanRunTween());
    }

    [Fact]
    public void A_tapped_side_disc_pages_to_itself_and_the_centre_opens_the_panel_only_from_the_lobby()
    {
        Build();
        Song(1, 1).SetFreshUnlocked();
        carousel.SetContentAnchoredPosition(0f);
        int opened = 0;
        carousel.openPanel = _ => opened++;
        bool lobby = false;
        // The lambda captures the variable, so setting lobby to true later changes the answer.
        // Nothing else differs between the two taps on the centre disc.
        carousel.inMainLobby = () => lobby;

        // Index 2 is the centre of the ordered row, so index 3 is its right neighbour, page 1.
        carousel.SelectPlayButton(carousel.orderedSpawnedSongs[3].disc);
        Assert.Equal(1, carousel.selectedPage);

        Settle();
        carousel.SelectPlayButton(carousel.actualSongControllerPlaying!);
        Assert.Equal(0, opened);
        lobby = true;
        carousel.SelectPlayButton(carousel.actualSongControllerPlaying!);
        Assert.Equal(1, opened);
        Assert.Equal(1, carousel.selectedPage);
    }

    [Fact]
    public void Discs_show_their_own_cover_and_lock_marks_only_on_locked_songs()
    {
        Build();
        carousel.SetContentAnchoredPosition(2f);
        var discs = carousel.orderedSpawnedSongs.Select(s => s.disc).ToArray();

        foreach (var disc in discs)
        {
            bool unlocked = disc.songStored!.IsUnlocked();
            Assert.Equal(unlocked, disc.discButton!.interactable);
            Assert.Equal(!unlocked, disc.blockedIcon!.gameObject.activeSelf);
            Assert.Equal(!unlocked, disc.blockedVeil!.gameObject.activeSelf);
            Assert.NotNull(disc.fillDisc!.sprite);
        }
        // Both kinds of song must be in the row, or the loop above would have checked only one
        // side of each lock mark.
        Assert.Contains(discs, d => d.songStored!.IsUnlocked());
        Assert.Contains(discs, d => !d.songStored!.IsUnlocked());
        Assert.Equal(5, discs.Select(d => d.fillDisc!.sprite).Distinct().Count());
        Assert.Equal(5, discs.Select(d => d.songStored).Distinct().Count());
    }
}
