/*
 * Assembles the song carousel and the album drop-down from code and wires them to SongCarousel and
 * UIPackManager, which hold the behaviour. BuildCarousel lays out slots and controls, hands the
 * carousel an inactive disc to copy, and returns the parts a screen needs afterwards.
 * BuildAlbumDropdown makes the box, its option list and a veil for taps outside it. The two share
 * no objects: the caller joins them by passing a callback such as the carousel's SelectAlbum, so
 * the carousel is built first. Both builders assign their references before the closing
 * RefreshScreenCount or Initialize call, and that order must stay.
 */
using Engine;
using Engine.UI;
using Game;
using Game.Music;
using Game.Ui.Menus;
using Kestal;
using Image = Engine.UI.Image;

namespace App.Menus;

/// <summary>
/// Builds the song carousel (its five slots, the disc template, the arrows, the favourite heart and the preview
/// source), and the album drop-down, each under a parent rect that the screen holding them places. Sizes are on
/// the 540x960 reference screen; 100 canvas units are one world unit of the carousel's drag and tap rules.
/// </summary>
public static class CarouselViews
{
    public const string Section = "SongCarousel";
    /// <summary>
    /// Sets both where the slots stand and how far a drag must go to pass one song, so a change
    /// here keeps the two in step.
    /// </summary>
    const float SlotSpacing = 175f;
    const float UnitsPerWorld = 100f;
    static readonly Color s_cream = new(1f, 0.957f, 0.863f, 1f);

    /// <summary>
    /// The handles BuildCarousel gives back, filled by its initialiser, hence the null! defaults.
    /// The root is the new DiscsMenu rect, not the parent that was passed in.
    /// </summary>
    public sealed class Carousel
    {
        public SongCarousel carousel = null!;
        public SongPreview preview = null!;
        public RectTransform root = null!;
        /// <summary>The arrows' pictures (the lobby's song screen fades them).</summary>
        public Image leftArrow = null!, rightArrow = null!;
    }

    /// <summary>
    /// The carousel under <paramref name="_parent"/>, centred on it; its discs come from the pool. A canvas drawn by a
    /// camera passes that camera, so pointer positions are read through it.
    /// </summary>
    public static Carousel BuildCarousel(RectTransform _parent, Camera? _camera = null)
    {
        var menu = Node(_parent, "DiscsMenu", Vector2.zero, new Vector2(540f, 400f));
        var swipe = Node(menu, "SwipeArea", Vector2.zero, new Vector2(540f, 300f));
        // Fully transparent, yet needed: a rect without a graphic is not hit by raycasts, so drags
        // between the discs would go unnoticed.
        swipe.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        var container = Node(swipe, "Songs", Vector2.zero, new Vector2(540f, 300f));
        // The discs stay within the reference screen's width: on a wider picture the outer ones would stand beside it.
        container.gameObject.AddComponent<RectMask2D>();
        var carousel = swipe.gameObject.AddComponent<SongCarousel>();
        var slots = new Transform[5];
        for (int k = 0; k < 5; k++)
        {
            // Slots stand at x = -350, -175, 0, 175 and 350, the middle one 10 higher and at full
            // scale. A 192-unit disc at 0.62 is about 119 wide, so centred on 350 it begins near
            // 290, beyond the mask's edge at 270: the end slots are where discs wait out of sight.
            var slot = Node(container, "Slot" + k, new Vector2((k - 2) * SlotSpacing, k == 2 ? 10f : 0f), new Vector2(10f, 10f));
            float s = k == 2 ? 1f : 0.62f;
            slot.localScale = new Vector3(s, s, s);
            slots[k] = slot;
        }
        carousel.songPositions = slots;
        carousel.songContainer = container;
        carousel.swipeArea = swipe;
        carousel.discsMenuRect = menu;
        carousel.songPrefab = DiscTemplate();
        // Slots per world unit of drag: 1 / (175 / 100) is about 0.571, so a drag of 1.75 world
        // units, which is 175 canvas units, comes to exactly one slot.
        carousel.speedSwipe = 1f / (SlotSpacing / UnitsPerWorld);
        // Turns a screen point into the container's own x in world units, so the result does not
        // depend on resolution. A point that cannot be projected reads as 0, the middle of the
        // container.
        carousel.worldX = p => RectTransformUtility.ScreenPointToLocalPointInRectangle(container, p, _camera, out var local) ? local.x / UnitsPerWorld : 0f;
        carousel.discX = d => d.transform.localPosition.x / UnitsPerWorld;

        // The arrows and the heart reach slightly into the swipe area: it ends at y = -150, while
        // an arrow's top is at -170 + 32 = -138. Being later siblings they lie in front of it and
        // get the tap there, so create them after the swipe area.
        var left = Button(menu, "ArrowLeft", "Art/Menus/arrow_left", new Vector2(-220f, -170f), 64f);
        left.onClick.AddListener(carousel.GoinPageLeft);
        var right = Button(menu, "ArrowRight", "Art/Menus/arrow_right", new Vector2(220f, -170f), 64f);
        right.onClick.AddListener(carousel.GoingPageRight);
        var leftImage = left.GetComponent<Image>()!;
        var rightImage = right.GetComponent<Image>()!;
        var fav = Button(menu, "Favourite", "Art/Menus/fav_off", new Vector2(0f, -170f), 72f);
        fav.onClick.AddListener(carousel.FavSong);
        carousel.favContainer = fav.transform;
        carousel.favIcon = fav.GetComponent<Image>();
        carousel.favedSongSprite = Resources.Load<Sprite>("Art/Menus/fav_on");
        carousel.notFavedSongSprite = Resources.Load<Sprite>("Art/Menus/fav_off");

        // Uses the same section and index as the Localize call below; change them together.
        var hint = DialogUI.Label(menu, "EmptyHint", Localization.GetText(Section, 0), 26, s_cream, Vector2.zero, new Vector2(440f, 120f));
        hint.gameObject.SetActive(false);
        carousel.emptyHint = hint.gameObject;
        MenuViews.Localize(hint.gameObject, Section, 0);

        var preview = menu.gameObject.AddComponent<SongPreview>();
        var source = menu.gameObject.AddComponent<AudioSource>();
        // Off, so the source does not start sounding by itself when the menu wakes.
        source.playOnAwake = false;
        preview.audioSource = source;
        carousel.preview = preview;
        carousel.RefreshScreenCount();
        return new Carousel { carousel = carousel, preview = preview, root = menu, leftArrow = leftImage, rightArrow = rightImage };
    }

