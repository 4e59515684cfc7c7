/*
 * Builds a number out of pooled digit images and animates it in two phases run by Update: a
 * grow-in, then an optional fade. PrepareNumber borrows the images from NumberManager and starts
 * the first phase; DespawnNumber starts the second, either called directly or by Update when
 * despawnAtEnd is set. Both phases keep their per-digit progress in progsAnimation, indexed like
 * numbersInUse. When the fade ends the images go back, and a pop-up marked releaseWhenDone is
 * released too.
 */
using Engine;
using Image = Engine.UI.Image;

namespace Game.Widgets;

/// <summary>
/// An animated number pop-up: its sprite digits grow in one after another along <see cref="spawnCurve"/>, then may
/// fade out and give their images back. Digit i waits delay x i seconds and grows in spawnDuration + delay x i.
/// </summary>
public sealed class NumberController : Behaviour
{
    /// <summary>
    /// Marks a digit that has finished its phase. It lies below -1, so the grow-in loop skips it,
    /// and below 0, so the fade loop does too.
    /// </summary>
    const float Done = -10f;
    /// <summary>
    /// Enough for any positive int, as int.MaxValue has ten digits.
    /// </summary>
    const int MaxDigits = 10;

    public int auxiliarDigit;
    public Transform? numberContainer;
    public int numberToDisplay;
    public bool despawnAtEnd;
    public float spawnDuration = 0.3f;
    public float delay = 0.08f;
    public AnimationCurve spawnCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Vector3 maxScale = Vector3.one;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public float despawnDuration = 0.4f;
    public float[] progsAnimation = new float[MaxDigits];
    public List<Image> numbersInUse = new(MaxDigits);
    public Image? instantiatedNumber;
    public float prevPosition;
    public bool checkSpawnAnimation;
    public bool checkDespawnAnimation;
    public bool inverseAnimation;
    public Color actualColor = Color.white;

    /// <summary>Set for pop-ups taken and forgotten through <see cref="NumberManager.PrepareNumber"/>: they go back to the manager when their fade ends.</summary>
    internal bool releaseWhenDone;

    /// <summary>
    /// Scratch buffer with the lowest digit first: 305 is stored as 5, 0, 3.
    /// </summary>
    readonly int[] m_digits = new int[MaxDigits];

    public void PrepareNumber(int _number)
    {
        // Digits still shown by an earlier number go back first; dropping them from the list would lose them for good.
        ReturnNumber();
        // ReturnNumber leaves this flag as it was, so a fade still running would otherwise carry
        // on over the new digits.
        checkDespawnAnimation = false;
        int n = 0;
        if (_number <= 0)
        {
            // Zero and negative numbers are both shown as a single 0.
            m_digits[n++] = 0;
        }
        else
        {
            for (int v = _number; v > 0; v /= 10)
                m_digits[n++] = v % 10;
        }
        var manager = NumberManager.instance;
        for (int i = 0; i < n; i++)
        {
            // Reads the buffer backwards so that the highest digit is added first. A digit without
            // an image is left out, which is why the later loops count numbersInUse and not n.
            var image = manager?.GetNumber(m_digits[n - 1 - i]);
            if (image is null)
                continue;
            image.transform.SetParent(numberContainer != null ? numberContainer : transform, false);
            image.transform.localScale = Vector3.zero;
            image.color = Color.white;
            numbersInUse.Add(image);
        }
        // A negative start encodes the wait. With the default timings digit 2 starts at -0.16 /
        // 0.46, about -0.35, and Update adds dt / 0.46, so it reaches 0 after 0.16 seconds and 1
        // after another 0.46. Digit 0 divides by spawnDuration alone, which therefore has to be
        // above zero.
        for (int i = 0; i < numbersInUse.Count; i++)
            progsAnimation[i] = -(delay * i) / (delay * i + spawnDuration);
        checkSpawnAnimation = numbersInUse.Count > 0;
    }

    /// <summary>
    /// Call it after PrepareNumber, which turns the digits white; without digits it does nothing.
    /// The colour is also the fade's starting point, and the end alpha is forced to 0 so the fade
    /// ends invisible.
    /// </summary>
    public void ChangeColor(Color _color)
    {
        if (numbersInUse.Count == 0)
            return;
        actualColor = _color;
        endColor.a = 0f;
        foreach (var image in numbersInUse)
            image.color = _color;
    }

    public void DespawnNumber()
    {
        for (int i = 0; i < numbersInUse.Count; i++)
            progsAnimation[i] = 0f;
        checkDespawnAnimation = true;
    }

    /// <summary>Gives every digit image back to the manager, last digit first.</summary>
    public void ReturnNumber()
    {
        var manager = NumberManager.instance;
        for (int i = numbersInUse.Count - 1; i >= 0; i--)
            manager?.Return(numbersInUse[i]);
        numbersInUse.Clear();
        checkSpawnAnimation = false;
    }

    public void PrepareDamageNumber(int _valueToShow, int _effectiveDamage) { }

    public void StartAnimation() { }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        int n = numbersInUse.Count;
        if (checkSpawnAnimation)
        {
            for (int i = 0; i < n; i++)
            {
                float p = progsAnimation[i];
                if (p < -1f)
                    continue;
                p = Math.Min(1f, p + dt / (i == 0 ? spawnDuration : spawnDuration + delay * i));
                progsAnimation[i] = p;
                // Below 0 the digit is still waiting and keeps the zero scale from PrepareNumber.
                // The clamp stops an overshooting curve from exceeding maxScale.
                if (p >= 0f)
                    numbersInUse[i].transform.localScale = maxScale * Mathf.Clamp01(spawnCurve.Evaluate(p));
                if (p < 1f)
                    continue;
                progsAnimation[i] = Done;
                // Later digits start further back and run longer, so the last one to finish ends
                // the phase.
                if (i == n - 1)
                {
                    checkSpawnAnimation = false;
                    if (despawnAtEnd)
                        DespawnNumber();
                }
            }
        }
        // Tested after the grow-in block, so a fade started there takes its first step in the same
        // frame.
        if (checkDespawnAnimation)
        {
            for (int i = 0; i < n; i++)
            {
                float p = progsAnimation[i];
                if (p < 0f)
                    continue;
                p = despawnDuration > 0f ? Mathf.Clamp01(p + dt / despawnDuration) : 1f;
                progsAnimation[i] = p;
                numbersInUse[i].color = Color.Lerp(actualColor, endColor, p);
                if (p < 1f)
                    continue;
                progsAnimation[i] = Done;
                if (i == n - 1)
                {
                    checkDespawnAnimation = false;
                    // The images leave the pop-up before it is released, because releasing it
                    // deactivates its object.
                    ReturnNumber();
                    if (releaseWhenDone)
                        NumberManager.instance?.ReleaseController(this);
                    return;
                }
            }
        }
    }
}
