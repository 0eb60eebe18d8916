using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The one-shot effects of choosing and dressing up, as templates: gift confetti and shine, the tap
/// puff, the padlock's pop and the sparkles of a new item. Each copy plays once and goes.
/// </summary>
public static class CustomisationEffects
{
    public const string CONFETTI = "Effects/GiftConfetti", TAP = "Effects/GiftTap", LOCK_POP = "Effects/LockPop",
        SHINE = "Effects/GiftShine", ITEM_SPARKLE = "Effects/ItemSparkle", PICK = "Effects/PickSparkle";

    public static void Register()
    {
        Resources.Register(CONFETTI, () => Effect("GiftConfetti", 2.5f,
            Burst(Palette.pink, Palette.lilac, 60, 4.2f, 0.16f, 1.1f, 1.6f),
            Burst(Palette.coin, Palette.waterRim, 40, 3.6f, 0.14f, 1.1f, 1.6f)));
        Resources.Register(TAP, () => Effect("GiftTap", 1f, Burst(Palette.wall, Palette.pink, 10, 1.6f, 0.12f, 0.6f, 0.5f)));
        Resources.Register(LOCK_POP, () => Effect("LockPop", 1.2f, Burst(Palette.coin, Palette.wall, 24, 2.4f, 0.14f, 0.4f, 0.8f)));
        Resources.Register(SHINE, () => Effect("GiftShine", 1.6f, Burst(Palette.coin, Color.white, 30, 1.4f, 0.15f, -0.15f, 1.2f)));
        Resources.Register(ITEM_SPARKLE, () => Effect("ItemSparkle", 1.4f,
            Burst(Palette.coin, Color.white, 22, 1.5f, 0.11f, -0.1f, 0.9f),
            Burst(Palette.pink, Palette.lilac, 12, 1.2f, 0.1f, -0.1f, 0.9f)));
        Resources.Register(PICK, () => Effect("PickSparkle", 1.6f, Burst(Palette.coin, Palette.pink, 36, 2.2f, 0.14f, 0.2f, 1.1f)));
    }

    static SceneObject Effect(string name, float seconds, params Action<SceneObject>[] systems)
    {
        var root = new SceneObject(name);
        root.AddComponent<EffectLifetime>().seconds = seconds;
        for (int i = 0; i < systems.Length; i++)
        {
            var o = new SceneObject("Burst " + (i + 1));
            o.transform.SetParent(root.transform, false);
            systems[i](o);
        }
        return root;
    }

    /// <summary>A burst of the two colours, playing as soon as its copy is made.</summary>
    static Action<SceneObject> Burst(Color a, Color b, int count, float speed, float size, float gravity, float lifetime) =>
        o => Effects.Burst("Burst", o.transform, new[] { a, b }, count, speed, size * 4f, gravity, lifetime, playOnAwake: true);
}
