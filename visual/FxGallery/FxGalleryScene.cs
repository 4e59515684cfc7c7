/*
 * Builds the whole gallery in one call to Build and leaves the running of it to FxGalleryDriver.
 * World objects are placed by window pixel through Art, while the popup lives on a canvas scaled
 * to the same 540x960 units, so the two line up. The popup and its veil start inactive; the
 * driver's Start starts the music and opens the popup, and its Update sends the coins and ties the
 * bars to the music. The driver gets its references at the end of Build, once the objects they
 * point to exist.
 */
using Engine;
using Engine.Imaging;
using Engine.UI;
using Game.Music;
using Game.PopUps;
using Game.Sound;
using Game.Widgets;
using Image = Engine.UI.Image;
using Picture = Engine.Imaging.Image;

namespace Visual.FxGallery;

/// <summary>
/// The game core's effects on one screen, for the smoke test and by hand: a popup scaled in over the shared veil,
/// coins flying from it into a counter with their sounds, and bars pulsing to the menu music from the sound table.
/// </summary>
public static class FxGalleryScene
{
    public const string Name = "fx";

    /// <summary>The menu loop's tempo (assets/Clips/menu_loop.json).</summary>
    public const int MenuBpm = 100;

    static readonly Color s_coin = Art.Sun;

