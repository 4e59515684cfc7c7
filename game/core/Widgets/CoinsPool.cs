/*
 * Starts and moves flying reward sprites, but steps nothing by itself: there is no Update here, so
 * whoever takes the list from NewCoins has to call Fly on each coin once a frame. Setup arms a
 * free Coin record, Fly runs down its delay and moves it along its path, and DeactivateCoin parks
 * it and clears its active flag. That flag alone decides whether NewCoins may pick the record
 * again.
 */
using Engine;

namespace Game.Widgets;

/// <summary>
/// The scene's flying coins, gems and experience orbs: created when the pool is short, reused in creation order, never
/// destroyed. A spent coin is parked at <see cref="parking"/>.
/// </summary>
public sealed class CoinsPool : Behaviour
{
    public static readonly Vector3 parking = new(30f, 30f, 0f);
    public static CoinsPool? instance;

    public float randomOriginRadius = 0.3f;
    public Sprite?[] coinTypeSprites = new Sprite?[3];
    public float coinScale = 1f;
    public AnimationCurve orthogonalDeviation = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.6f), new Keyframe(1f, 0f));
    public AnimationCurve speedChange = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float speed = 1.5f;
    public readonly List<Coin> pool = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this pool, so a pool that registered itself in
        // the meantime is kept.
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>
    /// Each coin carries the whole value; it is not divided by qty. Free records are used first and
    /// new ones made for the shortfall: with qty 5 and three free, two are created. A zero or
    /// negative qty gives an empty list.
    /// </summary>
    public List<Coin> NewCoins(int qty, float value, int type, Vector3 origin, bool forceCenter, float delay,
        string sortingLayer, int sortingOrder, int extraInfo)
    {
        var started = new List<Coin>(Math.Max(0, qty));
        for (int i = 0; i < pool.Count && started.Count < qty; i++)
        {
            if (pool[i].active)
                continue;
            Setup(pool[i], started.Count, value, type, origin, forceCenter, delay, sortingLayer, sortingOrder, extraInfo);
            started.Add(pool[i]);
        }
        while (started.Count < qty)
        {
            var go = new GameObject("Coin");
            go.transform.SetParent(transform, false);
            go.transform.position = parking;
            var coin = new Coin { instance = go, spriteRenderer = go.AddComponent<SpriteRenderer>() };
            go.transform.localScale = CoinScale();
            Setup(coin, started.Count, value, type, origin, forceCenter, delay, sortingLayer, sortingOrder, extraInfo);
            pool.Add(coin);
            started.Add(coin);
        }
        return started;
    }

    public void DeactivateCoin(Coin coin)
    {
        // Value, type and extraInfo are left alone, so the caller can still read them after Fly
        // returns true, until the record is reused.
        coin.time = 0f;
        coin.active = false;
        if (coin.instance == null)
            return;
        coin.instance.transform.position = parking;
        coin.instance.SetActive(false);
    }

    /// <summary>
    /// One frame of a coin's flight to <paramref name="target"/> (the header's icon of its kind): its delay first, then
    /// along <see cref="speedChange"/>, swerving sideways by <see cref="orthogonalDeviation"/>. True on the frame it
    /// lands, when it is spent and its value is the caller's to credit.
    /// </summary>
    public bool Fly(Coin coin, Vector3 target, float dt)
    {
        if (!coin.active || coin.instance == null)
            return false;
        if (coin.delay > 0f)
        {
            // The frame that uses up the delay does not move the coin; flight starts on the next
            // call.
            coin.delay -= dt;
            return false;
        }
        float along = speedChange.Evaluate(coin.time);
        var path = target - coin.origin;
        // The path turned a quarter circle and cut to length one: a path of (3, 4) gives (-0.8,
        // 0.6). The sign of randomizer picks the side and its size scales the swerve.
        var side = new Vector3(-path.y, path.x, 0f).normalized;
        var t = coin.instance.transform;
        t.position = Vector3.LerpUnclamped(coin.origin, target, along) + side * (orthogonalDeviation.Evaluate(along) * coin.randomizer);
        t.localScale = CoinScale();
        // Time is advanced after the position is set, so the first flight frame uses time 0. At
        // speed 1.5 a flight lasts about 0.67 seconds.
        coin.time += dt * speed;
        if (coin.time <= 1f)
            return false;
        DeactivateCoin(coin);
        return true;
    }

    Vector3 CoinScale()
    {
        var cam = Camera.main;
        // Scales with the camera so a coin keeps its apparent size: an orthographic size of 6
        // gives 1.2 times coinScale, while 5, also used when there is no main camera, leaves it
        // unchanged.
        float s = coinScale * (cam != null ? cam.orthographicSize : 5f) / 5f;
        return new Vector3(s, s, s);
    }

    void Setup(Coin coin, int index, float value, int type, Vector3 origin, bool forceCenter, float delay,
        string sortingLayer, int sortingOrder, int extraInfo)
    {
        var renderer = coin.spriteRenderer;
        if (renderer != null)
        {
            // The cast turns a negative type into a huge number, so one comparison rejects both
            // ends of the range.
            renderer.sprite = (uint)type < (uint)coinTypeSprites.Length ? coinTypeSprites[type] : null;
            renderer.sortingLayerName = sortingLayer;
            renderer.sortingOrder = sortingOrder;
        }
        coin.time = 0f;
        coin.active = true;
        coin.instance?.SetActive(true);
        coin.randomizer = Engine.Random.Range(-1f, 1f);
        coin.origin = forceCenter
            ? origin
            : origin + new Vector3(Engine.Random.Range(-randomOriginRadius, randomOriginRadius), Engine.Random.Range(-randomOriginRadius, randomOriginRadius), 1f);
        coin.type = type;
        coin.value = value;
        coin.extraInfo = extraInfo;
        // Staggers the batch: with a delay of 0.1 the first coin leaves at once and the third
        // waits 0.2 seconds.
        coin.delay = index * delay;
        if (coin.instance != null)
            coin.instance.transform.position = coin.origin;
    }
}
