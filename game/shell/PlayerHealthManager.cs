using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The minigames' heart bars: one for the player ("You") and one per opponent, stacked 248 units
/// apart, under the HUD. Shown or hidden together; whether they show outlives the scene.
/// </summary>
public class PlayerHealthManager : Behaviour
{
    public const string MANAGER_TEMPLATE = "UI/MinigameHealthUI/MinigameHealthManager";
    public const string OPPONENT_TEMPLATE = "UI/MinigameHealthUI/CharacterMask";
    public const string MAIN_PLAYER_TEMPLATE = "UI/MinigameHealthUI/MainPlayerHealthbar";
    /// <summary>How far apart successive opponent bars stand.</summary>
    public const float OPPONENT_SPACING = 248f;

    public static PlayerHealthManager? itself;
    public static PlayerHealth? m_playerHealthPrefab;
    public static PlayerHealth? m_mainPlayerHealthPrefab;
    public static List<PlayerHealth>? m_playersHealthBar;
    public static bool healthBarState;

    public float healthBarCurrentY;

    /// <summary>Creates the bar manager under the HUD (or alone when the scene has none) with an empty bar list.</summary>
    public static void Init()
    {
        var template = Resources.Load<SceneObject>(MANAGER_TEMPLATE);
        if (template == null)
        {
            Log.Warning("PlayerHealthManager.Init: no template \"" + MANAGER_TEMPLATE + "\"");
            return;
        }
        var hud = UISystem.itself != null ? UISystem.itself.transform : null;
        var copy = Instantiate(template, hud);
        itself = copy.GetComponent<PlayerHealthManager>();
        m_playerHealthPrefab = Resources.Load<PlayerHealth>(OPPONENT_TEMPLATE);
        m_mainPlayerHealthPrefab = Resources.Load<PlayerHealth>(MAIN_PLAYER_TEMPLATE);
        if (hud != null) copy.transform.SetParent(hud, false);
        m_playersHealthBar = new List<PlayerHealth>();
    }

    /// <summary>Shows or hides every bar (and remembers it for bars added later).</summary>
    public static void SetHealthBarsActive(bool state)
    {
        if (m_playersHealthBar == null) return;
        healthBarState = state;
        foreach (var bar in m_playersHealthBar)
            if (bar != null) bar.sceneObject.SetActive(state);
    }

    /// <summary>
    /// Adds a bar showing <paramref name="headPrefab"/> and <paramref name="name"/> ("You" for the
    /// player). A bar has as many hearts as its template; <paramref name="maxHealth"/> is not used.
    /// </summary>
    public static PlayerHealth? AddPlayerHealth(SceneObject? headPrefab, int maxHealth, PlayerHealth.HEALTH_BAR_TYPE healthBarType, string name)
    {
        var manager = itself;
        if (manager == null || m_playersHealthBar == null) return null;
        var template = healthBarType == PlayerHealth.HEALTH_BAR_TYPE.MAIN_PLAYER ? m_mainPlayerHealthPrefab : m_playerHealthPrefab;
        if (template == null) return null;
        var bar = Instantiate(template, manager.transform);
        bar.SetUp(headPrefab, healthBarType, name);
        m_playersHealthBar.Add(bar);
        if (healthBarType == PlayerHealth.HEALTH_BAR_TYPE.OPPONENT && bar.transform is RectTransform rt)
        {
            rt.anchoredPosition -= new Vector2(0, manager.healthBarCurrentY);
            manager.healthBarCurrentY += OPPONENT_SPACING;
        }
        bar.sceneObject.SetActive(healthBarState);
        return bar;
    }

    internal static void ResetStatics()
    {
        itself = null;
        m_playerHealthPrefab = null;
        m_mainPlayerHealthPrefab = null;
        m_playersHealthBar = null;
        healthBarState = false;
    }
}
