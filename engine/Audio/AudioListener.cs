namespace Engine.Audio;

/// <summary>The ear of the scene: master volume and pause for every sound.</summary>
public sealed class AudioListener : Behaviour
{
    static float s_volume = 1f;

    /// <summary>Master volume 0..1.</summary>
    public static float volume { get => s_volume; set => s_volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>While true every sound holds its place and nothing is heard.</summary>
    public static bool pause { get; set; }

    internal static void Reset() { s_volume = 1f; pause = false; }
}
