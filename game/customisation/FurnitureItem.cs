using Engine.Animation;
using Engine;

namespace Game;

/// <summary>A piece of furniture in the main house, known by a name that is saved and never changes.</summary>
public class FurnitureItem : Behaviour
{
    public string itemName = "";
    /// <summary>Its ad lock and whether it is on show.</summary>
    public CharModel? m_CharModel;
    /// <summary>Its idle motion (optional): off until the piece is chosen in the panel.</summary>
    public Animator? m_animator;

    protected override void Start()
    {
        if (m_CharModel == null) m_CharModel = GetComponent<CharModel>();
        // Off on hidden pieces too, so one unlocked by a video shows still until it is chosen again.
        if (m_animator != null) m_animator.enabled = false;
        if (m_CharModel != null && (!m_CharModel.isSelected || m_CharModel.locked_with_ad)) sceneObject.SetActive(false);
    }
}
