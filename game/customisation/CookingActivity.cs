using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game;

/// <summary>
/// A cooker (a grill or an oven). So far the values its template carries and its presence, which the
/// player's interrupt asks about.
/// </summary>
public class CookingActivity : Behaviour
{
    public enum COOKER_TYPE { GRILL = 0, OVEN = 1 }

    public COOKER_TYPE type;
    /// <summary>Where the food sits in the cooker.</summary>
    public Transform? food_cont;
    /// <summary>The close-up camera pose.</summary>
    public Transform? m_customCameraRotation;
    public ParticleSystem? m_finishFX;
    /// <summary>The cooker's animator ("start").</summary>
    public Animator? animator;
}
