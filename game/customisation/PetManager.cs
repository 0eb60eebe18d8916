using Engine;

namespace Game;

/// <summary>The selected pet. Only what the shell calls so far.</summary>
public class PetManager : Behaviour
{
    /// <summary>The pet that follows the player in the current scene, or none.</summary>
    public static PlayerPet? m_currentPetSelected;

    public static void Init() { }

    public void UnlockAndSelectNewPet(int petType) { }
}
