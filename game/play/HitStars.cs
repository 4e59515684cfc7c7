using Engine;
using Game.Pool;

namespace Game.Play;

/// <summary>The hit stars: particle systems taken from the object pool for each hit and given back once they have died out.</summary>
public sealed partial class Gameplay
{
    /// <summary>The hit stars' template: a particle system, five of them made before the first song.</summary>
    public GameObject? hitStarsPrefab;
    public readonly List<ParticleSystem> activeHitStars = new(16);
    public readonly List<int> activeHitStarsToClean = new(16);

    void PreloadHitStars()
    {
        if (hitStarsPrefab is null) return;
        ObjectPool.PreloadUIObject(hitStarsPrefab, 5);
        // A particle system makes its buffer on its first emission: make the five copies' buffers now, not in play.
        var copies = new GameObject[5];
        for (int i = 0; i < copies.Length; i++)
        {
            copies[i] = ObjectPool.GetUIObject(hitStarsPrefab);
            var ps = copies[i].GetComponent<ParticleSystem>();
            ps?.Emit(1);
            ps?.Clear();
        }
        foreach (var copy in copies) ObjectPool.ReturnUIPrefab(copy);
    }

    /// <summary>Stars at a hit, mirrored across the track for a top-lane hit.</summary>
    public void StartHitParticles(Vector3 _position, bool _flipped)
    {
        if (hitStarsPrefab is null) return;
        var go = ObjectPool.GetUIObject(hitStarsPrefab);
        var ps = go.GetComponent<ParticleSystem>();
        if (ps is null)
        {
            Debug.LogError("[HITSTARS] the hit stars' template has no particle system; no stars are shown");
            ObjectPool.ReturnUIPrefab(go);
            return;
        }
        var t = go.transform;
        t.position = _position;
        t.localScale = new Vector3(_flipped ? -1f : 1f, 1f, 1f);
        ps.Play();
        activeHitStars.Add(ps);
    }

    /// <summary>Each frame: the stars that have died out go back to the pool, the last first so the indices hold.</summary>
    void CleanHitStars()
    {
        for (int i = 0; i < activeHitStars.Count; i++)
        {
            if (!activeHitStars[i].isAlive) activeHitStarsToClean.Add(i);
        }
        for (int j = activeHitStarsToClean.Count - 1; j >= 0; j--)
        {
            int i = activeHitStarsToClean[j];
            ObjectPool.ReturnUIPrefab(activeHitStars[i].gameObject);
            activeHitStars.RemoveAt(i);
        }
        activeHitStarsToClean.Clear();
    }
}
