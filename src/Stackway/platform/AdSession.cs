namespace Stackway.Platform;

public enum AdKind { Interstitial, RewardedVideo, PrivacySettings }

/// <summary>
/// One full-screen kit screen being shown: an ad with its countdown, or the privacy settings. The kit
/// advances it each frame; the interface layer draws it from this state and calls <see cref="Close"/>
/// from its close control.
/// </summary>
public sealed class AdSession
{
    private readonly Action<AdSession> _onClosed;

    public string Placement { get; }
    public AdKind Kind { get; }
    /// <summary>Length of the countdown in seconds.</summary>
    public float Duration { get; }
    public float SecondsLeft { get; private set; }
    public bool CountdownDone => SecondsLeft <= 0;
    /// <summary>Whether the close control is offered: an interstitial only after its countdown; a rewarded
    /// video at any time (closing early forfeits the reward); the privacy screen at once.</summary>
    public bool CanClose => Kind != AdKind.Interstitial || CountdownDone;
    /// <summary>True when closed after the countdown ran out.</summary>
    public bool WatchedToEnd { get; private set; }
    public bool IsClosed { get; private set; }

    internal AdSession(string placement, AdKind kind, float seconds, Action<AdSession> onClosed)
    {
        Placement = placement;
        Kind = kind;
        Duration = kind == AdKind.PrivacySettings ? 0 : Math.Max(0, seconds);
        SecondsLeft = Duration;
        _onClosed = onClosed;
    }

    internal void Advance(float realSeconds)
    {
        if (IsClosed || realSeconds <= 0 || float.IsNaN(realSeconds)) return;
        SecondsLeft = Math.Max(0, SecondsLeft - realSeconds);
    }

    /// <summary>Closes the screen if its close control is offered. False when it is not (yet) or already closed.</summary>
    public bool Close()
    {
        if (IsClosed || !CanClose) return false;
        IsClosed = true;
        WatchedToEnd = CountdownDone && Kind != AdKind.PrivacySettings;
        _onClosed?.Invoke(this);
        return true;
    }
}