    /// <summary>The album drop-down under <paramref name="_parent"/>: one option per album, the veil over the whole screen.</summary>
    public static UIPackManager BuildAlbumDropdown(RectTransform _parent, RectTransform _veilParent, Action<int> _selectAlbum)
    {
        var veilRt = Node(_veilParent, "DropdownVeil", Vector2.zero, Vector2.zero);
        DialogUI.Stretch(veilRt);
        var veil = veilRt.gameObject.AddComponent<Image>();
        veil.color = new Color(0f, 0f, 0f, 0f);
        veilRt.gameObject.SetActive(false);

        var box = Node(_parent, "AlbumDropdown", Vector2.zero, new Vector2(360f, 72f));
        // The box has a canvas of its own so that it can be sorted apart from its parent, and a
        // nested canvas needs its own raycaster for its buttons to be hit.
        var canvas = box.gameObject.AddComponent<Canvas>();
        box.gameObject.AddComponent<GraphicRaycaster>();
        var pack = box.gameObject.AddComponent<UIPackManager>();
        var group = box.gameObject.AddComponent<CanvasGroup>();
        var boxImage = box.gameObject.AddComponent<Image>();
        boxImage.sprite = Resources.Load<Sprite>("Art/Menus/dropdown_box");
        var button = box.gameObject.AddComponent<Button>();
        button.onClick.AddListener(pack.BackgroundButton);
        var veilButton = veilRt.gameObject.AddComponent<Button>();
        // The veil calls the same handler as the box, so a tap beside the open list acts like a
        // tap on the box itself.
        veilButton.onClick.AddListener(pack.BackgroundButton);
        pack.labelDropdown = DialogUI.Label(box, "Label", "", 28, s_cream, new Vector2(-16f, 0f), new Vector2(300f, 60f));
        var arrow = Node(box, "Arrow", new Vector2(150f, 0f), new Vector2(36f, 36f));
        arrow.gameObject.AddComponent<Image>().sprite = Resources.Load<Sprite>("Art/Menus/dropdown_arrow");
        arrow.localEulerAngles = new Vector3(0f, 0f, -90f);

        // Hangs from the box's bottom edge with its pivot at the top, so any height it is given
        // extends downwards. The options are anchored to its top and keep their places meanwhile.
        var list = Node(box, "List", Vector2.zero, new Vector2(340f, 0f));
        list.anchorMin = list.anchorMax = new Vector2(0.5f, 0f);
        list.pivot = new Vector2(0.5f, 1f);
        list.anchoredPosition = new Vector2(0f, -6f);
        // Album 0 is moved to the end: keys 0, 1, 2 give 1, 2, 0. It is appended even if the
        // dictionary lacks it. Option i belongs to ids[i], so both arrays must keep the same
        // order, and albums added later get no option.
        var ids = GeneralStats.idAlbums.Keys.Where(id => id != 0).Append(0).ToArray();
        var options = new UIDropdownOption[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            var rt = Node(list, "Option" + i, Vector2.zero, new Vector2(340f, 64f));
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
            rt.pivot = new Vector2(0.5f, 1f);
            rt.anchoredPosition = new Vector2(0f, -64f * i);
            rt.gameObject.AddComponent<Image>().sprite = Resources.Load<Sprite>("Art/Menus/dropdown_option");
            var option = rt.gameObject.AddComponent<UIDropdownOption>();
            option.canvasGroup = rt.gameObject.AddComponent<CanvasGroup>();
            option.rectOption = rt;
            option.button = rt.gameObject.AddComponent<Button>();
            option.optionLabel = DialogUI.Label(rt, "Text", "", 24, s_cream, Vector2.zero, new Vector2(320f, 56f));
            options[i] = option;
        }
        pack.canvas = canvas;
        pack.dropdownRect = list;
        pack.arrowImage = arrow;
        pack.dropdownOptions = options;
        pack.albumIds = ids;
        pack.veil = veil;
        pack.dropdownButton = button;
        pack.dropdownCanvasGroup = group;
        pack.albumSelected = _selectAlbum;
        // Must come last, so that the options, their ids, the veil and the callback are in place
        // when it runs.
        pack.Initialize();
        return pack;
    }

