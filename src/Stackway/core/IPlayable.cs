namespace Stackway.Core;

/// <summary>An effect that can be started where it stands (dust, hits, confetti, trails).</summary>
public interface IPlayable
{
    void Play();
    void Stop();
}
