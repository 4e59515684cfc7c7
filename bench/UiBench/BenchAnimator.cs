using Engine;
using Engine.UI;

namespace UiBench;

/// <summary>Moves the list and the fills every frame, as a screen in motion does.</summary>
internal sealed class BenchAnimator : Behaviour
{
    ScrollRect? m_scroll;
    List<Image>? m_fills;

    public void Set(ScrollRect scroll, List<Image> fills)
    {
        m_scroll = scroll;
        m_fills = fills;
    }

    protected override void Update()
    {
        if (m_scroll is null || m_fills is null) return;
        float t = Time.time;
        m_scroll.verticalNormalizedPosition = Mathf.PingPong(t * 0.2f, 1f);
        for (int i = 0; i < m_fills.Count; i++) m_fills[i].fillAmount = Mathf.Repeat(t * 0.3f + i * 0.01f, 1f);
    }
}