    /// <summary>The disc template: cover, lock veil and lock icon, the button and the beat pulse; kept inactive.</summary>
    static SongController DiscTemplate()
    {
        var go = new GameObject("SongDisc");
        // Switched off before any component is added, so none of them wakes on the template
        // itself; a copy starts out inactive too and has to be activated.
        go.SetActive(false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(192f, 192f);
        var cover = go.AddComponent<Image>();
        cover.sprite = Resources.Load<Sprite>("Art/Menus/disc");
        var disc = go.AddComponent<SongController>();
        disc.fillDisc = cover;
        disc.blockedVeil = Picture(rt, "LockVeil", "Art/Menus/lock_veil", Vector2.zero, 192f);
        disc.blockedIcon = Picture(rt, "LockIcon", "Art/Menus/lock_icon", Vector2.zero, 80f);
        // Each disc binds its own button when it wakes: a listener bound here would go to every copy as the template's.
        disc.discButton = go.AddComponent<Button>();
        disc.audioSyncController = go.AddComponent<AudioSyncScale>();
        disc.audioSyncController.automaticRun = false;
        return disc;
    }

    /// <summary>
    /// Takes no raycasts, so a press on the lock veil or icon reaches the disc's button beneath.
    /// </summary>
    static Image Picture(RectTransform _parent, string _name, string _sprite, Vector2 _at, float _size)
    {
        var rt = Node(_parent, _name, _at, new Vector2(_size, _size));
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>(_sprite);
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// The image stays a raycast target and serves as the button's hit area. It sits on the
    /// button's own object, which BuildCarousel relies on when it fetches the arrow and heart
    /// images.
    /// </summary>
    static Button Button(RectTransform _parent, string _name, string _sprite, Vector2 _at, float _size)
    {
        var rt = Node(_parent, _name, _at, new Vector2(_size, _size));
        rt.gameObject.AddComponent<Image>().sprite = Resources.Load<Sprite>(_sprite);
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// The size delta equals the size only while the anchors meet in one point. Callers that move
    /// the anchors or pivot afterwards, as the list and its options do, must set the position again
    /// after that.
    /// </summary>
    static RectTransform Node(RectTransform _parent, string _name, Vector2 _at, Vector2 _size)
    {
        var rt = DialogUI.Node(_name, _parent);
        rt.sizeDelta = _size;
        rt.anchoredPosition = _at;
        return rt;
    }
}
