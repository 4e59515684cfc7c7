using Engine;
using Engine.UI;
using Game.Play;
using Game.Widgets;
using Image = Engine.UI.Image;

namespace App.Play;

/// <summary>
/// The play field's displays on an interface canvas over the track: score (in sprite digits) and fever meter at the
/// top left, life at the top right, the combo (in sprite digits) in the middle and the smash counter over the field; and in the world, the lane flashes at the hit line and the fever
/// background behind the notes. Everything is wired to the play field, which drives it.
/// </summary>
internal static class PlayFieldDisplays
{
    static readonly Color s_text = new(0.976f, 0.992f, 1f, 1f);
    static readonly Color s_barBack = new(0.05f, 0.04f, 0.12f, 0.75f);
    static readonly Color s_life = new(0.36f, 0.9f, 0.45f, 1f);
    static readonly Color s_fever = new(1f, 0.62f, 0.16f, 1f);

    public static void Build(Gameplay _gameplay, Camera _camera)
    {
        var go = new GameObject("PlayCanvas");
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = _camera;
        canvas.sortingLayerName = "GUI";
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540f, 960f);
        scaler.matchWidthOrHeight = 1f;
        go.AddComponent<Kestal.CanvasFix>();
        // The lanes' touch zones lie under everything on this canvas: the pause button and the panels over them take
        // their presses first, so a press on a button is never a lane's.
        go.AddComponent<GraphicRaycaster>();
        var root = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        PlayZoneController.Build(root, _gameplay);
        _gameplay.ingameUIContainer = go;
        var score = _gameplay.score;
        var life = _gameplay.life;

        // The song's progress along the top edge.
        var progress = Box(root, "ClipTimeBar", s_barBack, new Vector2(0f, 1f), new Vector2(0f, -3f), new Vector2(540f, 6f));
        var bar = Fill(progress, "Fill", s_text);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;
        _gameplay.clipTimeBar = bar;

        // Score and fever meter, top left.
        Label(root, "ScoreLabel", "SCORE", 16, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(22f, -20f), new Vector2(120f, 20f));
        var digits = DigitSprites();
        _gameplay.views.pointsScoreDisplay = DigitRow(root, "Score", 7, 34f, digits, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(22f, -46f), TextAnchor.MiddleLeft);
        var feverBack = Box(root, "FeverBar", s_barBack, new Vector2(0f, 1f), new Vector2(22f, -74f), new Vector2(180f, 10f));
        _gameplay.views.feverBarWidthReference = feverBack;
        _gameplay.views.feverBar = Fill(feverBack, "Fill", s_fever);
        _gameplay.views.feverText = Digits(root, "Fever", 5, 14, new Vector2(0f, 1f), new Vector2(210f, -74f));
        _gameplay.views.feverMaxText = Label(root, "FeverMax", "", 14, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(254f, -74f), new Vector2(70f, 18f));

        // Life, top right.
        var lifeBack = Box(root, "LifeBar", s_barBack, new Vector2(1f, 1f), new Vector2(-202f, -22f), new Vector2(180f, 14f));
        _gameplay.views.playerLifeWidthReference = lifeBack;
        _gameplay.views.playerLifeImage = Fill(lifeBack, "Fill", s_life);
        _gameplay.views.playerLifeText = Label(root, "Life", "", 24, TextAnchor.MiddleRight, new Vector2(1f, 1f), new Vector2(-202f, -46f), new Vector2(180f, 28f));
        var shield = Box(root, "ShieldIndicator", Color.white, new Vector2(1f, 1f), new Vector2(-236f, -24f), new Vector2(28f, 28f));
        shield.GetComponent<Image>()!.sprite = Resources.Load<Sprite>("Art/Notes/pickup_shield");
        shield.gameObject.SetActive(false);
        _gameplay.views.normalShieldIndicator = shield.gameObject;

