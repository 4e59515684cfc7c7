using Engine;
using Game.Music;
using Game.PopUps;
using Game.Sound;
using Game.Widgets;

namespace Visual.FxGallery;

/// <summary>Runs the effects gallery: starts the menu music, opens the popup and sends a handful of coins every 1.2 s.</summary>
internal sealed class FxGalleryDriver : Behaviour
{
    const float Wave = 1.2f;
    const int CoinsPerWave = 5;

    public GenericPopUp? popUp;
    public CoinsPool? coins;
    public TextMesh? counter;
    public List<AudioSyncScale> bars = new();
    public Vector3 origin;
    public Vector3 target;

    readonly List<Coin> m_flying = new(32);
    float m_nextWave;
    int m_total;
    bool m_synced;

    protected override void Start()
    {
        // The game sets these from the player's settings at start-up; the gallery plays at full volume.
        VexaAudio.musicVolume = 1f;
        VexaAudio.sfxVolume = 1f;
        VexaAudio.WEvent("music_loop", 0f, 1f, 1f);
        popUp?.OpenPopUp();
        m_nextWave = 0.3f;
    }

    protected override void Update()
    {
        if (!m_synced)
            SyncBars();
        if (coins == null)
            return;
        m_nextWave -= Time.deltaTime;
        if (m_nextWave <= 0f)
        {
            m_nextWave = Wave;
            m_flying.AddRange(coins.NewCoins(CoinsPerWave, 2f, 0, origin, false, 0.08f, "Veil", 10, 0));
        }
        float dt = Time.deltaTime;
        for (int i = m_flying.Count - 1; i >= 0; i--)
        {
            var coin = m_flying[i];
            if (!coins.Fly(coin, target, dt))
                continue;
            m_flying.RemoveAt(i);
            m_total += (int)coin.value;
            if (counter != null)
                counter.text = m_total.ToString(System.Globalization.CultureInfo.InvariantCulture);
            VexaAudio.WEvent("collect_material_coins", 0f, 1f, 1f);
        }
    }

    /// <summary>The bars follow the voice that plays the menu music, found as the song screen finds it.</summary>
    void SyncBars()
    {
        var audio = VexaAudio.instance;
        if (audio is null)
            return;
        foreach (var entry in audio.sounds)
        {
            if (entry.template.namet != "menu" || entry.instances.Count == 0)
                continue;
            var source = entry.instances[0].source;
            foreach (var bar in bars)
            {
                float offset = bar.offset;
                bar.SetBPM(FxGalleryScene.MenuBpm, offset, source);
            }
            m_synced = true;
            return;
        }
    }
}
