using Engine;

namespace Game;

/// <summary>A HUD hold button (throw, fishing). Its lists are filled by the HUD; touches reach them with the stick and touch input.</summary>
public class UITouchButton : Behaviour
{
    public EventList OnTouch = new();
    public EventList OnTouchDown = new();
    public EventList OnTouchUp = new();
}
