/*
 * Builds a scene in code that puts the interface toolkit's widgets on screen for viewing and
 * clicking. Build runs top to bottom: camera and event system, then two generated sprites, then
 * the main canvas and its widgets, and lastly a second canvas holding the veil. The private
 * helpers each create one kind of node or widget, and nearly all pass their box to Place, which
 * reads special Rect values as "stretch" or "leave to the layout". Camera, sprites and parents are
 * handed on as arguments, and the only static state is the palette. Creation order matters,
 * because later siblings draw over earlier ones and the canvases need the camera.
 */
using Engine;
using Engine.Imaging;
using Engine.UI;
using Image = Engine.UI.Image;
using Picture = Engine.Imaging.Image;

namespace Visual.Gallery;

/// <summary>
/// Every widget of the interface toolkit on one 540x960 screen (reference units = window pixels at
/// the default size), for the windowed smoke test and by hand: images (plain, sliced, three fills),
/// texts (outline, rich text, best fit), buttons, sliders, a toggle, an input field, a drop-down, a
/// clipped scroll list, row and grid layouts, a faded canvas group, a card lifted above a veil, the
/// safe-area frame with its full-screen twin, and an immediate-mode panel drawn above it all.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    /// <summary>
    /// The palette is parsed once, when the type is initialised, and shared by Build and the widget
    /// helpers.
    /// </summary>
    public static readonly Color Background = Hex("#141420");
    public static readonly Color Panel = Hex("#23233A");
    public static readonly Color Red = Hex("#E84855");
    public static readonly Color Yellow = Hex("#F9DC5C");
    public static readonly Color Blue = Hex("#3185FC");
    public static readonly Color Green = Hex("#4CB944");

    /// <summary>
    /// A string that fails to parse gives magenta, so a mistyped colour shows on screen instead of
    /// throwing.
    /// </summary>
    static Color Hex(string html) => Color.TryParseHtmlString(html, out var c) ? c : Color.magenta;

    /// <summary>
    /// Creates everything through new GameObject and wires the listeners as it goes. Nothing here
    /// looks for objects from an earlier run, so each call adds another full set.
    /// </summary>
    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        // Half the view height in world units: 9.6 units over 960 pixels makes 100 pixels a unit
        // at the default size.
        cam.orthographicSize = 4.8f;
        cam.backgroundColor = Background;
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        // Pointer input reaches the buttons, sliders and fields through this object; the
        // raycasters on the canvases only report what was hit.
        new GameObject("EventSystem").AddComponent<EventSystem>();

        // Both sprites are white, so the color set on each image becomes its final colour, and one
        // sprite serves many widgets.
        var circle = Circle();
        var rounded = RoundedPanel();

        var canvas = MakeCanvas("Gallery Canvas", cam, "GUI", 0);
        var safe = Stretch(Node("Safe Area", canvas.transform));
        safe.gameObject.AddComponent<SafeAreaFitter>();
        // The backdrop is the first child of the safe area, so it draws behind each widget added
        // after it. Creating it later would cover those made before it.
        var backdrop = Stretch(Node("Backdrop", safe));
        backdrop.gameObject.AddComponent<OutsideSafeAreaFitter>();
        backdrop.gameObject.AddComponent<Image>().color = Background;

        // Texts.
        var title = Label(safe, "Title", "Widget gallery", 34, TextAnchor.MiddleCenter, Top(270f, 36f, 500f, 48f));
        var outline = title.gameObject.AddComponent<Outline>();
        outline.effectColor = Blue;
        outline.effectDistance = new Vector2(2f, -2f);
        // The last two digits of the eight-digit colour are alpha: 99 hex is 153 of 255, or 60%.
        Label(safe, "Rich", "<color=#F9DC5C>rich</color> text, <size=26>sizes</size> and <color=#E8485599>alpha</color>", 20, TextAnchor.MiddleCenter, Top(270f, 80f, 500f, 32f));
        // The box is only 26 units high, so size 40 cannot fit and the text has to settle lower,
        // within the 8 to 40 range set below.
        var fit = Label(safe, "BestFit", "Best fit shrinks a long line to its box", 40, TextAnchor.MiddleCenter, Top(270f, 112f, 300f, 26f));
        fit.resizeTextForBestFit = true;
        fit.resizeTextMinSize = 8;
        fit.resizeTextMaxSize = 40;
        fit.horizontalOverflow = HorizontalWrapMode.Overflow;

        // Images.
        var plain = Picture(safe, "Circle", circle, Top(60f, 180f, 80f, 80f));
        plain.color = Red;
        var sliced = Picture(safe, "Sliced", rounded, Top(175f, 180f, 130f, 80f));
        sliced.type = Image.Type.Sliced;
        sliced.color = Blue;
        // Fills stand on a dim track of their full size, so the fraction shows.
        Picture(safe, "Radial Track", circle, Top(290f, 180f, 80f, 80f)).color = Panel;
        // Same box as its track and created after it, so it covers the track except where the fill
        // is cut away: 0.7 of 360 degrees is 252, leaving 108 degrees of track visible.
        var radial = Picture(safe, "Radial", circle, Top(290f, 180f, 80f, 80f));
        radial.type = Image.Type.Filled;
        radial.fillMethod = Image.FillMethod.Radial360;
        radial.fillAmount = 0.7f;
        radial.color = Yellow;
        Picture(safe, "Horizontal Track", null, Top(450f, 180f, 140f, 30f)).color = Panel;
        var bar = Picture(safe, "Horizontal", null, Top(450f, 180f, 140f, 30f));
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0.6f;
        bar.color = Green;
        Picture(safe, "Vertical Track", null, Top(360f, 180f, 30f, 80f)).color = Panel;
        var column = Picture(safe, "Vertical", null, Top(360f, 180f, 30f, 80f));
        column.type = Image.Type.Filled;
        column.fillMethod = Image.FillMethod.Vertical;
        column.fillAmount = 0.5f;
        column.color = Red;

        // Buttons.
        var counter = Label(safe, "Counter", "Pressed 0", 18, TextAnchor.MiddleLeft, Top(440f, 265f, 170f, 40f));
        // The click handler captures this local, so the count lives as long as the listener does
        // and starts at zero with each Build.
        int presses = 0;
        MakeButton(safe, "Press", "PRESS", rounded, Blue, Top(80f, 265f, 140f, 50f)).onClick.AddListener(() =>
        {
            presses++;
            counter.text = "Pressed " + presses.ToString(System.Globalization.CultureInfo.InvariantCulture);
        });
        MakeButton(safe, "Off", "OFF", rounded, Blue, Top(230f, 265f, 130f, 50f)).interactable = false;
        var swap = MakeButton(safe, "Swap", "SWAP", rounded, Green, Top(375f, 265f, 110f, 50f));
        // Pressing exchanges the rounded sprite for the circle instead of tinting it; only the
        // pressed state is given a sprite.
        swap.transition = Selectable.Transition.SpriteSwap;
        swap.spriteState = new SpriteState { pressedSprite = circle };

        // Sliders: an input with its value, and a progress bar.
        var sliderValue = Label(safe, "SliderValue", "0.50", 18, TextAnchor.MiddleLeft, Top(480f, 335f, 80f, 30f));
        var slider = MakeSlider(safe, "Slider", Top(220f, 335f, 400f, 24f), true);
        slider.value = 0.5f;
        slider.onValueChanged.AddListener(v => sliderValue.text = v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        var progress = MakeSlider(safe, "Progress", Top(270f, 372f, 500f, 14f), false);
        progress.value = 0.3f;

        // Toggle and input field.
        var toggle = MakeToggle(safe, rounded, Top(90f, 420f, 160f, 40f));
        toggle.isOn = true;
        MakeInputField(safe, rounded, Top(345f, 420f, 330f, 40f));

        // Drop-down.
        var dropdown = MakeDropdown(safe, rounded, Top(150f, 475f, 280f, 40f));
        dropdown.AddOptions(new List<string> { "Easy", "Normal", "Hard" });
        // Index 1 selects "Normal". The options must be added first so that the index has an entry
        // to point at, and no change event is raised.
        dropdown.SetValueWithoutNotify(1);

        // Scroll list, clipped by its viewport.
        MakeScrollList(safe, rounded, Top(135f, 650f, 250f, 250f));

        // Layouts: a row of chips, a grid, a faded group.
        var row = Node("Row", safe);
        Place(row, Top(400f, 550f, 250f, 40f));
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 6f;
        // The default box makes Place leave the chip alone, so its position comes from the row's
        // layout group.
        for (int i = 0; i < 3; i++) Picture(row, "Chip " + i, rounded, default).color = i == 1 ? Yellow : Blue;
        var grid = Node("Grid", safe);
        Place(grid, Top(400f, 645f, 250f, 130f));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Three cells of 78 plus two gaps of 8 make exactly the grid's width of 250; two rows of
        // 60 plus one gap make 128 of its 130 height. Change cell size, spacing and box together.
        g.cellSize = new Vector2(78f, 60f);
        g.spacing = new Vector2(8f, 8f);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 3;
        g.childAlignment = TextAnchor.UpperCenter;
        for (int i = 0; i < 6; i++) Picture(grid, "Cell " + i, rounded, default).color = i % 2 == 0 ? Green : Red;
        var faded = Picture(safe, "Faded", rounded, Top(400f, 745f, 250f, 50f));
        faded.type = Image.Type.Sliced;
        faded.color = Yellow;
        // The group's alpha multiplies that of everything beneath it, so the label has to be a
        // child of this image to fade along with it.
        faded.gameObject.AddComponent<CanvasGroup>().alpha = 0.45f;
        Label(faded.rectTransform, "FadedText", "canvas group 45%", 18, TextAnchor.MiddleCenter, Fill());

        // A veil over a strip, with one card lifted above it.
        var strip = Node("Cards", safe);
        Place(strip, Top(270f, 820f, 500f, 70f));
        for (int i = 0; i < 2; i++)
        {
            // These x values are offsets from the strip's centre, not Top coordinates, and
            // MakeButton recognises exactly -130 and 130. The cards span -240 to -20 and 20 to
            // 240, inside the strip's half width of 250.
            var card = MakeButton(strip, "Card " + i, i == 0 ? "UNDER VEIL" : "LIFTED", rounded, i == 0 ? Blue : Green, new Rect(i == 0 ? -130f : 130f, 0f, 220f, 60f));
            if (i == 1)
            {
                // A nested canvas sorts with its parent unless overrideSorting is on. With it,
                // this card moves to the "Veil" layer while the veil is drawn on "Popup", so the
                // lift depends on "Veil" sorting after "Popup".
                var lift = card.gameObject.AddComponent<Canvas>();
                lift.overrideSorting = true;
                lift.sortingLayerName = "Veil";
                // The card's graphics now belong to the nested canvas, which needs a raycaster of
                // its own for the button to be hit.
                card.gameObject.AddComponent<GraphicRaycaster>();
            }
        }
        var veilCanvas = MakeCanvas("Veil Canvas", cam, "Popup", 0);
        var veil = Node("Veil", veilCanvas.transform);
        // Shares its centre with the card strip and is larger by 10 units on the left and right
        // and 7 at the top and bottom, so it covers the whole strip.
        Place(veil, Top(270f, 820f, 520f, 84f));
        veil.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.7f);

        // Takes the radial image and the progress slider built above, so it has to come after
        // them.
        new GameObject("Gallery Animator").AddComponent<GalleryAnimator>().Set(radial, progress);
        new GameObject("Gallery Debug Panel").AddComponent<GalleryDebugPanel>();
    }

    // Building blocks -----------------------------------------------------------------

    static Canvas MakeCanvas(string name, Camera cam, string layer, int order)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.sortingLayerName = layer;
        canvas.sortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540f, 960f);
        // A match of 1 scales by height alone: a 1080x1920 window gives a factor of 2, and a
        // 1200x960 window keeps 1 with a canvas 1200 units wide. Top coordinates count from the
        // left, so extra width appears on the right.
        scaler.matchWidthOrHeight = 1f;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A box by its centre measured from the top-left of the parent (x right, y down) and its size.</summary>
    static Rect Top(float cx, float cyFromTop, float w, float h) => new(cx, cyFromTop, w, h);

    /// <summary>
    /// NaN in x is the mark for "stretch over the parent". No real position can equal it, so it
    /// cannot clash with a box from Top.
    /// </summary>
    static Rect Fill() => new(float.NaN, 0f, 0f, 0f);

    /// <summary>
    /// Parents with worldPositionStays false, so the local values are kept as they are and not
    /// recalculated to preserve a world position.
    /// </summary>
    static RectTransform Node(string name, Transform parent)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>
    /// Anchors on opposite corners with a zero sizeDelta make the rect equal to its parent and keep
    /// it so when the parent resizes. Callers wanting a margin change offsetMin and offsetMax
    /// afterwards.
    /// </summary>
    static RectTransform Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        rt.anchoredPosition = Vector2.zero;
        return rt;
    }

    /// <summary>Places by <see cref="Top"/> (anchored to the parent's top-left), stretches for <see cref="Fill"/>, leaves alone for default (a layout places it).</summary>
    static void Place(RectTransform rt, Rect box)
    {
        // This test must come before the zero-size one, because Fill also has zero width and
        // height and would otherwise be left unplaced. It needs IsNaN, since NaN never compares
        // equal to anything, itself included.
        if (float.IsNaN(box.x))
        {
            Stretch(rt);
            return;
        }
        if (box.width == 0f && box.height == 0f) return;
        // The anchor is the parent's top-left corner and y grows upward there, hence the minus
        // below. Top(60, 180, 80, 80) becomes position (60, -180) and, with a central pivot,
        // covers 20 to 100 across and 140 to 220 down.
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.sizeDelta = new Vector2(box.width, box.height);
        rt.anchoredPosition = new Vector2(box.x, -box.y);
    }

    static Text Label(RectTransform parent, string name, string text, int size, TextAnchor alignment, Rect box)
    {
        var rt = Node(name, parent);
        Place(rt, box);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = Color.white;
        // Labels lie over buttons and fields, so they are kept out of raycasts and the graphic
        // below receives the pointer.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// A null sprite is allowed and gives a plain rectangle. A sprite with a border is switched to
    /// Sliced, as happens with the rounded panel but not the circle, so a caller wanting another
    /// type must set it after this returns.
    /// </summary>
    static Image Picture(RectTransform parent, string name, Sprite? sprite, Rect box)
    {
        var rt = Node(name, parent);
        Place(rt, box);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        if (sprite is not null && sprite.border != Vector4.zero) img.type = Image.Type.Sliced;
        return img;
    }

    static Button MakeButton(RectTransform parent, string name, string label, Sprite sprite, Color color, Rect box)
    {
        var rt = Node(name, parent);
        // Both numbers belong to one pattern, so y must be 0 for either. Such a box stays on the
        // default anchors and is measured from the parent's centre; any other x is read by Place
        // as a distance from the top-left corner.
        if (box.y == 0f && box.x is -130f or 130f)
        {
            rt.sizeDelta = new Vector2(box.width, box.height);
            rt.anchoredPosition = new Vector2(box.x, 0f);
        }
        else
        {
            Place(rt, box);
        }
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.type = Image.Type.Sliced;
        img.color = color;
        var button = rt.gameObject.AddComponent<Button>();
        Label(rt, "Text", label, 20, TextAnchor.MiddleCenter, Fill());
        return button;
    }

    /// <summary>
    /// The root image is the track, and the slider resizes the stretched Fill child to show its
    /// value. Only an interactive slider gets a handle; otherwise it works as a progress bar set
    /// from code.
    /// </summary>
    static Slider MakeSlider(RectTransform parent, string name, Rect box, bool interactive)
    {
        var rt = Node(name, parent);
        Place(rt, box);
        rt.gameObject.AddComponent<Image>().color = Panel;
        var fill = Stretch(Node("Fill", rt));
        fill.gameObject.AddComponent<Image>().color = interactive ? Blue : Green;
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.interactable = interactive;
        // Without a transition, the progress bar is not tinted as disabled although it is not
        // interactable. The interactive branch turns tinting back on once the handle is the target
        // graphic.
        slider.transition = Selectable.Transition.None;
        if (interactive)
        {
            // The handle moves within this stretched area, so the area sets the range of its
            // travel.
            var area = Stretch(Node("Handle Area", rt));
            var handle = Node("Handle", area);
            handle.sizeDelta = new Vector2(24f, 34f);
            handle.gameObject.AddComponent<Image>().color = Color.white;
            slider.handleRect = handle;
            slider.targetGraphic = handle.gameObject.GetComponent<Image>();
            slider.transition = Selectable.Transition.ColorTint;
        }
        return slider;
    }

    static Toggle MakeToggle(RectTransform parent, Sprite rounded, Rect box)
    {
        var rt = Node("Toggle", parent);
        Place(rt, box);
        // Child boxes are measured from their own parent's top-left. In the 40-high row the
        // 36-unit box spans 2 to 38, and the 22-unit check centred at 18 leaves 7 units around it
        // inside that box.
        var boxImg = Picture(rt, "Box", rounded, new Rect(20f, 20f, 36f, 36f));
        boxImg.color = Panel;
        var check = Picture(boxImg.rectTransform, "Check", null, new Rect(18f, 18f, 22f, 22f));
        check.color = Green;
        Label(rt, "Label", "Sound on", 18, TextAnchor.MiddleLeft, new Rect(100f, 20f, 110f, 36f));
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = boxImg;
        // The toggle shows or hides this graphic with isOn, while targetGraphic takes the press
        // feedback.
        toggle.graphic = check;
        rt.gameObject.AddComponent<Image>().color = Color.clear; // the whole row takes the tap
        return toggle;
    }

    static InputField MakeInputField(RectTransform parent, Sprite rounded, Rect box)
    {
        var rt = Node("Input Field", parent);
        Place(rt, box);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = rounded;
        bg.type = Image.Type.Sliced;
        bg.color = Panel;
        var text = Label(rt, "Text", "", 18, TextAnchor.MiddleLeft, Fill());
        // Fill has already stretched the text, so these offsets act as margins of 12 units on the
        // left and right.
        text.rectTransform.offsetMin = new Vector2(12f, 0f);
        text.rectTransform.offsetMax = new Vector2(-12f, 0f);
        var hint = Label(rt, "Placeholder", "type a promo code", 18, TextAnchor.MiddleLeft, Fill());
        hint.rectTransform.offsetMin = new Vector2(12f, 0f);
        hint.color = new Color(1f, 1f, 1f, 0.4f);
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = hint;
        field.characterLimit = 16;
        // Runs when editing ends, not on each keystroke, and writes the cleaned text back: " ab1 "
        // becomes "AB1". The lambda captures field, so it affects only this input.
        field.onEndEdit.AddListener(t => field.text = t.Trim().ToUpperInvariant());
        return field;
    }

    static Dropdown MakeDropdown(RectTransform parent, Sprite rounded, Rect box)
    {
        var rt = Node("Dropdown", parent);
        Place(rt, box);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = rounded;
        bg.type = Image.Type.Sliced;
        bg.color = Panel;
        var caption = Label(rt, "Caption", "", 18, TextAnchor.MiddleLeft, Fill());
        caption.rectTransform.offsetMin = new Vector2(12f, 0f);
        Label(rt, "Arrow", "v", 18, TextAnchor.MiddleRight, Fill()).rectTransform.offsetMax = new Vector2(-12f, 0f);
        var dropdown = rt.gameObject.AddComponent<Dropdown>();
        // The dropdown writes the chosen option's text here, which is why the caption is created
        // empty.
        dropdown.captionText = caption;
        return dropdown;
    }

    static void MakeScrollList(RectTransform parent, Sprite rounded, Rect box)
    {
        var view = Node("Scroll View", parent);
        Place(view, box);
        var bg = view.gameObject.AddComponent<Image>();
        bg.sprite = rounded;
        bg.type = Image.Type.Sliced;
        bg.color = Panel;
        // Clips the rows to the view's rectangle; the content is far taller than the 250-unit
        // view.
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = Node("Content", view);
        // Anchored across the view's top edge with the pivot at the top, so the content takes the
        // view's width and grows downward, with the first row at the top.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.zero;
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.padding = new RectOffset(8, 8, 8, 8);
        list.spacing = 6f;
        list.childForceExpandHeight = false;
        // Sets the content height from its rows: 20 of 44, 19 gaps of 6 and 16 of padding make
        // 1010 units. Without it the height would stay at the zero given above, leaving nothing to
        // scroll.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        for (int i = 0; i < 20; i++)
        {
            var item = MakeButton(content, "Row " + i, "Song " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), rounded, i % 2 == 0 ? Blue : Red, default);
            item.gameObject.AddComponent<LayoutElement>().preferredHeight = 44f;
        }
    }

    // Pictures drawn from shapes --------------------------------------------------------

    static Sprite Circle()
    {
        // After new, Picture is the alias for the imaging library's Image, not the helper method
        // of the same name. The radius of 46 leaves a clear rim of 2 pixels in the 96-pixel
        // square.
        var img = new Picture(96, 96);
        new ShapePainter(img) { paint = Paint.Solid(Color.white) }.FillCircle(48f, 48f, 46f);
        return Sprite.FromImage(img, "gallery_circle");
    }

    static Sprite RoundedPanel()
    {
        var img = new Picture(48, 48);
        new ShapePainter(img) { paint = Paint.Solid(Color.white) }.FillRoundedRect(0f, 0f, 48f, 48f, 14f);
        // The border of 16 on each side holds the whole 14-pixel corner radius, so slicing
        // stretches only the 16-pixel middle and the corners keep their shape. A larger radius
        // needs a larger border.
        return Sprite.FromImage(img, "gallery_panel", 100f, null, new Vector4(16f, 16f, 16f, 16f));
    }
}
