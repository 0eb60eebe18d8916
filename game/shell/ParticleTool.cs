/*
 * Silences a particle system at start by zeroing its emission rate, then each frame restores that
 * rate or zeroes it again, writing only when the player takes up or lets go of this object's item.
 */
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>The particles of an item that run only while the player carries it.</summary>
public class ParticleTool : Behaviour
{
    public ParticleSystem? particles;
    public float emissionRate;
    public bool particles_on;
    public PickableItem? pickable_item;

    protected override void Start()
    {
        pickable_item = GetComponent<PickableItem>();
        if (particles != null)
        {
            // Read before the zeroing below; otherwise Update would restore a rate of 0.
            emissionRate = particles.emission.rateOverTimeMultiplier;
            particles.emission.rateOverTimeMultiplier = 0;
        }
        particles_on = false;
    }

    protected override void Update()
    {
        if (particles == null) return;
        var player = GameManager.ReturnPlayerRefrence();
        // Without the null check on pickable_item, empty hands would equal a missing item and
        // count as carried.
        bool carried = player != null && pickable_item != null && player.ReturnPickedItem() == pickable_item;
        if (!particles_on && carried)
        {
            particles.emission.rateOverTimeMultiplier = emissionRate;
            particles_on = true;
        }
        else if (particles_on && !carried)
        {
            particles.emission.rateOverTimeMultiplier = 0;
            particles_on = false;
        }
    }
}
