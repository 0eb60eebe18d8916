using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>The boss's heart bar: one heart per health point; a lost heart turns pale with a little burst.</summary>
public class BossHealthUI : Behaviour
{
    /// <summary>The bar is this wide plus one step per heart.</summary>
    public const float BAR_PADDING = 60f, HEART_STEP = 70f;

    // Set in the scene.
    /// <summary>At least nine heart icons as children.</summary>
    public Transform? m_healthIconsCont;
    public Sprite? m_healthEmpty;
    public SceneObject? m_heartLooseFX;

    public List<Image> m_healthIcons = new();

    /// <summary>Keeps the first <paramref name="maxHealth"/> hearts and sizes the bar to them.</summary>
    public void SetupHealthBar(int maxHealth)
    {
        m_healthIcons = new List<Image>();
        if (m_healthIconsCont != null)
        {
            for (int i = m_healthIconsCont.childCount - 1; i >= maxHealth; i--)
                DestroyImmediate(m_healthIconsCont.GetChild(i).sceneObject);
            for (int i = 0; i < m_healthIconsCont.childCount; i++)
            {
                var icon = m_healthIconsCont.GetChild(i).GetComponent<Image>();
                if (icon != null) m_healthIcons.Add(icon);
            }
        }
        if (transform is RectTransform bar) bar.sizeDelta = new Vector2(BAR_PADDING + HEART_STEP * maxHealth, bar.sizeDelta.Y);
    }

    /// <summary>Shows <paramref name="health"/> hearts full; the lost ones pale, with a burst at the last one lost.</summary>
    public void RefreshHealth(int health)
    {
        int lost = m_healthIcons.Count - health;
        for (int i = 0; i < lost && i < m_healthIcons.Count; i++) m_healthIcons[i].sprite = m_healthEmpty;
        if (lost <= 0 || lost > m_healthIcons.Count || m_heartLooseFX == null) return;
        var hud = UISystem.itself;
        var parent = hud != null ? hud.transform : transform;
        var fx = Instantiate(m_heartLooseFX, parent);
        fx.transform.position = m_healthIcons[lost - 1].transform.position;
    }
}
