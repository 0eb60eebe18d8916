using Engine;

namespace Game;

/// <summary>The registry of the scene's town characters. Only the registration a waking character makes, so far.</summary>
public class NPCManager : Behaviour
{
    public static NPCManager? itself;

    public List<Character> m_characters = new();

    public void AddCharacter(Character character) => m_characters.Add(character);
}
