/*
 * Covers changing the album shown by the disc carousel and marking songs as favourites, which fill
 * album 0. SelectAlbum starts a slide during which the discs are exchanged, so tests call Land to
 * wait for the tween and Settle before checking where the carousel rests. Favouring goes through
 * FavSong, which acts on the song at the centre; only removing a song from the favourites album
 * while it is shown makes the discs reload. The fixture's Build leaves album 1 selected and the
 * favourites empty.
 */
using Game.Ui.Menus;

namespace Game.Tests.Menus;

public sealed class AlbumSwitchTests : CarouselFixture
{
    /// <summary>Runs the discs' slide out and back in.</summary>
    void Land() => Assert.True(host.StepUntil(() => !carousel.discEntranceAnimation.CanRunTween(), 600));

    /// <summary>The album is switched from the lobby, where the carousel does not page.</summary>
    void InLobby(bool _lobby) => carousel.inSelectSong = () => !_lobby;

    [Fact]
    public void Switching_albums_in_the_lobby_shows_the_new_albums_discs_at_once_and_going_back_brings_the_first_again()
    {
        Build();
        carousel.SetContentAnchoredPosition(3f);
        // Moving to page 3 first makes the later return to page 0 and song 0 a real change.
        carousel.GoToScreen(3);
        Settle();
        SongController? opened = null;
        carousel.inMainLobby = () => true;
        // Captures the disc handed to the song panel, so the test can compare it with the centre
        // disc.
        carousel.openPanel = _disc => opened = _disc;

        InLobby(true);
        carousel.SelectAlbum(2);
        Land();

        Assert.Equal(2, GeneralStats.actualAlbum!.content);
        Assert.Equal((0, 0), (carousel.selectedPage, GeneralStats.actualSong!.content));
        Assert.Equal(7, carousel.screenCount);
        Assert.Equal(5, carousel.spawnedSongs.Count);
        Assert.Equal(Song(2, 0), carousel.actualSongPlaying);
        // With no paging in the lobby to switch discs on, the new ones must already be active when
        // the slide ends.
        Assert.All(carousel.orderedSpawnedSongs, s => Assert.True(s.disc.gameObject.activeSelf));

        carousel.SelectAlbum(1);
        Land();

        Assert.Equal(5, carousel.spawnedSongs.Count);
        Assert.Equal(Song(1, 0), carousel.actualSongPlaying);
        // The centre disc is a live disc of the carousel, and a tap on it opens the song panel.
        var centre = carousel.actualSongControllerPlaying!;
        Assert.Contains(carousel.spawnedSongs, s => s.disc == centre);
        carousel.SelectPlayButton(centre);
        Assert.Same(centre, opened);

        // Leaving the lobby lets paging resume, which must keep the same centre song and the same
        // number of discs.
        InLobby(false);
        Settle();
        Assert.Equal(Song(1, 0), carousel.actualSongPlaying);
        Assert.Equal(5, carousel.spawnedSongs.Count);
    }

    [Fact]
    public void Choosing_the_album_already_shown_changes_nothing()
    {
        Build();
        carousel.SetContentAnchoredPosition(1f);
        // Album 1 is already selected, so no slide starts and the discs stay.
        carousel.SelectAlbum(1);
        Assert.False(carousel.reloadDiscs);
        Assert.Equal(5, carousel.spawnedSongs.Count);
    }

    [Fact]
    public void Favouring_adds_the_song_to_the_favourites_album_and_unfavouring_elsewhere_removes_it()
    {
        Build();
        carousel.SetContentAnchoredPosition(1f);
        var song = Song(1, 1);

        carousel.FavSong();
        Assert.True(song.favSong!.content);
        Assert.Contains(song, GeneralStats.idAlbums[0].songs);

        carousel.FavSong();
        Assert.False(song.favSong.content);
        Assert.DoesNotContain(song, GeneralStats.idAlbums[0].songs);
        // Album 1 is the one shown, so its discs are unaffected by the change to the favourites
        // list.
        Assert.False(carousel.reloadDiscs);
    }

    [Fact]
    public void A_locked_song_cannot_be_favoured()
    {
        Build();
        // Position 5 brings a locked song to the centre; the check below confirms that before the
        // refusal is tested.
        carousel.SetContentAnchoredPosition(5f);
        Assert.False(carousel.actualSongPlaying!.IsUnlocked());

        carousel.FavSong();

        Assert.Empty(GeneralStats.idAlbums[0].songs);
    }

    [Fact]
    public void Unfavouring_in_the_favourites_album_rebuilds_it_with_the_faster_tween_and_restores_the_duration()
    {
        Build();
        Favour((1, 0), (1, 1), (2, 0));
        carousel.SelectAlbum(0);
        Land();
        carousel.SetContentAnchoredPosition(0f);
        carousel.speedDiscAnimation = 0.5f;
        // Read before the removal, since the reload changes this value for as long as it runs.
        float duration = carousel.discEntranceAnimation.animationDuration;

        carousel.FavSong();

        Assert.True(carousel.reloadDiscs);
        // The speed is a factor on the duration, so 0.5 halves the time; once the slide has landed
        // the old value is back.
        Assert.Equal(duration * 0.5f, carousel.discEntranceAnimation.animationDuration, 4);
        Assert.False(Song(1, 0).favSong!.content);
        // The list loses the song at once and keeps the order of the rest, while the discs catch
        // up during the slide.
        Assert.Equal(new[] { Song(1, 1), Song(2, 0) }, GeneralStats.idAlbums[0].songs);
        Land();
        Assert.False(carousel.reloadDiscs);
        Assert.Equal(duration, carousel.discEntranceAnimation.animationDuration, 4);
        Assert.Equal(5, carousel.screenCount);
    }

    [Fact]
    public void An_empty_favourites_album_shows_no_disc_and_pages_without_failing()
    {
        Build();
        carousel.SetContentAnchoredPosition(0f);

        carousel.SelectAlbum(0);
        Land();
        Settle();
        carousel.GoingPageRight();
        Settle();
        // A short drag from 10 to 8.5 exercises the paging code with no disc to move or snap to.
        carousel.OnBeginDrag(Pointer(10f));
        carousel.OnDrag(Pointer(8.5f));
        carousel.OnEndDrag(Pointer(8.5f));
        Settle();

        Assert.Empty(carousel.spawnedSongs);
        Assert.Empty(carousel.orderedSpawnedSongs);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Removing_the_last_favourite_while_it_is_shown_empties_the_carousel()
    {
        Build();
        // With a single favourite, unfavouring it takes the carousel from one song to none while
        // that song is at the centre.
        Favour((1, 2));
        carousel.SelectAlbum(0);
        Land();
        Settle();
        Assert.Equal(Song(1, 2), carousel.actualSongPlaying);

        carousel.FavSong();
        Land();
        Settle();

        Assert.Empty(GeneralStats.idAlbums[0].songs);
        Assert.Empty(carousel.spawnedSongs);
        Assert.Empty(Errors);
    }
}
