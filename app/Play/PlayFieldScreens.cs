using Engine;
using Engine.UI;
using Game.Play;
using Kestal;
using Image = Engine.UI.Image;

namespace App.Play;

/// <summary>
/// The play field's screens over the track: the full-combo letters, the final screen with its rows, the attack alert,
/// the hit stars and the press review. Built once with the play canvas and driven by the play field.
/// </summary>
internal static class PlayFieldScreens
{
    static readonly Color s_text = new(0.976f, 0.992f, 1f, 1f);
    static readonly Color s_gold = new(1f, 0.85f, 0.3f, 1f);
    static readonly Color s_barBack = new(0.05f, 0.04f, 0.12f, 0.75f);

    /// <summary>The line of "Full combo!" in the menus' section of the language files.</summary>
    const int FullComboText = 15;

    public static void Build(Gameplay _gameplay, RectTransform _root)
    {
        // The veil first: the letters come in over it, inside it, so that the screen's animations can take them away.
        var finalScreen = BuildFinalScreen(_gameplay, _root);
        BuildFullCombo(_gameplay, finalScreen);
        BuildAlert(_gameplay);
        BuildHitStars(_gameplay);
        BuildPressReview(_gameplay);
    }

    /// <summary>One text per letter of the localised "Full combo!", each popping in on its own animator.</summary>
    static void BuildFullCombo(Gameplay _gameplay, RectTransform _root)
    {
        var holder = Node(_root, FullComboName);
        holder.anchorMin = holder.anchorMax = new Vector2(0.5f, 1f);
        holder.anchoredPosition = new Vector2(0f, -480f);
        string text = Localization.GetText("UIPreGame", FullComboText).ToUpperInvariant();
        const float cell = 34f;
        var letters = new List<Animator?>();
        float left = -cell * text.Length / 2f;
        for (int i = 0; i < text.Length; i++)
        {
            var rt = Node(holder, "Letter" + i);
            rt.anchoredPosition = new Vector2(left + cell * (i + 0.5f), 0f);
            rt.sizeDelta = new Vector2(cell, 80f);
            var t = rt.gameObject.AddComponent<Text>();
            t.text = text[i].ToString();
            t.fontSize = 52;
            t.alignment = TextAnchor.MiddleCenter;
            t.color = s_gold;
            t.raycastTarget = false;
            if (char.IsWhiteSpace(text[i])) continue;
            var pop = AnimationCurve.EaseInOut(0f, 0f, 0.25f, 1f);
            var animator = rt.gameObject.AddComponent<Animator>();
            animator.states.Add(new AnimatorClip("letter_in", 0.25f, false,
                new AnimatorCurve("", AnimatedProperty.ScaleX, pop), new AnimatorCurve("", AnimatedProperty.ScaleY, pop)));
            letters.Add(animator);
        }
        holder.gameObject.SetActive(false);
        _gameplay.fullCombo = holder.gameObject;
        _gameplay.fullComboLetterAnimators = letters.ToArray();
        _gameplay.letterDelay = 0.05f;
    }

    /// <summary>A veil over the field and a column of result rows; the rows are made from a hidden template.</summary>
    static RectTransform BuildFinalScreen(Gameplay _gameplay, RectTransform _root)
    {
        var veil = Node(_root, "FinalScreen");
        veil.anchorMin = Vector2.zero;
        veil.anchorMax = Vector2.one;
        veil.sizeDelta = Vector2.zero;
        var image = veil.gameObject.AddComponent<Image>();
        image.color = new Color(0.02f, 0.02f, 0.06f, 0.7f);
        image.raycastTarget = false;
        var animator = veil.gameObject.AddComponent<Animator>();
        // The veil opens from its middle line; the letters of an earlier full combo come back to their size with it.
        animator.states.Add(new AnimatorClip("final_screen_veil_in", 0.3f, false,
            new AnimatorCurve("", AnimatedProperty.ScaleY, AnimationCurve.EaseInOut(0f, 0f, 0.3f, 1f)),
            new AnimatorCurve(FullComboName, AnimatedProperty.ScaleX, AnimationCurve.Constant(0f, 0.3f, 1f)),
            new AnimatorCurve(FullComboName, AnimatedProperty.ScaleY, AnimationCurve.Constant(0f, 0.3f, 1f))));
        // Before the rows come in the letters leave: they shrink away into their middle.
        var letterOut = AnimationCurve.EaseInOut(0f, 1f, 0.3f, 0f);
        animator.states.Add(new AnimatorClip("full_combo_out_test", 0.3f, false,
            new AnimatorCurve("", AnimatedProperty.ScaleY, AnimationCurve.Constant(0f, 0.3f, 1f)),
            new AnimatorCurve(FullComboName, AnimatedProperty.ScaleX, letterOut),
            new AnimatorCurve(FullComboName, AnimatedProperty.ScaleY, letterOut)));
        _gameplay.finalScreen = animator;

        var rows = Node(veil, "Rows");
        rows.anchorMin = rows.anchorMax = new Vector2(0.5f, 0.5f);
        rows.sizeDelta = new Vector2(460f, 400f);
        var layout = rows.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 12f;
        layout.childForceExpandHeight = false;
        _gameplay.verticalLayout = rows;
        _gameplay.fullWidthReference = rows;
        _gameplay.gameplayMissionAchivementPanel = RowTemplate(_root, rows.sizeDelta.x);
        veil.gameObject.SetActive(false);
        return veil;
    }

    const string FullComboName = "FullCombo";

