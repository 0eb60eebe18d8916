namespace Engine;

/// <summary>
/// The window side of the engine (the desktop backend): fills the frame's input, draws, presents,
/// reports a close request and gives the real clock. The headless host runs without one.
/// </summary>
public interface IEngineBackend
{
    /// <summary>Writes this frame's device state into <paramref name="state"/>.</summary>
    void PollInput(InputState state);
    /// <summary>Draws the scene (after LateUpdate).</summary>
    void Render();
    /// <summary>Shows the drawn frame (after WaitForEndOfFrame).</summary>
    void Present();
    /// <summary>True once the window was asked to close.</summary>
    bool CloseRequested { get; }
    /// <summary>Real time in seconds from an arbitrary start.</summary>
    double Now { get; }
}
