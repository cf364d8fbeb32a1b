#nullable enable

using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;

namespace Stackway.Hotel;

/// <summary>--hotel: opens the hotel a moment after the level scene first starts.</summary>
public sealed class HotelEntry : Component
{
    public static ref bool OpenAtStart => ref OpenAtStartSlot.Ref;
    private static readonly GameLocal<bool> OpenAtStartSlot = new();

    /// <summary>Real seconds the level scene shows before the hotel opens.</summary>
    public float Delay = 0.8f;

    protected override void Start()
    {
        if (!OpenAtStart) return;
        OpenAtStart = false;
        StartRoutine(OpenSoon());
    }

    private System.Collections.IEnumerator OpenSoon()
    {
        yield return new WaitForSecondsRealtime(Delay);
        HotelPeopleSaver.Instance?.UnlockHotel();
        SceneLoader.Instance?.LoadScene(GameManager.HotelScene, false);
    }
}
