using Engine;

namespace Game.Music;

/// <summary>Jumps to a random offset and width around its starting place at each detected beat.</summary>
public sealed class AudioSyncPosition : AudioSyncer
{
    public float maxWidthRandomPosition = 0.1f;
    public Vector3 initialPosition;

    protected override void Awake() => initialPosition = transform.localPosition;

    public override void OnBeat()
    {
        base.OnBeat();
        float r = Engine.Random.Range(-maxWidthRandomPosition, maxWidthRandomPosition);
        transform.localPosition = initialPosition + new Vector3(r, r, r);
        transform.localScale = new Vector3(Engine.Random.Range(0.6f, 1f), 1f, 1f);
    }
}
