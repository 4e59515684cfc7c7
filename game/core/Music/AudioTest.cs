/*
 * Clones the template circle under the parent once at start, and gives each clone its bin number
 * and the shared spectrum.
 */
using Engine;

namespace Game.Music;

/// <summary>One pulsing circle per spectrum bin, each watching its bin.</summary>
public sealed class AudioTest : Behaviour
{
    public AudioSyncScale? circle;
    public Transform? parent;
    public AudioSpectrum? audioSpectrum;

    protected override void Start()
    {
        if (circle == null || audioSpectrum == null)
            return;
        // AudioSpectrum sizes this array in its Awake; while it is still empty, no circles are
        // made.
        for (int i = 0; i < audioSpectrum.spectrums.Length; i++)
        {
            var copy = Instantiate(circle, parent);
            copy.transform.localScale = Vector3.one;
            copy.spectrumChannel = i;
            copy.audioSpectrum = audioSpectrum;
        }
    }
}
