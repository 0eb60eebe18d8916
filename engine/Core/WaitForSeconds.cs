namespace Engine;

/// <summary>Resumes once this many seconds of scaled time have passed (stalls at time scale 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public float seconds { get; }
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}
