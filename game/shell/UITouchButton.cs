using Engine;

namespace Game;

/// <summary>A HUD hold button (throw, fishing). Its touch events come with the stick and touch input.</summary>
public class UITouchButton : Behaviour
{
}
