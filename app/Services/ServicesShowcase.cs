using Engine;
using Kestal;

namespace App.Services;

/// <summary>Puts one service screen up and keeps drawing it.</summary>
internal sealed class ServicesShowcase : Behaviour
{
    public bool ads;

    Publi_Test? m_network;
    PurchaseDialog? m_dialog;

    protected override void Start()
    {
        if (ads)
        {
            m_network = new Publi_Test();
            m_network.Initialize();
            m_network.ShowVideo();
        }
        else
        {
            m_dialog = new PurchaseDialog();
            m_dialog.Show("100 Gems", "4.99 USD", static () => { }, static () => { });
        }
    }

    protected override void OnGUI() => m_network?.DoOnGUI();
}

/// <summary>Shows the house network's interstitial once and takes the network down with the scene.</summary>
internal sealed class HouseAdShowcase : Behaviour
{
    readonly HouseVideoNetwork m_network = new();

    protected override void Start()
    {
        m_network.Init("showcase", HouseVideoNetwork.interstitialUnit);
        m_network.LoadInterstitial();
        m_network.ShowInterstitial();
    }

    protected override void OnDestroy() => m_network.Shutdown();
}
