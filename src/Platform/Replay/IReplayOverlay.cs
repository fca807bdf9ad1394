namespace Tumbleyard.Platform.Replay;

/// <summary>Draws a replay's controls over the picture (the window build provides it).</summary>
public interface IReplayOverlay
{
    void Draw(ReplaySession session, ReplayControls controls);
}