        // Combo, in the middle; its parent pops on every change.
        var combo = Node(root, "Combo");
        combo.anchorMin = combo.anchorMax = new Vector2(0.5f, 1f);
        combo.anchoredPosition = new Vector2(0f, -360f);
        combo.sizeDelta = new Vector2(200f, 90f);
        _gameplay.views.comboScoreDisplay = DigitRow(combo, "Count", 4, 52f, digits, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 14f), TextAnchor.MiddleCenter);
        Label(combo, "ComboLabel", "COMBO", 18, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(-60f, -22f), new Vector2(120f, 22f));
        _gameplay.views.comboDisplay = combo;

        // The smash phase's counter of touches over the field's middle.
        SmashCounterView.Build(root, _gameplay, digits);

        // The skills' and boosters' indicators under the life bar.
        PlaySkillDisplays.Build(_gameplay, root);

        // The full-combo letters, the final screen, the attack alert, the hit stars and the press review.
        PlayFieldScreens.Build(_gameplay, root);

        // The lane flashes start at the hit line and drift up from it as they fade.
        float hit = _gameplay.gameZoneOffset - 7f;
        var top = new GameObject("TapIndicatorTop").transform;
        top.position = new Vector3(0f, hit + 1.2f, 0f);
        _gameplay.views.tapIndicatorTopPos = top;
        _gameplay.views.tapAnimationSprites[0] = Resources.Load<Sprite>("Art/Notes/judgement_great");
        _gameplay.views.tapAnimationSprites[1] = Resources.Load<Sprite>("Art/Notes/judgement_perfect");
        for (int i = 0; i < 2; i++)
        {
            var flash = new GameObject(i == 0 ? "TapIndicatorTopLane" : "TapIndicatorBottomLane");
            flash.transform.position = new Vector3(_gameplay.LaneX(i == 0), hit, 0f);
            flash.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
            var sr = flash.AddComponent<SpriteRenderer>();
            sr.sortingOrder = 22;
            sr.color = new Color(1f, 1f, 1f, 0f);
            _gameplay.views.tapIndicators[i] = sr;
        }

        _gameplay.views.feverBackground = FeverBackground();
        var veil = new GameObject("BrightnessVeil");
        veil.transform.localScale = new Vector3(12f, 12f, 1f);
        var veilRenderer = veil.AddComponent<SpriteRenderer>();
        veilRenderer.sprite = Sprite.Create(Texture2D.whiteTexture, new Rect(0f, 0f, Texture2D.whiteTexture.width, Texture2D.whiteTexture.height), new Vector2(0.5f, 0.5f), Texture2D.whiteTexture.width);
        veilRenderer.sortingOrder = 40;
        veilRenderer.color = Color.clear;
        _gameplay.brightnessVeil = veilRenderer;
        score.Reset();
        life.RefreshPlayerLife();
    }

    /// <summary>A warm glow rising from the bottom of the screen, translucent by itself so the track stays readable.</summary>
    static SpriteRenderer FeverBackground()
    {
        const int w = 4, h = 64;
        var tex = new Texture2D(w, h, "fever_background");
        for (int y = 0; y < h; y++)
        {
            float t = 1f - (float)y / (h - 1);
            var c = new Color32(255, (byte)(120 + 80 * t), 40, (byte)(30 + 110 * t * t));
            for (int x = 0; x < w; x++) tex.SetPixel(x, y, c);
        }
        tex.Apply();
        var sprite = Sprite.Create(tex, new Rect(0f, 0f, w, h), new Vector2(0.5f, 0.5f), 1f);
        var go = new GameObject("FeverBackground");
        go.transform.localScale = new Vector3(6f / w, 10f / h, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = 1;
        return sr;
    }

    static RectTransform Node(RectTransform _parent, string _name)
    {
        var rt = new GameObject(_name).AddComponent<RectTransform>();
        rt.SetParent(_parent, false);
        return rt;
    }

    static RectTransform Box(RectTransform _parent, string _name, Color _colour, Vector2 _anchor, Vector2 _leftCentre, Vector2 _size)
    {
        var rt = Node(_parent, _name);
        rt.anchorMin = rt.anchorMax = _anchor;
        rt.pivot = new Vector2(0f, 0.5f);
        rt.anchoredPosition = _leftCentre;
        rt.sizeDelta = _size;
        var img = rt.gameObject.AddComponent<Image>();
        img.color = _colour;
        img.raycastTarget = false;
        return rt;
    }

    /// <summary>A bar inside its background, growing from the left edge; the play field sets its width.</summary>
    static Image Fill(RectTransform _back, string _name, Color _colour)
    {
        var rt = Node(_back, _name);
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 0.5f);
        rt.anchoredPosition = Vector2.zero;
        rt.sizeDelta = new Vector2(_back.sizeDelta.x, 0f);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = _colour;
        img.raycastTarget = false;
        return img;
    }

    static Text Label(RectTransform _parent, string _name, string _text, int _size, TextAnchor _alignment, Vector2 _anchor, Vector2 _leftCentre, Vector2 _box)
    {
        var rt = Node(_parent, _name);
        rt.anchorMin = rt.anchorMax = _anchor;
        rt.pivot = new Vector2(0f, 0.5f);
        rt.anchoredPosition = _leftCentre;
        rt.sizeDelta = _box;
        var t = rt.gameObject.AddComponent<Text>();
        t.text = _text;
        t.fontSize = _size;
        t.alignment = _alignment;
        t.color = s_text;
        t.raycastTarget = false;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    /// <summary>The art kit's ten digit sprites, index = digit.</summary>
    public static Sprite?[] DigitSprites()
    {
        var sprites = new Sprite?[10];
        for (int d = 0; d < 10; d++) sprites[d] = Resources.Load<Sprite>("Art/Numbers/digit_" + d);
        return sprites;
    }

    /// <summary>
    /// A row of digit images <paramref name="_height"/> tall, one per cell, laid side by side: the images a number does
    /// not need are hidden and the rest close up at <paramref name="_alignment"/>'s side of the row.
    /// </summary>
    public static ScoreController DigitRow(RectTransform _parent, string _name, int _cells, float _height, Sprite?[] _digits,
        Vector2 _anchor, Vector2 _pivot, Vector2 _position, TextAnchor _alignment)
    {
        float width = _height * 60f / 84f;
        var row = Node(_parent, _name);
        row.anchorMin = row.anchorMax = _anchor;
        row.pivot = _pivot;
        row.anchoredPosition = _position;
        row.sizeDelta = new Vector2(width * _cells, _height);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = _alignment;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        layout.spacing = -width * 0.12f;
        var images = new Image[_cells];
        for (int i = 0; i < _cells; i++)
        {
            var cell = Node(row, _name + i);
            cell.sizeDelta = new Vector2(width, _height);
            var image = cell.gameObject.AddComponent<Image>();
            image.sprite = _digits[0];
            image.raycastTarget = false;
            images[i] = image;
        }
        var display = row.gameObject.AddComponent<ScoreController>();
        display.scoreNumbersImages = images;
        display.scoreNumbersSprites = _digits;
        display.rect = row;
        display.UpdateNumber(0);
        return display;
    }

    /// <summary>A row of digit cells, its left end at the given point, each cell as wide as a digit of the font.</summary>
    static DigitText Digits(RectTransform _parent, string _name, int _cells, int _size, Vector2 _anchor, Vector2 _leftCentre, DigitText.Align _align = DigitText.Align.Right)
    {
        float cell = _size * 0.62f;
        var cells = new Text[_cells];
        for (int i = 0; i < _cells; i++)
            cells[i] = Label(_parent, _name + i, "0", _size, TextAnchor.MiddleCenter, _anchor, _leftCentre + new Vector2(cell * i, 0f), new Vector2(cell, _size * 1.3f));
        return new DigitText(cells, _align);
    }
}
