using Engine;

namespace Game;

/// <summary>The spotlight tutorial. Only what the cars read so far: whether a spotlight step is showing.</summary>
public class TutorialUI : Behaviour
{
    public static bool tutorialIsEnabled;
}