    /// <summary>
    /// A row as wide as the rows' column. Its content hangs from the row's right edge: the row places it half the
    /// column's width to the left, which is the row's middle.
    /// </summary>
    static GameObject RowTemplate(RectTransform _root, float _width)
    {
        var row = Node(_root, "ResultRow");
        row.sizeDelta = new Vector2(_width, 72f);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 72f;
        var panel = row.gameObject.AddComponent<GameplayMissionAchivementPanel>();
        var content = Node(row, "Content");
        content.anchorMin = content.anchorMax = new Vector2(1f, 0.5f);
        content.sizeDelta = new Vector2(_width, 72f);
        panel.objectsToCenter = new RectTransform?[] { content };

        var description = Node(content, "Description");
        // Centred on the row, clear of the medal on its left.
        description.anchoredPosition = new Vector2(0f, 14f);
        description.sizeDelta = new Vector2(340f, 30f);
        panel.description = description.gameObject.AddComponent<Text>();
        panel.description.fontSize = 20;
        panel.description.alignment = TextAnchor.MiddleCenter;
        panel.description.color = s_text;
        panel.description.raycastTarget = false;

        var medal = Node(content, "Medal");
        medal.anchoredPosition = new Vector2(-200f, 0f);
        medal.sizeDelta = new Vector2(48f, 48f);
        panel.medal = medal.gameObject.AddComponent<Image>();
        var star = Resources.Load<Sprite>("Art/Notes/pickup_star");
        panel.medalsSprites = new Sprite?[] { star, star, star };

        var barBack = Node(content, "Bar");
        barBack.anchoredPosition = new Vector2(0f, -16f);
        barBack.sizeDelta = new Vector2(300f, 12f);
        panel.barBackground = barBack.gameObject.AddComponent<Image>();
        panel.barBackground.color = s_barBack;
        panel.barContainer = barBack.gameObject;
        var fill = Node(barBack, "Fill");
        fill.anchorMin = Vector2.zero;
        fill.anchorMax = new Vector2(0f, 1f);
        fill.pivot = new Vector2(0f, 0.5f);
        fill.sizeDelta = Vector2.zero; // exactly the bar's height, and as long as the slider's value makes it
        panel.barFillground = fill.gameObject.AddComponent<Image>();
        panel.bar = barBack.gameObject.AddComponent<Slider>();
        panel.bar.fillRect = fill;
        var barText = Node(content, "BarText");
        barText.anchoredPosition = new Vector2(192f, -16f);
        barText.sizeDelta = new Vector2(70f, 20f);
        panel.barText = barText.gameObject.AddComponent<Text>();
        panel.barText.fontSize = 16;
        panel.barText.alignment = TextAnchor.MiddleLeft;
        panel.barText.color = s_text;

        var animator = row.gameObject.AddComponent<Animator>();
        animator.states.Add(new AnimatorClip("textbox_in", 0.25f, false,
            new AnimatorCurve("", AnimatedProperty.ScaleX, AnimationCurve.EaseInOut(0f, 0f, 0.25f, 1f))));
        panel.animator = animator;
        row.gameObject.SetActive(false);
        return row.gameObject;
    }

    /// <summary>The warning sign in the middle of the field; its inner part grows as the attack nears.</summary>
    static void BuildAlert(Gameplay _gameplay)
    {
        var alert = new GameObject("SmashAlert");
        alert.transform.position = new Vector3(0f, 1.5f, 0f);
        var frame = new GameObject("Frame");
        frame.transform.SetParent(alert.transform, false);
        var inner = new GameObject("Sign");
        inner.transform.SetParent(frame.transform, false);
        var sr = inner.AddComponent<SpriteRenderer>();
        sr.sortingOrder = 30;
        _gameplay.smashAlert = alert;
        _gameplay.smashAlertSpriteRendrer = sr;
        _gameplay.hitAlertSprite = Resources.Load<Sprite>("Art/Notes/alert_hit");
        _gameplay.smashAlertSprite = Resources.Load<Sprite>("Art/Notes/alert_smash");
        alert.SetActive(false);
    }

    /// <summary>A short burst of stars; the pool makes its copies.</summary>
    static void BuildHitStars(Gameplay _gameplay)
    {
        var go = new GameObject("HitStars");
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = Resources.Load<Sprite>("Art/Notes/particle_star");
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 6));
        ps.duration = 0.1f;
        // Short-lived, so the five made before the song serve the densest levels without the pool growing in play.
        ps.startLifetimeMin = 0.2f;
        ps.startLifetimeMax = 0.3f;
        ps.startSpeedMin = 2f;
        ps.startSpeedMax = 4f;
        ps.startSizeMin = 0.15f;
        ps.startSizeMax = 0.3f;
        ps.coneAngle = 120f;
        ps.maxParticles = 8;
        go.SetActive(false);
        _gameplay.hitStarsPrefab = go;
    }

    static void BuildPressReview(Gameplay _gameplay)
    {
        _gameplay.lastSessionTapsHolder = new GameObject("LastSessionTaps").transform;
        var marker = new GameObject("PressMarker");
        marker.transform.localScale = new Vector3(0.3f, 0.3f, 1f);
        var sr = marker.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>("Art/Notes/debug_indicator");
        sr.sortingOrder = 25;
        marker.SetActive(false);
        _gameplay.tempTap = marker;
    }

    static RectTransform Node(RectTransform _parent, string _name)
    {
        var rt = new GameObject(_name).AddComponent<RectTransform>();
        rt.SetParent(_parent, false);
        return rt;
    }
}
