using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game;

/// <summary>A music-box prop: its animation and particles run while it plays; it starts silent.</summary>
public class Speakers : Behaviour
{
    public ParticleSystem[] m_particles = [];
    public Animator? m_speakerAnimator;
    public bool playState = true;

    protected override void Start() => Play(false);

    /// <summary>Bound in scenes.</summary>
    public void Play(bool state)
    {
        if (state == playState) return;
        playState = state;
        if (m_speakerAnimator != null) m_speakerAnimator.SetBool("Play", state);
        foreach (var particles in m_particles)
            if (particles != null) particles.sceneObject.SetActive(state);
    }
}
