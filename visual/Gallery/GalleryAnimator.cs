using Engine;
using Engine.UI;
using Image = Engine.UI.Image;

namespace Visual.Gallery;

/// <summary>Keeps the radial fill and the progress bar moving so that the gallery shows them changing.</summary>
internal sealed class GalleryAnimator : Behaviour
{
    Image? m_radial;
    Slider? m_progress;

    public void Set(Image radial, Slider progress)
    {
        m_radial = radial;
        m_progress = progress;
    }

    protected override void Update()
    {
        float t = Time.unscaledTime;
        if (m_radial != null) m_radial.fillAmount = 0.15f + 0.85f * Mathf.PingPong(t * 0.25f, 1f);
        if (m_progress != null) m_progress.value = Mathf.Repeat(t * 0.1f + 0.3f, 1f);
    }
}
