using System.Collections;
using Engine;

namespace Game.Music;

/// <summary>Pulses its object's scale on the beat phase: up to 1.15 x <see cref="initialScale"/> at full source volume.</summary>
public sealed class AudioSyncScale : AudioSyncer
{
    public float scale = 1f;
    public float initialScale = 1f;

    public override void OnBeat() { }

    public override void OnUpdate()
    {
        if (m_isBeat)
            return;
        if (!TryGetPhase(out float phase))
        {
            scale = 1f;
        }
        else
        {
            float v = Mathf.Clamp01(audioSource!.volume);
            scale = Mathf.LerpUnclamped(initialScale, initialScale * (1f + 0.15f * v), animationBeat.Evaluate(phase));
        }
        transform.localScale = new Vector3(scale, scale, scale);
    }

    public override void SetBPM(int _bpm, float _offset, AudioSource? _audioSource)
    {
        base.SetBPM(_bpm, _offset, _audioSource);
        initialScale = 1f;
    }

    /// <summary>Eases the scale to the target over <see cref="AudioSyncer.timeToBeat"/> seconds, then lets the pulse run again.</summary>
    public IEnumerator MoveToScale(Vector3 _target)
    {
        var from = transform.localScale;
        float t = 0f;
        while (transform.localScale != _target)
        {
            t += timeToBeat > 0f ? Time.deltaTime / timeToBeat : 1f;
            transform.localScale = Vector3.Lerp(from, _target, t);
            yield return null;
        }
        m_isBeat = false;
    }
}
