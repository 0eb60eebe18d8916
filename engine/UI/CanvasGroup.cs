namespace Engine.UI;

/// <summary>Fades, disables or makes click-through everything below its object.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float m_alpha = 1f;

    public float alpha { get => m_alpha; set => m_alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>When false, the selectables below ignore input.</summary>
    public bool interactable = true;
    /// <summary>When false, pointers pass through the graphics below.</summary>
    public bool blocksRaycasts = true;
    /// <summary>When true, groups above this one have no effect below it.</summary>
    public bool ignoreParentGroups;

    /// <summary>Whether the groups at and above <paramref name="obj"/> let it take input.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.transform; t != null; t = t.parent)
        {
            var components = t.sceneObject.components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || g.isDestroyed || !g.isActiveAndEnabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
