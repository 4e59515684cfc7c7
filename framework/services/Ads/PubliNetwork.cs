namespace Kestal;

/// <summary>One source of ads behind the ad service; every operation is off in the base.</summary>
public class PubliNetwork
{
    public virtual bool Initialize() => false;
    public virtual bool VideoReady() => false;
    public virtual bool InterstitialReady() => false;
    public virtual bool LoadInterstitial() => false;
    public virtual bool ShowInterstitial() => false;
    public virtual bool ShowVideo() => false;
    public virtual void DoOnGUI() { }
    public virtual void OnApplicationPause(bool _isPaused) { }
    public virtual void OnDestroy() { }
    public virtual bool IsTest() => false;
}
