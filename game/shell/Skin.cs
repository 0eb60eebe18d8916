using Engine;
using Engine.Animation;
using VexaWORKS;

namespace Game;

/// <summary>
/// A character model. The models are templates under "PlayerSkins/"; the game manager spawns the saved
/// character as the player through <see cref="LoadSkin"/>.
/// </summary>
public class Skin : Behaviour
{
    public enum CHARACTER_SKIN { GINGER = 0, BLUE = 1, DARK = 2, MOONPUFF = 3, BOY = 4, BRISKO = 5, TANSEL = 6, GIRL = 7, ROBOT = 8 }

    public const string SKINS_FOLDER = "PlayerSkins";
    public const string SAVED_CHARACTER_KEY = "CharcaterName";

    public const string FACE_LAYER = "Face";
    public const string BLINK_STATE = "Blink";

    public CHARACTER_SKIN m_skin;

    /// <summary>Blinking starts at a random point, so characters side by side do not blink in step.</summary>
    protected override void Start()
    {
        var animator = GetComponent<Animator>();
        if (animator == null || !animator.isInitialized) return;
        int face = animator.GetLayerIndex(FACE_LAYER);
        if (face >= 0) animator.Play(BLINK_STATE, face, Rng.value);
    }

    /// <summary>
    /// Spawns the model of the wanted skin at its template's pose: the saved character for
    /// (<c>DARK</c>, true), else the named skin. None when no model carries that name.
    /// </summary>
    public static Skin? LoadSkin(CHARACTER_SKIN characterSkin, bool load_saved)
    {
        string wanted = characterSkin == CHARACTER_SKIN.DARK && load_saved
            ? SavedData.GetString(SAVED_CHARACTER_KEY, null) ?? nameof(CHARACTER_SKIN.DARK)
            : characterSkin.ToString();
        foreach (var template in Resources.LoadAll<Skin>(SKINS_FOLDER))
        {
            if (template.m_skin.ToString() != wanted) continue;
            return Instantiate(template, template.transform.position, template.transform.rotation);
        }
        Log.Warning("Skin.LoadSkin: no character model is named \"" + wanted + "\"");
        return null;
    }

    public CHARACTER_SKIN ReturnSkin() => m_skin;
}
