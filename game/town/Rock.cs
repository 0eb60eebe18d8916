using Engine;

namespace Game;

/// <summary>A rock the player mines. So far the values its template carries and the hit the mining animation calls.</summary>
public class Rock : Behaviour
{
    /// <summary>Its children are the damage stages, in order.</summary>
    public Transform? rockStatesPlaceholder;
    public Engine.Rendering.ParticleSystem? m_particleSystem, m_sparksParticle;
    /// <summary>Stones dropped; 0 for the default.</summary>
    public int customLootDropCount;

    /// <summary>One pickaxe hit; nothing happens to the rock yet.</summary>
    public void Hit() { }
}
