/*
 * Attaches hand-made texts, images and sprites to the gameplay's views, then changes score, combo,
 * fever, life or song time and reads back what is displayed. Some displays change within the call
 * that changes the value, while the bars tied to time, the drifting flashes and the camera need
 * frames to be stepped. Digits, SpriteDigits, Bar and Flashes build the views, and a view has to
 * be assigned before the call whose effect is checked. Sizes are chosen for easy sums: digit cells
 * stand 20 apart and bars are 200 wide, so a width is 200 times the fraction shown.
 */
using Engine;
using Engine.UI;
using Game.Play;
using Game.Widgets;
using Image = Engine.UI.Image;

namespace Play.Tests;

/// <summary>The score, combo, fever and life displays follow the play; the lane flashes show how a note was judged.</summary>
public class PlayFieldDisplayTests : PlayTestBase
{
    /// <summary>
    /// The cells are handed over from left to right, and their starting positions are the ones that
    /// a narrow number is shifted from.
    /// </summary>
    static DigitText Digits(int _cells, DigitText.Align _align = DigitText.Align.Right)
    {
        var cells = new Text[_cells];
        for (int i = 0; i < _cells; i++)
        {
            cells[i] = new GameObject("Digit" + i).AddComponent<Text>();
            cells[i].rectTransform.anchoredPosition = new Vector2(20f * i, 0f);
        }
        return new DigitText(cells, _align);
    }

    /// <summary>
    /// Each name ends in its digit, which is how Read turns the displayed sprites back into a
    /// number.
    /// </summary>
    static readonly Sprite[] s_digits = Enumerable.Range(0, 10)
        .Select(d => Sprite.FromImage(new Engine.Imaging.Image(2, 2), "digit" + d)).ToArray();

    /// <summary>A row of digit images under a parent of its own, its sprites named after their digits.</summary>
    internal static ScoreController SpriteDigits(int _cells)
    {
        var parent = new GameObject("Holder");
        var row = new GameObject("Row").AddComponent<ScoreController>();
        row.transform.SetParent(parent.transform, false);
        row.scoreNumbersImages = Enumerable.Range(0, _cells).Select(i => new GameObject("Digit" + i).AddComponent<Image>()).ToArray();
        row.scoreNumbersSprites = s_digits;
        return row;
    }

    /// <summary>The digits a row shows: its active images' sprites, left to right.</summary>
    internal static string Read(ScoreController _row) =>
        string.Concat(_row.scoreNumbersImages.Where(i => i.gameObject.activeSelf).Select(i => i.sprite!.name[^1]));

    /// <summary>
    /// Bar and reference start at the same width, so a full bar measures 200 and an empty one 0.
    /// </summary>
    static (Image bar, RectTransform reference) Bar()
    {
        var reference = new GameObject("Reference").AddComponent<RectTransform>();
        reference.sizeDelta = new Vector2(200f, 10f);
        var bar = new GameObject("Bar").AddComponent<Image>();
        bar.rectTransform.sizeDelta = new Vector2(200f, 10f);
        return (bar, reference);
    }

    /// <summary>
    /// Zero still shows one digit, a negative value shows as zero, and a value with more digits
    /// than cells becomes all nines instead of losing its leading digits.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(4600, "4600")]
    [InlineData(1234567, "1234567")]
    [InlineData(12345678, "9999999")] // wider than the row
    [InlineData(-5, "0")]
    public void A_digit_row_shows_the_number_without_leading_zeros(int _value, string _shown)
    {
        var row = Digits(7);
        row.Show(_value);
        Assert.Equal(_shown, row.Read());
    }

