namespace Stackway.Platform;

/// <summary>
/// What the interface layer draws for the local kit: the full-screen ad or privacy screen being shown,
/// and the placeholders of the banner, the cross-promotion and the privacy banner.
/// </summary>
public interface IKitScreens
{
    /// <summary>The screen being shown, or null. Its close control calls <see cref="AdSession.Close"/>.</summary>
    AdSession? CurrentAd { get; }
    /// <summary>An interstitial is due and waits for the finish on screen to end; nothing is drawn for it yet.</summary>
    bool HoldingInterstitial => false;
    event Action<AdSession> AdShown;
    event Action<AdSession> AdClosed;
    bool BannerVisible { get; }
    bool CrossPromoVisible { get; }
    bool PrivacyBannerVisible { get; }
    void DismissPrivacyBanner();
}
