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
    /// <summary>The hotel's store and the scene loader; the level scene hands them over.</summary>
    public HotelPeopleSaver? Store { get; set; }
    public SceneLoader Loader { get; set; } = null!;

    protected override void Start()
    {
        if (!OpenAtStart) return;
        OpenAtStart = false;
        StartRoutine(OpenSoon());
    }

    private System.Collections.IEnumerator OpenSoon()
    {
        yield return new WaitForSecondsRealtime(Delay);
        Store?.UnlockHotel();
        Loader?.LoadScene(SceneNames.Hotel, false);
    }
}
