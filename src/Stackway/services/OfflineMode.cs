using Stackway.Engine.Diagnostics;
using Stackway.Engine.Scenes;

namespace Stackway.Services;

/// <summary>
/// The offline-mode controller. For now it only keeps the in-game disconnection callbacks and raises them
/// when told the connection changed; the connection tracker and pop-ups come with the offline issue.
/// </summary>
public class OfflineMode : Component
{
    public static OfflineMode Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
    private static readonly GameLocal<OfflineMode> InstanceSlot = new();

    private Action _onDisconnected;
    private Action _onReconnected;

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed)
        {
            Log.Error("Two Flight Mode Controllers Present In Scene");
            Destroy(GameObject);
            return;
        }
        Instance = this;
        SceneManager.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Starts a level unless the offline rules block it. Those rules need the kit's remote settings,
    /// which this controller does not fetch yet, and without them nothing blocks.
    /// </summary>
    public void TryStartGame(Action onStart) => onStart?.Invoke();

    /// <summary>Replaces any earlier pair, so each level scene's registration stands alone.</summary>
    public void RegisterToInGameDisconnection(Action onDisconnected, Action onReconnected)
    {
        _onDisconnected = onDisconnected;
        _onReconnected = onReconnected;
    }

    /// <summary>The connection was lost during play.</summary>
    public void NotifyConnectionLost() => _onDisconnected?.Invoke();

    /// <summary>The connection came back.</summary>
    public void NotifyConnectionBack() => _onReconnected?.Invoke();
}
