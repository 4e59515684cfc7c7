using Engine;
using Engine.UI;
using Game.Play;
using Kestal;

namespace Game.Tests;

/// <summary>
/// The two offers after a death over a small play field: the continue paid in gems or for a video, short of gems,
/// the boosted restart for a video, no video ready, and the decline to the loss.
/// </summary>
public sealed class DeathOfferTests : GameTestBase
{
    readonly Gameplay m_gameplay;
    readonly GameSongManager m_manager;
    Publi_Test? m_network;

    public DeathOfferTests()
    {
        InitGame();
        AudioDevice.UseSimulated();
        Gameplay.play = Gameplay.continueActive = Gameplay.autoPlay = false;
        var go = new GameObject("Gameplay");
        m_gameplay = go.AddComponent<Gameplay>();
        var loader = go.AddComponent<LevelLoader>();
        m_manager = go.AddComponent<GameSongManager>();
        m_manager.gameplay = m_gameplay;
        m_manager.levelLoader = loader;

        var player = (SimulatedMusicPlayer)AudioDevice.musicPlayer;
        m_gameplay.LoadClip(player.LoadSilent("song", 10000 + Gameplay.silenceTime));
        m_gameplay.Initialize();
        string path = Path.Combine(folder, "song.mzlvl");
        var notes = Enumerable.Range(0, 9).Select(i => ((1000 + i * 1000) / 10000f).ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "|0$null");
        File.WriteAllLines(path, new[] { "120", "", "", "", "0.0002", "0", "0", "#taps" }.Concat(notes).Append("#spectrum"));
        Assert.True(loader.LoadFile(path, false, true));
        m_gameplay.Play(false);
        // Past the pre-roll and two seconds into the song, then the last life goes.
        Assert.True(host.StepUntil(() => m_gameplay.correctedTimeSamples >= 5200 * 48, 60 * 20));
        m_gameplay.life.invulnerabilityTimer = -1f;
        m_gameplay.HitPlayer(1000f);
        Assert.True(host.StepUntil(() => m_manager.restartOffersShown == 1, 120));
        log.Clear();
    }

    public override void Dispose()
    {
        Publi.Reset();
        base.Dispose();
    }

    ContinuePopUp ContinueOffer(int _gems)
    {
        GeneralStats.gemas!.SetValue(_gems);
        var go = new GameObject("ContinueOffer");
        var offer = go.AddComponent<ContinuePopUp>();
        offer.continuePriceText = new GameObject("Price").AddComponent<Text>();
        offer.OpenPopUp();
        return offer;
    }

    Publi_Test Network()
    {
        m_network = new Publi_Test();
        Publi.RegisterNetwork(m_network);
        return m_network;
    }

    /// <summary>The attempt goes on 3 s before the death with a fifth of the life; the offer is gone.</summary>
    void AssertResumed(GameObject _offer)
    {
        Assert.False(Gameplay.continueActive);
        Assert.True(Gameplay.play);
        Assert.Equal(0, m_manager.endScreensShown);
        // A fifth of the full life, which the selected character's skill may raise above 100.
        Assert.Equal(m_gameplay.life.GetHealth() * Gameplay.continueLifeShare, m_gameplay.life.playerLife, 3);
        Assert.False(_offer.activeSelf);
        Assert.All(m_gameplay.tapDictionary.Keys, k => Assert.True(k > 0.5f));
        host.Step(30);
        Assert.True(AudioDevice.musicPlayer.IsPlaying(m_gameplay.clock.clipID));
    }

    [Fact]
    public void Paying_takes_the_price_in_gems_and_play_goes_on()
    {
        var offer = ContinueOffer(25);
        Assert.Equal("10", offer.continuePriceText!.text);
        offer.ContinueButton();
        Assert.Equal(15, GeneralStats.gemas!.content);
        AssertResumed(offer.gameObject);
    }

    [Fact]
    public void Short_of_gems_nothing_is_paid_the_price_is_red_and_the_offer_stays()
    {
        var offer = ContinueOffer(10);
        Assert.Equal("10", offer.continuePriceText!.text);
        GeneralStats.AddGemas(-1);
        host.Step();
        Assert.Equal("<color=#FF0004>10</color>", offer.continuePriceText.text);
        offer.ContinueButton();
        Assert.Equal(9, GeneralStats.gemas!.content);
        Assert.True(Gameplay.continueActive);
        Assert.True(offer.gameObject.activeSelf);
        Assert.True(Logged("Continue_Header"));
    }

    [Fact]
    public void A_watched_video_pays_the_continue_once_both_the_reward_and_the_close_arrived()
    {
        var network = Network();
        var offer = ContinueOffer(0);
        Assert.True(offer.ShowContinueVideo());
        network.Reward();
        Assert.True(Gameplay.continueActive); // the close is still to come
        network.VideoClosed();
        Assert.Equal(0, GeneralStats.gemas!.content);
        AssertResumed(offer.gameObject);
    }

    [Fact]
    public void With_no_video_ready_the_watch_buttons_do_nothing()
    {
        var offer = ContinueOffer(0);
        Assert.False(offer.ShowContinueVideo());
        var restart = new GameObject("RestartOffer").AddComponent<ContinueRestartPopUp>();
        restart.OpenPopUp();
        Assert.False(restart.ShowContinueVideo());
        Assert.True(offer.gameObject.activeSelf && restart.gameObject.activeSelf);
        Assert.True(Gameplay.continueActive);
    }

    [Fact]
    public void The_boosted_restart_for_a_video_starts_a_new_attempt_with_a_fifth_more_life()
    {
        var network = Network();
        var restart = new GameObject("RestartOffer").AddComponent<ContinueRestartPopUp>();
        restart.OpenPopUp();
        Assert.True(restart.ShowContinueVideo());
        network.Reward();
        network.VideoClosed();
        Assert.False(restart.gameObject.activeSelf);
        Assert.False(Gameplay.continueActive);
        Assert.Equal(m_gameplay.life.GetHealth() * 1.2f, m_gameplay.life.playerLife, 3);
        Assert.Equal(9, m_gameplay.tapDictionary.Count);
        Assert.True(m_gameplay.PreSongTime());
        Assert.Equal(0, m_manager.endScreensShown);
    }

    [Fact]
    public void Declining_either_offer_shows_the_loss()
    {
        var restart = new GameObject("RestartOffer").AddComponent<ContinueRestartPopUp>();
        restart.OpenPopUp();
        restart.ClosePopUp();
        Assert.Equal(1, m_manager.endScreensShown);
        Assert.True(m_manager.endStatus.gameOver);
        Assert.Equal(ScoreRank.F, m_manager.endStatus.rank);
        Assert.False(Gameplay.play);
        Assert.Empty(m_gameplay.tapDictionary);
    }
}