    /// <summary>
    /// Showing 15 in four cells hides two of them, 40 units of width. Right leaves the digits in
    /// place, centre moves them by half of that and left by all of it, so the "1", whose cell rests
    /// at 40, ends at 40, 20 or 0.
    /// </summary>
    [Theory]
    [InlineData(DigitText.Align.Right, 0f)]
    [InlineData(DigitText.Align.Centre, -20f)]
    [InlineData(DigitText.Align.Left, -40f)]
    public void A_narrow_number_sits_right_centred_or_left(DigitText.Align _align, float _firstDigitX)
    {
        var cells = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            cells[i] = new GameObject("Digit" + i).AddComponent<Text>();
            cells[i].rectTransform.anchoredPosition = new Vector2(20f * i, 0f);
        }
        var row = new DigitText(cells, _align);
        row.Show(15);
        // Two of four cells hidden: the "1" is the third cell.
        Assert.Equal(40f + _firstDigitX, cells[2].rectTransform.anchoredPosition.x, 3);
        // A full row has no hidden width, so the first cell must be back at 0. A shift added on
        // top of the previous one would show up here.
        row.Show(1500);
        Assert.Equal(0f, cells[0].rectTransform.anchoredPosition.x, 3);
    }

    [Fact]
    public void Score_combo_and_fever_displays_follow_the_counters_and_the_fever_time()
    {
        var score = gameplay.score;
        gameplay.views.pointsText = Digits(7);
        gameplay.views.comboText = Digits(4);
        gameplay.views.pointsScoreDisplay = SpriteDigits(7);
        gameplay.views.comboScoreDisplay = SpriteDigits(4);
        gameplay.views.feverText = Digits(5);
        gameplay.views.feverMaxText = new GameObject("Max").AddComponent<Text>();
        (gameplay.views.feverBar, gameplay.views.feverBarWidthReference) = Bar();
        // Reset comes after the views are attached, so that it draws their starting values.
        score.Reset();
        Assert.Equal("0", gameplay.views.pointsText.Read());
        Assert.Equal("0", gameplay.views.comboText.Read());
        Assert.Equal("/10000", gameplay.views.feverMaxText.text);
        Assert.Equal(0f, gameplay.views.feverBar.rectTransform.sizeDelta.x);

        score.AddFeverAndNormalPoints(200.5f); // halves go to the even neighbour
        score.AddCombo(1, 1, 0);
        Assert.Equal("200", gameplay.views.pointsText.Read());
        Assert.Equal("1", gameplay.views.comboText.Read());
        Assert.Equal("200", Read(gameplay.views.pointsScoreDisplay));
        Assert.Equal("1", Read(gameplay.views.comboScoreDisplay));
        Assert.Equal("200", gameplay.views.feverText.Read());
        // The bar uses the unrounded points: 200 x 200.5 / 10000 is 4.01, although the text shows
        // 200.
        Assert.Equal(200f * 200.5f / 10000f, gameplay.views.feverBar.rectTransform.sizeDelta.x, 3);

        // With 200.5 points already there, this goes over the maximum. Fever starts and the bar
        // stops at its full width.
        score.AddFeverPoints(score.maxFeverPoints);
        Assert.True(score.feverMode);
        Assert.Equal(200f, gameplay.views.feverBar.rectTransform.sizeDelta.x, 3);
        host.Step(150); // about half the fever: the bar and the number show the time left
        float left = score.feverTimer / score.GetFeverTime();
        // The bar may lag slightly behind the timer, so up to 2% of the fever time, 4 units of
        // width, is allowed above the exact value and nothing below it.
        Assert.InRange(gameplay.views.feverBar.rectTransform.sizeDelta.x, 200f * left, 200f * (left + 0.02f));
        Assert.InRange(gameplay.views.feverText.value, (int)(10000 * left), (int)(10000 * (left + 0.02f)));
        Assert.True(host.StepUntil(() => !score.feverMode, 600));
        Assert.Equal(0f, gameplay.views.feverBar.rectTransform.sizeDelta.x);
        Assert.Equal("0", gameplay.views.feverText.Read());

        score.BreakCombo();
        Assert.Equal("0", gameplay.views.comboText.Read());
        Assert.Equal("0", Read(gameplay.views.comboScoreDisplay));
    }

    [Fact]
    public void A_fever_bar_without_a_width_reference_is_filled_and_emptied_by_its_fill_amount()
    {
        var score = gameplay.score;
        // The width reference is dropped on purpose. Without it the fraction goes into fillAmount:
        // 2500 of 10000 points gives 0.25.
        gameplay.views.feverBar = Bar().bar;
        score.AddFeverPoints(2500f);
        Assert.Equal(0.25f, gameplay.views.feverBar.fillAmount, 3);
        score.Reset();
        Assert.Equal(0f, gameplay.views.feverBar.fillAmount);
        score.AddFeverPoints(5000f);
        Assert.Equal(0.5f, gameplay.views.feverBar.fillAmount, 3);
    }

    [Fact]
    public void The_life_display_shows_life_over_the_maximum_and_a_boosted_life_with_a_full_bar()
    {
        var life = gameplay.life;
        gameplay.views.playerLifeText = new GameObject("Life").AddComponent<Text>();
        (gameplay.views.playerLifeImage, gameplay.views.playerLifeWidthReference) = Bar();
        // A boosted reset gives 120 life against a maximum of 100. The text shows the surplus,
        // while the bar stays at its full 200.
        life.Reset(true);
        Assert.Equal("120/100", gameplay.views.playerLifeText.text);
        Assert.Equal(200f, gameplay.views.playerLifeImage.rectTransform.sizeDelta.x, 3);
        life.Reset(false);
        life.HitPlayer(30f);
        Assert.Equal("70/100", gameplay.views.playerLifeText.text);
        Assert.Equal(140f, gameplay.views.playerLifeImage.rectTransform.sizeDelta.x, 3);
        // Ends the invulnerability by hand, so that the second hit lands without waiting for it to
        // run out.
        life.invulnerabilityTimer = -1f;
        // The hit is larger than the 70 life left, and the display stops at 0 instead of going
        // negative.
        life.HitPlayer(500f);
        Assert.Equal("0/100", gameplay.views.playerLifeText.text);
        Assert.Equal(0f, gameplay.views.playerLifeImage.rectTransform.sizeDelta.x);
    }

    /// <summary>
    /// Sets up both lane flashes, dark and away from the hit line, so that being lit and being
    /// moved can both be detected. The sprite index is the judgement, 0 for great and 1 for
    /// perfect; the flash index is the side, 0 for the lane of LaneX(true). The top marker sits 2
    /// units above the hit line and bounds the drift.
    /// </summary>
    SpriteRenderer[] Flashes(out Sprite great, out Sprite perfect)
    {
        var score = gameplay.score;
        great = Sprite.Create(Texture2D.whiteTexture, new Rect(0f, 0f, 1f, 1f), new Vector2(0.5f, 0.5f), 1f, default, "great");
        perfect = Sprite.Create(Texture2D.whiteTexture, new Rect(0f, 0f, 1f, 1f), new Vector2(0.5f, 0.5f), 1f, default, "perfect");
        gameplay.views.tapAnimationSprites[0] = great;
        gameplay.views.tapAnimationSprites[1] = perfect;
        var top = new GameObject("FlashTop").transform;
        top.position = new Vector3(0f, gameplay.hitLineY + 2f, 0f);
        gameplay.views.tapIndicatorTopPos = top;
        var flashes = new SpriteRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            flashes[i] = new GameObject("Flash" + i).AddComponent<SpriteRenderer>();
            flashes[i].transform.position = new Vector3(gameplay.LaneX(i == 0), 5f, 0f);
            flashes[i].color = new Color(1f, 1f, 1f, 0f);
            gameplay.views.tapIndicators[i] = flashes[i];
        }
        return flashes;
    }

    [Fact]
    public void A_judged_note_flashes_its_lane_with_its_judgement_which_drifts_up_and_fades()
    {
        var flashes = Flashes(out var great, out var perfect);
        var score = gameplay.score;
        // The second argument picks the sprite and the third the lane: type 1 on side 0 lights the
        // first flash as perfect, and type 0 on side 1 the second as great.
        score.AddCombo(1, 1, 0);
        score.AddCombo(1, 0, 1);
        Assert.Same(perfect, flashes[0].sprite);
        Assert.Same(great, flashes[1].sprite);
        foreach (var f in flashes)
        {
            Assert.Equal(Color.white, f.color);
            Assert.Equal(gameplay.hitLineY, f.transform.position.y, 4);
        }
        // Half a second in, the flash is caught partway, both in height and in fading.
        host.Step(30);
        float y = flashes[0].transform.position.y, a = flashes[0].color.a;
        Assert.InRange(y, gameplay.hitLineY + 0.1f, gameplay.hitLineY + 2f);
        Assert.InRange(a, 0.01f, 0.99f);
        Assert.Equal(gameplay.LaneX(true), flashes[0].transform.position.x);
        host.Step(120);
        Assert.Equal(0f, flashes[0].color.a);
        Assert.True(flashes[0].transform.position.y > y);
    }

    [Theory]
    [InlineData(-1, 0)] // a pickup
    [InlineData(2, 0)]  // no sprite for that judgement
    [InlineData(1, 2)]  // a whole-line note's side has no lane flash of its own
    public void Judgements_without_a_flash_leave_the_lanes_dark(int _type, int _side)
    {
        var flashes = Flashes(out _, out _);
        gameplay.score.AddCombo(1, _type, _side);
        // The combo still counts in every case, so a dark lane means that the flash was withheld
        // and not that the call was ignored.
        Assert.Equal(1, gameplay.score.sessionCombo);
        Assert.All(flashes, f => Assert.Equal(0f, f.color.a));
    }

    [Fact]
    public void The_song_progress_bar_fills_as_the_song_plays_and_stops_at_the_ending()
    {
        var bar = new GameObject("Progress").AddComponent<Image>();
        bar.type = Image.Type.Filled;
        gameplay.clipTimeBar = bar;
        LoadSong(4000);
        Assert.True(LoadLevel(Level("0.5|0&-1%0$null")));
        gameplay.Play(false);
        Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples > 48 * 2000, 60 * 10));
        // One more frame lets the bar take up the clock that ended the wait. Just past 2000 of
        // 4000 ms, the fill should be near a half.
        host.Step();
        Assert.InRange(bar.fillAmount, 0.45f, 0.6f);
        Assert.True(host.StepUntil(() => gameplay.ending, 60 * 10));
        // The fill is read once the ending has begun and must be the same three frames later.
        float atEnd = bar.fillAmount;
        host.Step(3);
        Assert.Equal(atEnd, bar.fillAmount);
    }

    [Fact]
    public void The_camera_eases_to_its_play_size_and_closer_and_lower_in_a_smash_phase()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.orthographicSize = 4f;
        cam.transform.position = new Vector3(0f, 3f, -10f);
        gameplay.mainCamera = cam;
        host.Step();
        // After one frame the size lies strictly between the start of 4 and the target of 9, which
        // shows an ease and not a jump.
        Assert.InRange(cam.orthographicSize, 4.01f, 8.99f);
        host.Step(30);
        Assert.Equal(9f, cam.orthographicSize, 3); // a 9:16 screen
        Assert.Equal(0f, cam.transform.position.y, 3);
        gameplay.StartSmashTap(); // the phase runs for a second after its last touch
        // Half a second is enough for the ease to finish and still falls within the smash phase.
        host.Step(30);
        Assert.Equal(gameplay.cameraZoom, cam.orthographicSize, 3);
        Assert.Equal(gameplay.cameraZoomPos, cam.transform.position.y, 3);
        // The depth is left as it was; a camera moved in z could lose the field from view.
        Assert.Equal(-10f, cam.transform.position.z);
    }

    /// <summary>
    /// The normal size is 9 + 2 x proportion, so 0.5 gives 10. The smash size grows by the same
    /// ratio: at proportion 1 it is 7 x 11 / 9, about 8.56.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 9f)]
    [InlineData(0.5f, false, 10f)]
    [InlineData(1f, false, 11f)]
    [InlineData(0f, true, 7f)]
    [InlineData(1f, true, 7f * 11f / 9f)]
    public void The_camera_size_grows_with_how_much_taller_than_9_16_the_fitted_window_is(float _proportion, bool _smash, float _size)
    {
        // The proportion is static, so the old value is put back even if the assertion fails, and
        // other camera tests keep their sizes.
        float before = Kestal.CameraController.afterLimitProportion;
        try
        {
            Kestal.CameraController.afterLimitProportion = _proportion;
            Assert.Equal(_size, gameplay.CameraSizeTarget(_smash), 3);
        }
        finally
        {
            Kestal.CameraController.afterLimitProportion = before;
        }
    }

    [Fact]
    public void A_full_combo_shows_its_letters_half_a_second_into_the_ending_and_the_next_start_hides_them()
    {
        var letters = new GameObject("FullCombo");
        gameplay.fullCombo = letters;
        LoadSong(3000);
        Assert.True(LoadLevel(Level("0.3|0&-1%0$null")));
        Gameplay.autoPlay = true;
        gameplay.Play(false);
        Assert.False(letters.activeSelf);
        Assert.True(host.StepUntil(() => gameplay.ending, 60 * 10));
        // Auto play is static and has done its work once the ending is reached, so it is switched
        // off before the second song.
        Gameplay.autoPlay = false;
        Assert.True(gameplay.sessionFullCombo);
        // 25 frames are about 0.42 s, before the half second; the 10 that follow bring it to about
        // 0.58 s, after it.
        host.Step(25);
        Assert.False(letters.activeSelf);
        host.Step(10);
        Assert.True(letters.activeSelf);
        // The first ending has to be over before another song is loaded, so the hiding that is
        // checked below belongs to the new start.
        Assert.True(host.StepUntil(() => !gameplay.ending, 60 * 5));
        LoadSong(3000);
        Assert.True(LoadLevel(Level("0.3|0&-1%0$null")));
        gameplay.Play(false);
        Assert.False(letters.activeSelf);
    }

    [Fact]
    public void The_shield_indicator_shows_a_pickup_shield_until_it_absorbs_a_hit()
    {
        var life = gameplay.life;
        var indicator = new GameObject("Shield");
        gameplay.views.normalShieldIndicator = indicator;
        life.Reset(false);
        Assert.False(indicator.activeSelf);
        life.StartShield();
        Assert.True(indicator.activeSelf);
        // The state is 1 while a shield is up and goes to -1 once it is used.
        Assert.Equal(1, life.lastShieldState);
        life.StartShield(); // a second shield while one is up is worth points instead
        Assert.Equal(300f, gameplay.score.actualPoints);
        life.HitPlayer(20f);
        // The shield takes the whole hit: none of the 20 points reaches the life, yet the hit
        // still starts the invulnerability time checked below.
        Assert.Equal(100f, life.playerLife);
        Assert.False(indicator.activeSelf);
        Assert.Equal(-1, life.lastShieldState);
        Assert.True(life.invulnerabilityTimer > 0f);
        // Raised again so that Reset, and not a hit, is what has to hide the indicator.
        life.StartShield();
        life.Reset(false);
        Assert.False(indicator.activeSelf);
    }
}
