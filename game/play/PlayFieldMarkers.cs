using Engine;

namespace Game.Play;

/// <summary>The play field's places: the hit zone, the lane markers, the skill line's effects and the cached start points.</summary>
public sealed partial class Gameplay
{
    /// <summary>The hit zone: its world height is the hit line.</summary>
    public Transform? gameZone;
    /// <summary>The two lane markers at the hit line (0 top lane, 1 bottom lane).</summary>
    public readonly Transform?[] hitPoints = new Transform?[2];
    /// <summary>The companion skill's effect at the skill line, one per lane (0 top, 1 bottom).</summary>
    public readonly ParticleSystem?[] transformParticles = new ParticleSystem?[2];

    // Markers set in the scene; their world positions are taken once per song into the cached points below.
    public Transform? speedTapOutPos;
    public Transform? tapOutPosBig;
    public Transform? sneakyStartPos;
    /// <summary>The top of the 9:16 play area; without it the field's top is <see cref="screenLimitTop"/>.</summary>
    public Transform? screenLimitPosition;
    // Without markers the fast and side notes come in from 4.5 beside the lanes, the sneaky ones from 3.
    public Vector3 speedTapOutPosFinal = new(4.5f, 0f, 0f);
    public Vector3 tapOutPosBigFinal = new(4.5f, 0f, 0f);
    public Vector3 sneakyStartPosFinal = new(3f, 0f, 0f);
    public Vector3 screenLimitPositionFinal = new(0f, 9.6f, 0f);

    /// <summary>The start height of fast notes.</summary>
    public float speedTapStart = 8.5f;

    public float Get916ScreenTopPos() => screenLimitPositionFinal.y;

    public float GetSpeedTapStart() => speedTapStart;

    /// <summary>The cached start points from their markers; a missing marker leaves its point where it was.</summary>
    void CacheStartPoints()
    {
        if (speedTapOutPos is not null) speedTapOutPosFinal = speedTapOutPos.position;
        if (tapOutPosBig is not null) tapOutPosBigFinal = tapOutPosBig.position;
        if (sneakyStartPos is not null) sneakyStartPosFinal = sneakyStartPos.position;
        screenLimitPositionFinal = screenLimitPosition is not null ? screenLimitPosition.position : new Vector3(0f, screenLimitTop, 0f);
    }

    /// <summary>Every event back on its place on the track.</summary>
    public void RefreshTapsPosition()
    {
        foreach (var e in tapDictionary.Values) e.RefreshTapPosition();
    }

    /// <summary>
    /// The events and the lane markers follow the lanes' distance from the track's axis. The lanes run along the
    /// field's height, the top lane on the left, so the markers sit across it at the hit line.
    /// </summary>
    public void RefreshTapBaseDistance()
    {
        RefreshTapsPosition();
        if (hitPoints[0] is { } top) top.localPosition = new Vector3(LaneX(true), 0f, 0f);
        if (hitPoints[1] is { } bottom) bottom.localPosition = new Vector3(LaneX(false), 0f, 0f);
    }

    /// <summary>The hit zone at its height; the hit line goes with it.</summary>
    public void RefreshGameZone()
    {
        hitLineY = gameZoneOffset - 7f;
        if (gameZone is not null) gameZone.localPosition = new Vector3(0f, hitLineY, 0f);
    }

    /// <summary>The skill line's effects in each lane, the skill line's distance ahead of the hit line.</summary>
    void PlaceTransformParticles()
    {
        float ahead = xScale * qualityCorrection * skillLinePosOffset * clipSamples;
        for (int i = 0; i < 2; i++)
        {
            if (transformParticles[i] is { } ps) ps.transform.position = new Vector3(LaneX(i == 0), hitLineY + ahead, 0f);
        }
    }

    /// <summary>The window of a pickup: the outer window for the life, points and shield pickups, none otherwise.</summary>
    public float GetPickupThreshold(int _index) => _index is >= 0 and <= 2 ? GetThreshold(0) : 0f;

    public float GetBombPickupThreshold() => bombPickupThreshold;
}
