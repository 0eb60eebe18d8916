namespace Engine;

/// <summary>Resumes once this many seconds of real (unscaled) time have passed.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public float waitTime { get; set; }
    public WaitForSecondsRealtime(float time) { waitTime = time; }
}
