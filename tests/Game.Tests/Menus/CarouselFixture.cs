/*
 * Builds the song carousel in a small scene made in code and gives the carousel tests helpers to
 * drive and read it. A test calls Build first, which starts the game, selects an album and wires
 * slots, disc template and preview to the carousel. It then moves the carousel by position,
 * pointer events or paging calls, runs Settle when a paging tween has to land, and can read the
 * row of songs through Shown.
 */
using Engine;
using Engine.UI;
using Game.Ui.Menus;

namespace Game.Tests.Menus;

/// <summary>
/// A carousel over the authored albums with five slots 1.75 world units apart, a disc template, a preview source
/// and a world x that is the screen x, so drags and taps are given in world units.
/// </summary>
public abstract class CarouselFixture : GameTestBase
{
    protected SongCarousel carousel = null!;
    protected SongPreview preview = null!;
    protected AudioSource source = null!;

    protected void Build(int _album = 1)
    {
        InitGame();
        // The album is selected before RefreshScreenCount runs below, so the pages are counted for
        // it. A test that switches the album later has to call RefreshScreenCount again.
        GeneralStats.actualAlbum!.SetValue(_album);
        var root = new GameObject("SongScreen");
        var slots = new Transform[5];
        // For k from 0 to 4 the slots stand at x -3.5, -1.75, 0, 1.75 and 3.5, and only the middle
        // one has full scale.
        for (int k = 0; k < 5; k++)
        {
            var slot = new GameObject("Slot" + k).transform;
            slot.SetParent(root.transform, false);
            slot.localPosition = new Vector3((k - 2) * 1.75f, 0f, 0f);
            float s = k == 2 ? 1f : 0.7f;
            slot.localScale = new Vector3(s, s, s);
            slots[k] = slot;
        }
        var template = new GameObject("Disc");
        var disc = template.AddComponent<SongController>();
        disc.fillDisc = Child(template, "Cover");
        disc.blockedVeil = Child(template, "LockVeil");
        disc.blockedIcon = Child(template, "LockIcon");
        disc.discButton = template.AddComponent<Button>();
        template.SetActive(false);
        source = root.AddComponent<AudioSource>();
        preview = root.AddComponent<SongPreview>();
        preview.audioSource = source;
        carousel = root.AddComponent<SongCarousel>();
        carousel.songPrefab = template.GetComponent<SongController>();
        carousel.songPositions = slots;
        carousel.songContainer = root.transform;
        carousel.preview = preview;
        carousel.speedSwipe = 1f;
        carousel.worldX = p => p.x;
        carousel.RefreshScreenCount();
    }

    static Image Child(GameObject _parent, string _name)
    {
        var go = new GameObject(_name);
        go.transform.SetParent(_parent.transform, false);
        return go.AddComponent<Image>();
    }

    protected static SongMeta Song(int _album, int _index) => GeneralStats.idAlbums[_album].songs[_index];

    /// <summary>
    /// Clip names in row order, with "-" for a disc that holds no song.
    /// </summary>
    protected string[] Shown() => carousel.orderedSpawnedSongs.Select(s => s.disc.songStored?.clipName ?? "-").ToArray();

    protected static PointerEventData Pointer(float _x) =>
        new(null) { position = new Vector2(_x, 0f), button = PointerEventData.InputButton.Left };

    /// <summary>Steps until the paging tween has landed.</summary>
    protected void Settle() => Assert.True(host.StepUntil(() => !carousel.tweenPageAnimation.CanRunTween(), 600));

    /// <summary>
    /// Unlocks each song before adding it to the favourites, which the tests read as album 0 in the
    /// order given here.
    /// </summary>
    protected void Favour(params (int album, int song)[] _songs)
    {
        foreach (var (album, song) in _songs)
        {
            Song(album, song).SetFreshUnlocked();
            GeneralStats.AddFavSong(album, song);
        }
    }
}
