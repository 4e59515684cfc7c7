/*
 * Checks how numbers are drawn with digit sprites, in animated pop-ups and in the six-place score
 * row. The constructor sets up the object pool, registers templates built in code and hands them
 * to a NumberManager, which supplies NumberController pop-ups. Tests prepare a number, step the
 * host by a known time and read the digits back from the sprite names. Pop-ups and digits return
 * to the pool when done, so counts and object identity are checked as well.
 */
using Engine;
using Game.Pool;
using Game.Widgets;
using Image = Engine.UI.Image;

namespace Game.Tests.Fx;

public sealed class FxDigitTests : GameTestBase
{
    /// <summary>
    /// The index is the digit, and the name ends in it, which lets the tests read a shown number
    /// back as text.
    /// </summary>
    static readonly Sprite[] s_digits = Enumerable.Range(0, 10)
        .Select(d => Sprite.FromImage(new Engine.Imaging.Image(2, 2), "digit" + d)).ToArray();

    readonly NumberManager m_numbers;

    public FxDigitTests()
    {
        var root = new GameObject("Director");
        // The pool has to exist before any number is prepared, since digits and pop-ups are taken
        // from it and given back to it.
        ObjectPool.Initialize(root.transform, new GameObject("UIPool").transform);
        Templates.Register("Fx/Digit", static () => new GameObject("Digit", typeof(Image)));
        Templates.Register("Fx/Number", static () =>
        {
            var go = new GameObject("Number");
            var popUp = go.AddComponent<NumberController>();
            // Known timings with a linear curve, so that the animation test can name the moments
            // at which it looks.
            popUp.spawnDuration = 0.5f;
            popUp.delay = 0.1f;
            popUp.despawnDuration = 0.2f;
            popUp.spawnCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            return go;
        });
        m_numbers = new GameObject("Numbers").AddComponent<NumberManager>();
        m_numbers.numberPrefab = Templates.Get("Fx/Digit");
        m_numbers.numberControllerPrefab = Templates.Get("Fx/Number");
        m_numbers.numberPoolContainer = new GameObject("Shown").transform;
        m_numbers.numbers = s_digits;
    }

    static string Digits(NumberController popUp) => string.Concat(popUp.numbersInUse.Select(i => i.sprite!.name[^1]));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(-5, "0")]
    [InlineData(1230, "1230")]
    public void A_pop_up_shows_its_digits_most_significant_first(int number, string shown)
    {
        var popUp = m_numbers.GetNumberController()!;
        popUp.PrepareNumber(number);

        Assert.Equal(shown, Digits(popUp));
        // Digits start at scale zero, before any frame has run, so nothing flashes at full size
        // ahead of the animation.
        Assert.All(popUp.numbersInUse, i => Assert.Equal(Vector3.zero, i.transform.localScale));
    }

    [Fact]
    public void Digits_grow_in_one_after_another_and_the_units_end_last()
    {
        var popUp = m_numbers.GetNumberController()!;
        popUp.PrepareNumber(1230);
        var units = popUp.numbersInUse[3].transform;

        // Steps of 0.05 s: 0.25 s in, the units (i = 3) still wait their 0.3 s; 1.05 s in they still grow; by 1.15 s they are whole.
        host.Step(2, 0.05f);
        Assert.True(popUp.numbersInUse[0].transform.localScale.x > 0f);
        host.Step(3, 0.05f);
        Assert.Equal(0f, units.localScale.x);
        host.Step(2, 0.05f);
        Assert.True(units.localScale.x > 0f);
        // That makes 21 steps, or 1.05 s. The units have been growing for about 0.75 s and are
        // still not whole, so a later digit takes longer than the spawnDuration of 0.5 s.
        host.Step(14, 0.05f);
        Assert.True(units.localScale.x < 1f);
        Assert.True(popUp.checkSpawnAnimation);
        host.Step(2, 0.05f);
        Assert.Equal(1f, units.localScale.x);
        Assert.False(popUp.checkSpawnAnimation);
    }

    [Fact]
    public void A_forgotten_pop_up_fades_out_and_goes_back_with_its_digits_and_a_new_number_returns_the_old_digits()
    {
        var first = m_numbers.PrepareNumber(42, Vector3.zero, Color.red)!;
        // Lets the pop-up fade and go back by itself once its entrance is over.
        first.despawnAtEnd = true;
        Assert.Equal(Color.red, first.numbersInUse[0].color);
        host.Step(60);

        Assert.Equal(0, m_numbers.numbersInUseCount);
        Assert.Equal(0, m_numbers.controllersInUseCount);
        Assert.False(first.gameObject.activeSelf);
        Assert.Same(first, m_numbers.PrepareNumber(7, Vector3.zero, Color.white));

        var kept = m_numbers.GetNumberController()!;
        kept.PrepareNumber(123);
        kept.PrepareNumber(9);
        // One digit for the 7 and one for the 9. Had the second call on the same pop-up kept the
        // digits of 123, the count would be 5.
        Assert.Equal(2, m_numbers.numbersInUseCount);
        // A digit given back is parked at this position.
        Assert.Equal(new Vector3(20f, 20f, 0f), m_numbers.instantiatedNumbers[^1].transform.position);
    }

    [Theory]
    [InlineData(42, "____42")]
    [InlineData(0, "_____0")]
    [InlineData(1234567, "999999")]
    [InlineData(-3, "_____0")]
    [InlineData(100200, "100200")]
    public void A_score_row_shows_a_number_without_leading_zeros(int number, string shown)
    {
        var row = new GameObject("Score").AddComponent<ScoreController>();
        row.scoreNumbersSprites = s_digits;
        row.scoreNumbersImages = Enumerable.Range(0, 6).Select(i => new GameObject("d" + i).AddComponent<Image>()).ToArray();

        // Lights all six places first, so a place that the next number fails to hide would show up
        // as a leftover digit. Numbers above six digits are capped at 999999 and negative ones
        // show 0.
        row.UpdateNumber(987654);
        row.UpdateNumber(number);

        Assert.Equal(shown, string.Concat(row.scoreNumbersImages.Select(i => i.gameObject.activeSelf ? i.sprite!.name[^1] : '_')));
    }
}
