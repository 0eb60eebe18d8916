namespace Engine;

/// <summary>Resumes after rendering, at the end of the frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
