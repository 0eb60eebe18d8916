namespace Engine;

/// <summary>Base of the engine's yield values for coroutines.</summary>
public abstract class YieldInstruction
{
}
