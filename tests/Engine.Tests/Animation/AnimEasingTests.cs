/*
 * Checks the easing functions at their start, middle and end, and the numbering and parsing of
 * their kinds. Halfway supplies one row per kind, and the theory feeds each through
 * Easing.Evaluate. The numbering matters beyond the enum itself, because kinds can also be chosen
 * by index, both when stepping and when parsing text.
 */
using Engine;

namespace Engine.Tests;

public class AnimEasingTests
{
    // Value at 0.5 for every kind, worked out by hand from the equations (see Easing for their forms).
    public static TheoryData<EaseType, float> Halfway => new()
    {
        { EaseType.easeInQuad, 0.25f }, { EaseType.easeOutQuad, 0.75f }, { EaseType.easeInOutQuad, 0.5f },
        { EaseType.easeInCubic, 0.125f }, { EaseType.easeOutCubic, 0.875f }, { EaseType.easeInOutCubic, 0.5f },
        { EaseType.easeInQuart, 0.0625f }, { EaseType.easeOutQuart, 0.9375f }, { EaseType.easeInOutQuart, 0.5f },
        { EaseType.easeInQuint, 0.03125f }, { EaseType.easeOutQuint, 0.96875f }, { EaseType.easeInOutQuint, 0.5f },
        { EaseType.easeInSine, 0.2928932f }, { EaseType.easeOutSine, 0.7071068f }, { EaseType.easeInOutSine, 0.5f },
        { EaseType.easeInExpo, 0.03125f }, { EaseType.easeOutExpo, 0.96875f }, { EaseType.easeInOutExpo, 0.5f },
        { EaseType.easeInCirc, 0.1339746f }, { EaseType.easeOutCirc, 0.8660254f }, { EaseType.easeInOutCirc, 0.5f },
        { EaseType.linear, 0.5f }, { EaseType.spring, 1.0510158f },
        { EaseType.easeInBounce, 0.234375f }, { EaseType.easeOutBounce, 0.765625f }, { EaseType.easeInOutBounce, 0.5f },
        { EaseType.easeInBack, -0.0876975f }, { EaseType.easeOutBack, 1.0876975f }, { EaseType.easeInOutBack, 0.5f },
        { EaseType.easeInElastic, -0.015625f }, { EaseType.easeOutElastic, 1.015625f }, { EaseType.easeInOutElastic, 0.5f },
        { EaseType.punch, -0.0270633f },
    };

    [Theory]
    [MemberData(nameof(Halfway))]
    public void Each_kind_starts_at_0_passes_its_halfway_value_and_ends_at_1(EaseType kind, float half)
    {
        float end = kind == EaseType.punch ? 0f : 1f; // a punch settles back where it started
        // The third argument is a tolerance, not a number of decimals, so values within 0.00001
        // pass.
        Assert.Equal(0f, Easing.Evaluate(kind, 0f), 1e-5f);
        Assert.Equal(half, Easing.Evaluate(kind, 0.5f), 1e-5f);
        Assert.Equal(end, Easing.Evaluate(kind, 1f), 1e-5f);
    }

    [Fact]
    public void The_kinds_are_numbered_in_the_order_the_tween_selects_them()
    {
        // Inserting or reordering a kind shifts the numbers after it, and text such as \"16\"
        // would then select another easing.
        Assert.Equal(33, Easing.KindCount);
        Assert.Equal(16, (int)EaseType.easeOutExpo);
        Assert.Equal(21, (int)EaseType.linear);
        Assert.Equal(22, (int)EaseType.spring);
        Assert.Equal(32, (int)EaseType.punch);
        // Stepping wraps at both ends: 32 + 1 goes to 0, and 0 - 1 goes to 32.
        Assert.Equal(EaseType.easeInQuad, Easing.Step(EaseType.punch, 1));
        Assert.Equal(EaseType.punch, Easing.Step(EaseType.easeInQuad, -1));
    }

    /// <summary>
    /// Names match regardless of case. Indices are accepted from 0 to 32, so \"33\" is the first
    /// one refused above the range.
    /// </summary>
    [Theory]
    [InlineData("easeOutExpo", true, EaseType.easeOutExpo)]
    [InlineData("EASEINBACK", true, EaseType.easeInBack)]
    [InlineData("16", true, EaseType.easeOutExpo)]
    [InlineData("33", false, EaseType.linear)]
    [InlineData("-1", false, EaseType.linear)]
    [InlineData("wobble", false, EaseType.linear)]
    [InlineData("", false, EaseType.linear)]
    public void Kinds_parse_from_name_or_index(string text, bool ok, EaseType expected)
    {
        Assert.Equal(ok, Easing.TryParse(text, out var kind));
        // The kind is compared only after a successful parse, so the value in the refused rows has
        // no effect.
        if (ok) Assert.Equal(expected, kind);
    }

    [Fact]
    public void Equations_stay_finite_past_their_ends()
    {
        // Values outside 0 to 1 can break an equation: a circular ease takes the root of 1 - t²,
        // which is -0.69 at t = 1.3 and would give NaN if left unguarded.
        foreach (EaseType kind in Enum.GetValues<EaseType>())
        {
            Assert.True(float.IsFinite(Easing.Evaluate(kind, 1.3f)), kind.ToString());
            Assert.True(float.IsFinite(Easing.Evaluate(kind, -0.2f)), kind.ToString());
        }
    }
}