    public static void Build(Scene scene)
    {
        var cam = Art.MakeCamera("Main Camera", Art.Night, 0f, null);
        cam.gameObject.tag = "MainCamera";
        // The OK button needs this together with the canvas's GraphicRaycaster to receive clicks.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var world = new GameObject("World").transform;
        Art.Place("Backdrop", Art.Backdrop("fxBackdrop", Art.Night, Art.Dusk), world, Art.At(270, 480), "Default", 0);

        new GameObject("VexaAudio").AddComponent<VexaAudio>();

        // The counter the coins fly into, above the veil.
        var coinSprite = Circle("fxCoin", 48, s_coin);
        Art.Place("Counter Icon", coinSprite, world, Art.At(70, 70), "Veil", 5);
        var counter = Art.Label("Counter", "0", world, Art.At(170, 70), 40, Art.Cream, "Veil", 5);

        // Bars pulsing on the beat, each a little later than the one before.
        var bars = new List<AudioSyncScale>();
        var barSprite = BarSprite("fxBar", Art.Mint);
        for (int i = 0; i < 7; i++)
        {
            // Seven bars, 70 pixels apart, stand at x = 60 to 480 with their feet 60 pixels above
            // the window's bottom edge.
            var bar = Art.Place("Bar " + i, barSprite, world, Art.At(60 + i * 70, 900), "Veil", 2);
            var pulse = bar.gameObject.AddComponent<AudioSyncScale>();
            // The curve starts at 1, is down to 0 by 0.35 and stays there to the end, so the pulse
            // is over well before the curve is.
            pulse.animationBeat = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.35f, 0f), new Keyframe(1f, 0f));
            // Offsets run from 0 to 0.3. The driver reads them back and passes them to SetBPM once
            // it has found the music's source.
            pulse.offset = i * 0.05f;
            bars.Add(pulse);
        }

        // The popup over the shared veil.
        var canvas = MakeCanvas(cam);
        // Made before the panel, so that as the earlier sibling it is drawn behind it.
        var veil = Stretch(Node("Veil", canvas.transform)).gameObject.AddComponent<Image>();
        veil.color = new Color(0f, 0f, 0f, 0.6f);
        veil.gameObject.SetActive(false);
        // The manager holds the one veil, and the OK button closes the popup through its static
        // ClosePopUp.
        canvas.gameObject.AddComponent<PopUpManager>().popUpVeil = veil;

        var panel = Node("Reward PopUp", canvas.transform);
        panel.sizeDelta = new Vector2(380f, 300f);
        // 60 units above the canvas centre is window pixel y = 480 - 60 = 420, the same point as
        // the coins' origin below; move both together.
        panel.anchoredPosition = new Vector2(0f, 60f);
        var back = panel.gameObject.AddComponent<Image>();
        back.sprite = Rounded("fxPanel", Color.white);
        back.type = Image.Type.Sliced;
        // The sprite itself is white, so this tint comes out as the exact colour.
        back.color = Art.Pink;
        Label(panel, "Title", "Reward!", 44, new Vector2(0f, 80f), new Vector2(340f, 60f));
        Label(panel, "Body", "+10 coins", 30, new Vector2(0f, 10f), new Vector2(340f, 50f));
        var ok = Node("OK", panel);
        ok.sizeDelta = new Vector2(160f, 56f);
        ok.anchoredPosition = new Vector2(0f, -90f);
        var okImage = ok.gameObject.AddComponent<Image>();
        okImage.sprite = Rounded("fxButton", Color.white);
        okImage.type = Image.Type.Sliced;
        okImage.color = Art.Mint;
        Label(ok, "Text", "OK", 28, Vector2.zero, new Vector2(160f, 56f)).color = Art.Night;
        var popUp = panel.gameObject.AddComponent<GenericPopUp>();
        popUp.animationDuration = 0.35f;
        // Peaks at 0.8 and settles at 0.5, so the popup overshoots its final value by a factor of
        // 1.6 before coming to rest.
        popUp.inCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, 0.8f), new Keyframe(1f, 0.5f));
        ok.gameObject.AddComponent<Button>().onClick.AddListener(PopUpManager.ClosePopUp);
        // Hidden until the driver's Start calls OpenPopUp.
        panel.gameObject.SetActive(false);

        var coins = new GameObject("Coins").AddComponent<CoinsPool>();
        // The three coin types share one picture, the same as the counter's icon.
        coins.coinTypeSprites = new Sprite?[] { coinSprite, coinSprite, coinSprite };
        coins.coinScale = 0.9f;
        coins.speed = 0.6f;
        coins.randomOriginRadius = 0.6f;

        var driver = new GameObject("Fx Driver").AddComponent<FxGalleryDriver>();
        // The driver skips whatever is null: without popUp nothing opens, and without coins its
        // Update sends none.
        driver.popUp = popUp;
        driver.coins = coins;
        driver.counter = counter;
        driver.bars = bars;
        driver.origin = Art.At(270, 420);
        // The same pixel as the counter icon, so that the coins land on it; change the two
        // together.
        driver.target = Art.At(70, 70);
    }

    static Canvas MakeCanvas(Camera cam)
    {
        var go = new GameObject("PopUp Canvas");
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.sortingLayerName = "Popup";
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540f, 960f);
        // 1 scales by height alone, as the camera does: a window 1920 pixels high gives a factor
        // of 2, whatever its width.
        scaler.matchWidthOrHeight = 1f;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    static RectTransform Node(string name, Transform parent)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        return rt;
    }

    static RectTransform Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        // With the anchors at the parent's corners, sizeDelta is added to the parent's size, so
        // zero makes the rectangle match it exactly.
        rt.sizeDelta = Vector2.zero;
        rt.anchoredPosition = Vector2.zero;
        return rt;
    }

    static Text Label(RectTransform parent, string name, string text, int size, Vector2 at, Vector2 box)
    {
        var rt = Node(name, parent);
        rt.sizeDelta = box;
        rt.anchoredPosition = at;
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = Art.Cream;
        // Lets a click on the words reach the graphic behind them, such as the OK button's image.
        t.raycastTarget = false;
        return t;
    }

    static Sprite Circle(string name, int size, Color colour)
    {
        var img = new Picture(size, size);
        var painter = new ShapePainter(img) { paint = Paint.Solid(colour) };
        // One pixel short of the edge, so the rim is not cut off: size 48 gives a radius of 23
        // around (24, 24).
        painter.FillCircle(size / 2f, size / 2f, size / 2f - 1f);
        painter.paint = Paint.Solid(Art.Cream);
        painter.FillCircle(size * 0.4f, size * 0.38f, size * 0.12f);
        return Sprite.FromImage(img, name);
    }

    /// <summary>A standing bar whose pivot is its foot, so the pulse grows it upwards.</summary>
    static Sprite BarSprite(string name, Color colour)
    {
        var img = new Picture(40, 150);
        new ShapePainter(img) { paint = Paint.Solid(colour) }.FillRoundedRect(0f, 0f, 40f, 150f, 20f);
        return Sprite.FromImage(img, name, 100f, new Vector2(0.5f, 0f));
    }

    static Sprite Rounded(string name, Color colour)
    {
        var img = new Picture(48, 48);
        new ShapePainter(img) { paint = Paint.Solid(colour) }.FillRoundedRect(0f, 0f, 48f, 48f, 16f);
        // The 18 pixel border is wider than the 16 pixel corner radius, so slicing keeps the
        // corners whole and stretches only the 12 pixels between.
        return Sprite.FromImage(img, name, 100f, null, new Vector4(18f, 18f, 18f, 18f));
    }
}
