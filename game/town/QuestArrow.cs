using Engine;

namespace Game;

/// <summary>The quest arrow. Only what the shell calls so far.</summary>
public class QuestArrow : Behaviour
{
    public static QuestArrow? itself;

    public void SetQuestArrowEnabled(bool state) { }
}
