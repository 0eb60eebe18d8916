namespace Engine;

/// <summary>How an <see cref="EngineHost"/> starts.</summary>
public sealed class EngineHostOptions
{
    /// <summary>The data folder (<see cref="Application.persistentDataPath"/>); tests give a temporary folder. Null: a fresh temporary folder.</summary>
    public string? DataPath { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float ScreenDpi { get; set; } = 160f;
    /// <summary>Build index of the first scene, loaded after the start-up hooks; null loads none.</summary>
    public int? StartScene { get; set; }
    /// <summary>Start-up hooks, run in this order before the first scene wakes.</summary>
    public List<(string Name, Action Run)> Startup { get; } = new();
    /// <summary>The window backend; null runs headless.</summary>
    public IEngineBackend? Backend { get; set; }
}
