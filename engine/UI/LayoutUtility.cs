/*
 * Answers what size an object asks for along an axis (0 horizontal, 1 vertical) and whether a
 * layout group should arrange it. The size methods all end in Get, which scans the object's
 * components on each call and caches nothing; for a LayoutGroup it reads the totals its last
 * CalculateLayoutInput stored.
 */
namespace Engine.UI;

/// <summary>Reads the layout sizes of an object from its <see cref="ILayoutElement"/> components.</summary>
public static class LayoutUtility
{
    enum Property { Min, Preferred, Flexible }

    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, Property.Min, 0f);

    /// <summary>Never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        MathF.Max(Get(rect, axis, Property.Min, 0f), Get(rect, axis, Property.Preferred, 0f));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, Property.Flexible, 0f);

    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, 0);
    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, 1);
    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);
    public static float GetFlexibleWidth(RectTransform rect) => GetFlexibleSize(rect, 0);
    public static float GetFlexibleHeight(RectTransform rect) => GetFlexibleSize(rect, 1);

    /// <summary>The highest-priority answer of 0 or more; among equal priorities the largest.</summary>
    static float Get(RectTransform rect, int axis, Property property, float fallback)
    {
        float value = fallback;
        // Starts at the lowest value so that the first usable answer replaces the fallback, which
        // is returned when no component answers.
        int priority = int.MinValue;
        var comps = rect.gameObject.m_components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i].m_destroyed) continue;
            // A disabled component has no say in the size, though it is still on the object.
            if (comps[i] is Behaviour b && !b.enabled) continue;
            float v = property switch
            {
                Property.Min => axis == 0 ? e.minWidth : e.minHeight,
                Property.Preferred => axis == 0 ? e.preferredWidth : e.preferredHeight,
                _ => axis == 0 ? e.flexibleWidth : e.flexibleHeight,
            };
            // Skipped before priorities are compared, so a LayoutElement left at -1 does not hide
            // a lower-priority group's answer.
            if (v < 0f) continue;
            int p = e.layoutPriority;
            // A higher priority wins even with a smaller size: 80 at priority 1 beats 200 at
            // priority 0, and a second answer of 120 at priority 1 raises the result to 120.
            if (p > priority)
            {
                priority = p;
                value = v;
            }
            else if (p == priority && v > value)
            {
                value = v;
            }
        }
        return value;
    }

    /// <summary>True for children a layout group arranges (active, not opted out).</summary>
    internal static bool TakesPart(Transform child)
    {
        // The type test is what lets LayoutGroup.rectChildren cast the child to RectTransform.
        if (child is not RectTransform || !child.gameObject.activeSelf) return false;
        var le = child.gameObject.GetComponent<LayoutElement>();
        // ignoreLayout counts only while its LayoutElement is enabled.
        return le is null || !le.enabled || !le.ignoreLayout;
    }
}
