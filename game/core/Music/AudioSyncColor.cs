/*
 * Tints an image in time with the music: each frame OnUpdate reads the beat phase from
 * AudioSyncer, picks a colour when a new beat begins, and blends from its transparent form to the
 * full one along animationBeat.
 */
using System.Collections;
using Engine;
using Image = Engine.UI.Image;

namespace Game.Music;

/// <summary>Fades a new random colour in along the beat curve at each beat of the phase.</summary>
public sealed class AudioSyncColor : AudioSyncer
{
    public float aux;
    public Color[]? beatColors;
    public Image? m_img;
    public Color initialColor = new(1f, 1f, 1f, 0f);
    public Color endColor = Color.white;
    public int m_randomIndx;

    public override void OnBeat() { }

    public override void OnUpdate()
    {
        if (m_img == null)
            return;
        if (!TryGetPhase(out aux))
        {
            m_img.color = initialColor;
            return;
        }
        // The phase climbs from 0 towards 1 and starts over, so a value below the last one, say
        // 0.02 after 0.97, marks a new beat; seeking backwards can do the same.
        if (aux < prog)
        {
            var c = Color.white;
            if (beatColors is { Length: > 0 })
            {
                m_randomIndx = Engine.Random.Range(0, beatColors.Length);
                c = beatColors[m_randomIndx];
            }
            endColor = c;
            initialColor = new Color(c.r, c.g, c.b, 0f);
        }
        prog = aux;
        m_img.color = Color.Lerp(initialColor, endColor, animationBeat.Evaluate(aux));
    }

    /// <summary>Eases the image colour to the target over <see cref="AudioSyncer.timeToBeat"/> seconds.</summary>
    public IEnumerator MoveToColor(Color _target)
    {
        if (m_img == null)
            yield break;
        var from = m_img.color;
        float t = 0f;
        while (m_img.color != _target)
        {
            // Color.Lerp clamps t to 1, so the last step lands on the target and ends the loop; a
            // timeToBeat of 0 gets there in one step.
            t += timeToBeat > 0f ? Time.deltaTime / timeToBeat : 1f;
            m_img.color = Color.Lerp(from, _target, t);
            yield return null;
        }
        m_isBeat = false;
    }
}
