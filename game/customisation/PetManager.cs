using Engine;

namespace Game;

/// <summary>The selected pet. Only what the shell calls so far.</summary>
public class PetManager : Behaviour
{
    public static void Init() { }

    public void UnlockAndSelectNewPet(int petType) { }
}
