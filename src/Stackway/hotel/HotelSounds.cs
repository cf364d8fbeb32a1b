/*
 * Ties fanfares and clicks to the hotel's static events in Awake, unties them in OnDestroy, and
 * starts the hotel music on waking.
 */
using Stackway.Audio;
using Stackway.Engine.Scenes;

namespace Stackway.Hotel;

/// <summary>The hotel's moments heard: coins pouring in on a claim, a room bought, the bag opened.</summary>
public sealed class HotelSounds : Component
{
    protected override void Awake()
    {
        HotelPeopleSaver.OnClaim += Claimed;
        HotelCeil.OnBuy += Bought;
        CoinsBag.OnOpenBag += BagOpened;
        CoinsBag.OnBagNotDue += BagOpened;
        GameSounds.StartMusic(MusicTheme.Hotel);
    }

    /// <summary>
    /// The events are static and outlive this component: a handler left on them would sound twice
    /// once the next instance adds its own.
    /// </summary>
    protected override void OnDestroy()
    {
        HotelPeopleSaver.OnClaim -= Claimed;
        HotelCeil.OnBuy -= Bought;
        CoinsBag.OnOpenBag -= BagOpened;
        CoinsBag.OnBagNotDue -= BagOpened;
    }

    private static void Claimed() => GameSounds.Fanfare(SoundId.Claim);
    private static void Bought() => GameSounds.Fanfare(SoundId.Purchase);
    private static void BagOpened() => GameSounds.Play(SoundId.Click);
}
