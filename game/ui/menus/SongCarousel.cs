/*
 * Turns a fractional page position into up to five pooled discs and decides which one is the
 * centre. Arrows, taps and the end of a drag set a target page through GoToScreen; Step then
 * advances the page tween, SetContentAnchoredPosition places the discs, and PagingEnded starts the
 * centre's pulse, clip load and preview. A drag skips the tween and sets the position directly. An
 * album change slides the discs out first, and Step calls ReloadAlbum when that slide ends with
 * reloadDiscs set. The ring size must be refreshed before discs of a new album are placed.
 */
using Engine;
using Engine.UI;
using Game.Music;
using Game.Pool;
using Game.Sound;
using Game.Tweens;
using Kestal;

namespace Game.Ui.Menus;

/// <summary>
/// The song carousel: the selected album's songs on a ring of at least five pages, five discs standing for the pages
/// around the shown position, paged by a drag, a tap beside the centre, the arrows and a tap on a side disc.
/// </summary>
public sealed class SongCarousel : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public static SongCarousel? instance;

    public SongController? songPrefab;
    public Transform? songContainer;
    public Transform[] songPositions = Array.Empty<Transform>();
    public RectTransform? swipeArea;
    /// <summary>
    /// Pages moved per unit of worldX travel: at 0.01, a drag of 100 units is one page.
    /// </summary>
    public float speedSwipe = 0.01f;
    /// <summary>Turns a screen point into the world x the drag and tap rules measure in.</summary>
    public Func<Vector2, float> worldX = DefaultWorldX;
    /// <summary>A disc's world x in the same units.</summary>
    public Func<SongController, float> discX = _disc => _disc.transform.position.x;
    /// <summary>Shown instead of the discs while the selected album has no song (an empty favourites album).</summary>
    public GameObject? emptyHint;

    public int screenCount = 5;
    /// <summary>
    /// The page being headed for. It is not wrapped to the ring, so it can go below zero or past
    /// screenCount; wrapping happens when discs are looked up.
    /// </summary>
    public int selectedPage;
    public float pagePos;
    public float lastPos;
    public TweenCurve tweenPageAnimation = new(0.3f);

    /// <summary>
    /// The discs taken from the pool, with their ring page, in no useful order. A ring page appears
    /// here once at most.
    /// </summary>
    public readonly List<(int page, SongController disc)> spawnedSongs = new();
    /// <summary>
    /// The same discs from left to right, rebuilt at every placement; with all five present, index
    /// 2 is the centre.
    /// </summary>
    public readonly List<(int page, SongController disc)> orderedSpawnedSongs = new();
    public SongController? actualSongControllerPlaying;
    public SongController? prevSongControllerPlaying;
    public SongMeta? actualSongPlaying;

    public bool dragging;
    public bool canBeClick = true;
    Vector2 m_dragStartPos;
    float m_pointerStartX;
    Vector2 m_prevCurPos;

    public RectTransform? discsMenuRect;
    public TweenCurve discEntranceAnimation = new(0.4f);
    /// <summary>
    /// Tells Step that the running slide is an exit, so its end must rebuild the ring.
    /// </summary>
    public bool reloadDiscs;
    public float speedDiscAnimation = 1f;
    bool m_modifiedSpeedDiscAnimation;
    float m_prevDuration;

    public Transform? favContainer;
    public Image? favIcon;
    public Sprite? favedSongSprite;
    public Sprite? notFavedSongSprite;
    public TweenCurve favButtonInAnimation = new(0.25f);
    public TweenCurve favButtonOutAnimation = new(0.15f);
    /// <summary>
    /// Whether PagingEnded grows the favourite button in. Arrow clears it when the button is
    /// already at full size for the next song.
    /// </summary>
    public bool animateFav = true;

    public SongPreview? preview;
    public AudioSyncer[] barSyncers = Array.Empty<AudioSyncer>();
    /// <summary>The screen state as the carousel asks it: paging and previews run only while the song panel is open.</summary>
    public Func<bool> inSelectSong = () => true;
    public Func<bool> inMainLobby = () => false;
    /// <summary>The tapped centre disc opens the song panel (the lobby binds it).</summary>
    public Action<SongController>? openPanel;
    /// <summary>The centre song changed (the panel shows its information).</summary>
    public Action<SongMeta?>? centreChanged;
    public bool startupFinished = true;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer carousel may have taken the field in its Awake; destroying the older one must
        // not clear that reference.
        if (instance == this)
            instance = null;
    }

    /// <summary>
    /// Without a main camera the raw screen x is used, so distances are then in pixels.
    /// </summary>
    static float DefaultWorldX(Vector2 _screen) =>
        Camera.main is { } cam ? cam.ScreenToWorldPoint(new Vector3(_screen.x, _screen.y, 0f)).x : _screen.x;

    public static int Album => GeneralStats.actualAlbum?.content ?? 1;

    static AlbumMeta? SelectedAlbum => GeneralStats.idAlbums.TryGetValue(Album, out var album) ? album : null;

    /// <summary>
    /// C# keeps the sign of the dividend in a remainder, so the second step lifts it: mod(-1, 5)
    /// gives -1, then 4, then 4. A size of zero or less gives 0 instead of a division by zero.
    /// </summary>
    public static int mod(int _x, int _m) => _m <= 0 ? 0 : ((_x % _m) + _m) % _m;

    /// <summary>The nearest whole page, halves to the even page.</summary>
    public static int NearestPage(float _pos) => (int)Math.Round(_pos, MidpointRounding.ToEven);

    /// <summary>The song of a page; none in an empty album.</summary>
    public static SongMeta? SongOfPage(int _page)
    {
        var album = SelectedAlbum;
        if (album is null || album.songs.Count == 0)
            return null;
        // Wrapped by the song count, not the ring size: three songs on a ring of five show songs
        // 0, 1, 2, 0, 1.
        return album.songs[mod(_page, album.songs.Count)];
    }

    public void RefreshScreenCount()
    {
        var album = SelectedAlbum;
        // Five is the floor because five neighbouring pages are shown at once; on a smaller ring
        // two of them would share a number and so share one disc.
        screenCount = Math.Max(5, album?.songs.Count ?? 0);
        if (album is not null)
            SongController.PrefetchCovers(album.songs);
    }

    /// <summary>
    /// Refilled by every placement, so that a drag or tween does not allocate an array per frame.
    /// </summary>
    readonly int[] m_pages = new int[5];

    /// <summary>
    /// Brings the discs, the centre and the hint in line with a position. Discs whose page stays in
    /// view are kept with their song and clip; the others are recycled.
    /// </summary>
    public void SetContentAnchoredPosition(float _pos)
    {
        pagePos = _pos;
        int p = NearestPage(_pos);
        // The centre page lands at index 2: position 0 on a ring of five gives pages 3, 4, 0, 1,
        // 2.
        for (int k = 0; k < 5; k++)
            m_pages[k] = mod(p - 2 + k, screenCount);

        // An empty album has no song to place: no disc stands.
        bool empty = (SelectedAlbum?.songs.Count ?? 0) == 0;
        if (emptyHint is not null && emptyHint.activeSelf != empty)
            emptyHint.SetActive(empty);
        if (empty)
        {
            // Runs before the centre is set to null, since ClearSongs stops the pulse through that
            // reference.
            ClearSongs();
            orderedSpawnedSongs.Clear();
            actualSongControllerPlaying = null;
            actualSongPlaying = null;
            lastPos = _pos;
            return;
        }

        orderedSpawnedSongs.Clear();
        // Goes backwards because RemoveAt shifts the later entries. Dropping comes before taking,
        // so the pool has these discs back when the loop below asks for new ones.
        for (int i = spawnedSongs.Count - 1; i >= 0; i--)
        {
            if (Array.IndexOf(m_pages, spawnedSongs[i].page) >= 0)
                continue;
            Drop(spawnedSongs[i].disc);
            spawnedSongs.RemoveAt(i);
        }
        for (int k = 0; k < 5; k++)
        {
            int page = m_pages[k];
            int found = SpawnedIndexOf(page);
            if (found >= 0)
            {
                orderedSpawnedSongs.Add(spawnedSongs[found]);
                continue;
            }
            var disc = Take();
            // A missing disc leaves the ordered list short; the centre is then left as it was,
            // because index 2 no longer stands for it.
            if (disc is null)
                continue;
            disc.PrepareSong(SongOfPage(page), Director.instance?.bassAudioSpectrum, page);
            spawnedSongs.Add((page, disc));
            orderedSpawnedSongs.Add((page, disc));
        }

        // The distance above the whole page below: 2.3 gives 0.3 and -0.3 gives 0.7. A whole
        // negative page gives 1 rather than 0, which the second branch below turns into the same
        // resting places.
        float f = _pos >= 0f ? Math.Abs(_pos - MathF.Truncate(_pos)) : 1f - Math.Abs(_pos - MathF.Truncate(_pos));
        int n = orderedSpawnedSongs.Count;
        if (songPositions.Length >= 5)
        {
            for (int k = 0; k < n; k++)
            {
                var t = orderedSpawnedSongs[k].disc.transform;
                Transform from, to;
                // Below half, the nearest page is the one behind, and discs leave their own slot
                // for the one to the left: at 2.3, page 2 is 30% of the way from slot 2 to slot 1.
                // Above half, the nearest page is the one ahead, still arriving: at 2.7, page 3 is
                // 70% of the way from slot 3 to slot 2. The end discs lack a neighbouring slot and
                // stay on slot 0.
                if (f < 0.5f)
                {
                    from = songPositions[k];
                    to = songPositions[Math.Max(0, k - 1)];
                }
                else
                {
                    from = k < 4 ? songPositions[k + 1] : songPositions[0];
                    to = k < 4 ? songPositions[k] : songPositions[0];
                }
                t.localPosition = Vector3.Lerp(from.localPosition, to.localPosition, k == 0 && f < 0.5f ? 0f : f);
                t.localScale = Vector3.Lerp(from.localScale, to.localScale, k == 0 && f < 0.5f ? 0f : f);
            }
        }

        // A favourites album of up to four songs: the last disc takes the song after the first one's.
        if (f < 0.5f && (startupFinished || reloadDiscs) && Album == 0 && n == 5 && SelectedAlbum!.songs.Count <= 4
            && orderedSpawnedSongs[4].page - orderedSpawnedSongs[3].page != 1)
        {
            // The page gap differs from 1 where the ring wraps from 4 to 0, here with page 3 at
            // the centre. With four songs, pages 4 and 0 would both show song 0; the last disc
            // takes song 2 instead. Its page in the lists stays 0; its song and discIndex change.
            // Min keeps the index inside a shorter album.
            var favourites = SelectedAlbum.songs;
            int page = orderedSpawnedSongs[0].page + 1;
            orderedSpawnedSongs[4].disc.PrepareSong(favourites[Math.Min(page, favourites.Count - 1)], Director.instance?.bassAudioSpectrum, page);
        }

        if (n == 5)
        {
            var centre = orderedSpawnedSongs[2].disc;
            // Overwritten on every placement, so it differs from the centre just on the call where
            // the centre changes.
            prevSongControllerPlaying = actualSongControllerPlaying;
            actualSongControllerPlaying = centre;
            actualSongPlaying = centre.songStored;
            // Later siblings are drawn on top, so the centre covers its neighbours.
            centre.transform.SetAsLastSibling();
            if (prevSongControllerPlaying != centre)
            {
                // In an album shorter than the ring the next disc can hold the same song; the old
                // clip is then left loaded.
                if (prevSongControllerPlaying is not null && prevSongControllerPlaying.songStored != centre.songStored)
                    prevSongControllerPlaying.UnloadClip();
                centreChanged?.Invoke(centre.songStored);
            }
        }
        lastPos = _pos;
    }

    int SpawnedIndexOf(int _page)
    {
        for (int i = 0; i < spawnedSongs.Count; i++)
            if (spawnedSongs[i].page == _page)
                return i;
        return -1;
    }

    /// <summary>
    /// Gives null without a prefab, or when the pooled object carries no SongController; the caller
    /// skips that page.
    /// </summary>
    SongController? Take()
    {
        if (songPrefab is null)
            return null;
        var go = ObjectPool.GetUIObject(songPrefab.gameObject);
        go.SetActive(true);
        var disc = go.GetComponent<SongController>();
        if (disc is null)
            return null;
        go.transform.SetParent(songContainer ?? transform, false);
        go.transform.localScale = Vector3.one;
        return disc;
    }

    /// <summary>
    /// Returns a disc to the pool but leaves the lists alone: the caller removes its entry.
    /// </summary>
    void Drop(SongController _disc)
    {
        // The preview source lets go of the clip before its data is unloaded. The null test keeps
        // a silent source from matching a disc without a clip.
        if (preview?.audioSource is { } source && source.clip == _disc.clip && _disc.clip is not null)
            source.clip = null;
        _disc.UnloadClip();
        // A disc back in the pool stops its own pulse; the screen's bars keep theirs.
        _disc.audioSyncController?.EnableRun(false);
        _disc.transform.localScale = Vector3.one;
        ObjectPool.ReturnUIPrefab(_disc.gameObject);
    }

    /// <summary>
    /// The number is stored unwrapped on purpose of direction: on a ring of five, going from 4 to 5
    /// moves one page on, while 0 would run back through four. The discs move later, in Step, while
    /// the song panel is open.
    /// </summary>
    public void GoToScreen(int _screenNumber)
    {
        selectedPage = _screenNumber;
        GeneralStats.actualSong?.SetValue(_screenNumber);
        tweenPageAnimation.SetTweenParameters(pagePos, _screenNumber);
    }

    /// <summary>
    /// Leaves selectedPage and the stored song untouched, so the next arrow or drag still counts
    /// from the old page.
    /// </summary>
    public void TweenPage(int _page) => tweenPageAnimation.SetTweenParameters(pagePos, _page);

    /// <summary>
    /// The ordered list and the centre still refer to the returned discs afterwards; the next
    /// placement replaces them.
    /// </summary>
    public void ClearSongs()
    {
        foreach (var (_, disc) in spawnedSongs)
            Drop(disc);
        actualSongControllerPlaying?.RunAudioSync(false);
        spawnedSongs.Clear();
    }

    public void DiscsInAnimation()
    {
        var y = discsMenuRect?.anchoredPosition.y ?? 0f;
        discEntranceAnimation.SetTweenParameters(new Vector3(0f, y, 0f), new Vector3(0f, -12.6f, 0f));
    }

    /// <summary>
    /// Starts from the present height, so a slide cut short does not jump. The tween runs even
    /// without a rectangle, which matters because its end triggers ReloadAlbum.
    /// </summary>
    public void DiscsOutAnimation()
    {
        var y = discsMenuRect?.anchoredPosition.y ?? 0f;
        discEntranceAnimation.SetTweenParameters(new Vector3(0f, y, 0f), new Vector3(0f, -1500f, 0f));
    }

    /// <summary>The album drop-down's choice: album 0 is the favourites.</summary>
    public void SelectAlbum(int _index)
    {
        if (GeneralStats.actualAlbum is null || _index == GeneralStats.actualAlbum.content)
            return;
        GeneralStats.actualAlbum.SetValue(_index);
        // Until the exit slide ends, Album already names the new album while the discs and
        // screenCount are still the old one's.
        reloadDiscs = true;
        DiscsOutAnimation();
    }

    void ReloadAlbum()
    {
        selectedPage = 0;
        GeneralStats.actualSong?.SetValue(0);
        ClearSongs();
        pagePos = 0f;
        RefreshScreenCount();
        // The new album's discs are placed at once and kept: the lobby does not page, and its only way into the
        // song panel is a tap on the centre disc, so a carousel left bare here could never be opened again.
        SetContentAnchoredPosition(0f);
        // The tween from 0 to 0 moves nothing, but its end in Step brings PagingEnded to the new
        // centre while the panel is open.
        GoToScreen(0);
        DiscsInAnimation();
        if (m_modifiedSpeedDiscAnimation)
        {
            discEntranceAnimation.animationDuration = m_prevDuration;
            m_modifiedSpeedDiscAnimation = false;
        }
        // Cleared before the entrance slide ends; left set, that end would reload the album again,
        // and so on without stopping.
        reloadDiscs = false;
    }

    public void FavSong()
    {
        var song = actualSongControllerPlaying?.songStored;
        if (song is null || !song.IsUnlocked() || song.favSong is null)
            return;
        // Every song of the favourites album is a favourite, whichever way it was added.
        bool wasFav = Album == 0 || song.favSong.content || (GeneralStats.idAlbums.TryGetValue(0, out var favs) && favs.songs.Contains(song));
        // Within the favourites album this comes out false, so a press there removes the song.
        bool on = !wasFav;
        song.favSong.SetValue(on);
        if (favIcon is not null)
            favIcon.sprite = on ? favedSongSprite : notFavedSongSprite;
        int album = Album;
        if (on)
        {
            GeneralStats.AddFavSong(album == 0 ? HomeAlbum(song) : album, song.index);
            return;
        }
        if (album != 0)
        {
            GeneralStats.RemoveFavSong(album, song.index);
            return;
        }
        // The song leaves the album on show, so the ring has to be rebuilt. The slide's duration
        // is scaled until ReloadAlbum restores it: with a speedDiscAnimation of 0.5, 0.4 becomes
        // 0.2.
        GeneralStats.RemoveFavSongFromFavAlbum(song);
        reloadDiscs = true;
        m_prevDuration = discEntranceAnimation.animationDuration;
        discEntranceAnimation.animationDuration *= speedDiscAnimation;
        m_modifiedSpeedDiscAnimation = true;
        DiscsOutAnimation();
    }

    /// <summary>The album a song of the favourites album comes from.</summary>
    static int HomeAlbum(SongMeta _song)
    {
        // Album 0 is passed over because it holds the song as a favourite, not as its origin; 1 is
        // the answer when no other album has it.
        foreach (var (id, album) in GeneralStats.idAlbums)
            if (id != 0 && album.songs.Contains(_song))
                return id;
        return 1;
    }

    public void GoinPageLeft() => Arrow(-1);

    public void GoingPageRight() => Arrow(1);

    void Arrow(int _step)
    {
        actualSongControllerPlaying?.RunAudioSync(false);
        // Counts from the target, not from the moving position: two quick presses from page 2 head
        // for page 4.
        GoToScreen(selectedPage + _step);
        var album = SelectedAlbum;
        var centre = actualSongControllerPlaying?.songStored;
        if (album is null || album.songs.Count == 0 || centre is null)
            return;
        int at = album.songs.IndexOf(centre);
        // A centre song missing from the list falls back to its own index. The step wraps: from
        // the last of six songs, 5 + 1 gives 0.
        var next = album.songs[mod((at < 0 ? centre.index : at) + _step, album.songs.Count)];
        bool unlocked = next.IsUnlocked();
        // An unlocked next song keeps the button at full size and skips its growth in PagingEnded;
        // a locked one hides it, so that the next unlocked song grows it back.
        SetFavScale(unlocked ? 1f : 0f);
        animateFav = !unlocked;
    }

    void SetFavScale(float _s)
    {
        if (favContainer is not null)
            favContainer.localScale = new Vector3(_s, _s, _s);
    }

    /// <summary>
    /// Reached from a disc's own button. The centre disc does nothing outside the main lobby.
    /// </summary>
    public void SelectPlayButton(SongController _caller)
    {
        if (_caller == actualSongControllerPlaying)
        {
            if (inMainLobby())
                openPanel?.Invoke(_caller);
            return;
        }
        actualSongControllerPlaying?.RunAudioSync(false);
        GoToScreen(_caller.discIndex);
    }

    public void OnBeginDrag(PointerEventData _eventData)
    {
        if (UISongManager.firstTimeLock || !inSelectSong() || _eventData.button != PointerEventData.InputButton.Left || !gameObject.activeInHierarchy)
            return;
        dragging = true;
        actualSongControllerPlaying?.RunAudioSync(false);
        m_dragStartPos = _eventData.position;
        m_prevCurPos = _eventData.position;
        m_pointerStartX = worldX(_eventData.position);
        UISongManager.lockedInterface = true;
        // Stopped first, or both tweens would write the button's scale in the same frame.
        favButtonInAnimation.StopTween();
        favButtonOutAnimation.SetTweenParameters(favContainer?.localScale.x ?? 1f, 0f);
        animateFav = true;
    }

    public void OnDrag(PointerEventData _eventData)
    {
        if (UISongManager.firstTimeLock || !inSelectSong() || _eventData.button != PointerEventData.InputButton.Left || !dragging)
            return;
        // Keeps OnPointerClick from treating the drag as a tap until OnEndDrag allows it again.
        canBeClick = false;
        if (swipeArea is not null && !RectTransformUtility.ScreenPointToLocalPointInRectangle(swipeArea, _eventData.position, null, out _))
            return;
        // Measured from where the drag began, so rounding does not add up. From page 2, 30 units
        // to the right give 2 - 0.3 = 1.7: dragging right shows earlier pages.
        SetContentAnchoredPosition(selectedPage - speedSwipe * (worldX(_eventData.position) - m_pointerStartX));
        m_prevCurPos = _eventData.position;
    }

    public void OnEndDrag(PointerEventData _eventData)
    {
        // Set ahead of the guard, so that a drag end refused below still lets taps through.
        canBeClick = true;
        if (UISongManager.firstTimeLock || !inSelectSong() || _eventData.button != PointerEventData.InputButton.Left || !dragging)
            return;
        selectedPage = NearestPage(pagePos);
        GoToScreen(selectedPage);
        dragging = false;
    }

    public void OnPointerClick(PointerEventData _eventData)
    {
        if (UISongManager.firstTimeLock || !inSelectSong() || dragging || !canBeClick)
            return;
        // Refused when the pointer is both away from the last drag position and moving in this
        // event; a still tap passes anywhere.
        if ((_eventData.position - m_prevCurPos).magnitude >= 0.1f && _eventData.delta.magnitude >= 0.1f)
            return;
        actualSongControllerPlaying?.RunAudioSync(false);
        float d = worldX(_eventData.position) - (actualSongControllerPlaying is { } c ? discX(c) : 0f);
        int page = selectedPage;
        // The bounds are exclusive: -1.7 goes a page back, 1.7 a page on, and 1 stays.
        if (d > -2f && d < -1.5f)
        {
            page--;
            VexaAudio.WEvent("button", 0f, 1f, 1f);
        }
        else if (d > 1.5f && d < 2f)
        {
            page++;
            VexaAudio.WEvent("button", 0f, 1f, 1f);
        }
        UISongManager.lockedInterface = true;
        // Called even when the page is unchanged: the end of that tween restarts the pulse stopped
        // above.
        GoToScreen(page);
    }

    /// <summary>Every bar of the lobby on a tempo and a source; without a source, on the menu music.</summary>
    public void SetAudioBarSetup(bool _run, int _bpm, float _offset, AudioSource? _audioSource)
    {
        // A disc's RunAudioSync passes half its song's bpm, so a song at 120 drives the bars at
        // 60.
        var source = _audioSource ?? Game.UISongManager.menuAudioSource;
        foreach (var bar in barSyncers)
        {
            bar.EnableRun(_run);
            bar.SetBPM(_bpm, _offset, source);
        }
    }

    protected override void Update() => Step();

    internal void Step()
    {
        // The Left and Right keys page as the arrow buttons do, while the song panel is open.
        if (inSelectSong())
        {
            if (Input.GetKeyDown(KeyCode.LeftArrow))
                GoinPageLeft();
            else if (Input.GetKeyDown(KeyCode.RightArrow))
                GoingPageRight();
        }
        if (tweenPageAnimation.CanRunTween() && inSelectSong())
        {
            SetContentAnchoredPosition(tweenPageAnimation.TweenFloat());
            // Asked again after the value is read, since that read can be the tween's last; this
            // catches its end once.
            if (!tweenPageAnimation.CanRunTween())
                PagingEnded();
        }
        if (favButtonInAnimation.CanRunTween())
            SetFavScale(favButtonInAnimation.TweenFloat());
        if (favButtonOutAnimation.CanRunTween())
            SetFavScale(favButtonOutAnimation.TweenFloat());
        if (discEntranceAnimation.CanRunTween())
        {
            var v = discEntranceAnimation.TweenVector();
            if (discsMenuRect is not null)
                discsMenuRect.anchoredPosition = new Vector2(v.x, v.y);
            if (!discEntranceAnimation.CanRunTween() && reloadDiscs)
                ReloadAlbum();
        }
    }

    /// <summary>
    /// The clip load waits for the paging to end, so discs that merely pass the centre load
    /// nothing.
    /// </summary>
    void PagingEnded()
    {
        var centre = actualSongControllerPlaying;
        if (centre is null)
            return;
        centre.RunAudioSync(true);
        centreChanged?.Invoke(centre.songStored);
        centre.PrepareAudio();
        bool unlocked = centre.songStored?.IsUnlocked() ?? false;
        if (!unlocked)
            SetFavScale(0f);
        else if (animateFav)
        {
            // The shrink begun by a drag may still be running and would undo the growth.
            favButtonOutAnimation.StopTween();
            favButtonInAnimation.SetTweenParameters(favContainer?.localScale.x ?? 0f, 1f);
        }
        else
            animateFav = true;
        if (favIcon is not null && centre.songStored?.favSong is { } fav)
            favIcon.sprite = fav.content ? favedSongSprite : notFavedSongSprite;
        if (!TutorialManager.FirstLoadTutorial() && preview is not null && preview.preloadFinished)
        {
            preview.StartPreview(centre);
            VexaAudio.WEvent("cancel_menu", 0f, 1f, 1f);
        }
    }
}
