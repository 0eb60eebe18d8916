namespace Engine.Animation;

/// <summary>A call by method name at a time of a clip, sent to the animated object's behaviours.</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds into the clip.</summary>
    public float time;
    public string functionName = "";
    public float floatParameter;
    public int intParameter;
    public string? stringParameter;
    public object? objectReferenceParameter;

    public AnimationEvent() { }
    public AnimationEvent(float time, string functionName, object? argument = null)
    {
        this.time = time;
        this.functionName = functionName;
        switch (argument)
        {
            case null: break;
            case string s: stringParameter = s; break;
            case int i: intParameter = i; objectReferenceParameter = i; break;
            case float f: floatParameter = f; objectReferenceParameter = f; break;
            default: objectReferenceParameter = argument; break;
        }
    }

    /// <summary>The one argument the method receives (none when the event carries none).</summary>
    internal object? argument => objectReferenceParameter ?? stringParameter;
}
