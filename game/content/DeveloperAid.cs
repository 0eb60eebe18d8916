using Engine;

namespace Game;

/// <summary>
/// A developer aid switched on by a setting: added to the scene being built only when its setting
/// names a mode, it acts once, <see cref="DELAY"/> seconds in, so the scene has settled first.
/// Nothing of it exists without the setting.
/// </summary>
public abstract class DeveloperAid : Behaviour
{
    public const float DELAY = 1f;

    public string mode = "";
    float elapsed;
    bool done;

    /// <summary>Adds an object named after <typeparamref name="T"/> with the aid when <paramref name="setting"/> is set.</summary>
    protected static void AddWhenAsked<T>(string setting) where T : DeveloperAid
    {
        var mode = Settings.GetString(setting, "");
        if (mode.Length > 0) new SceneObject(typeof(T).Name).AddComponent<T>().mode = mode;
    }

    protected override void Update()
    {
        if (done) return;
        elapsed += Time.deltaTime;
        if (elapsed < DELAY) return;
        done = true;
        Act();
    }

    /// <summary>The aid's one action, in <see cref="mode"/>.</summary>
    protected abstract void Act();
}
