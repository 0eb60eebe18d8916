namespace Game;

/// <summary>Game-controller key codes.</summary>
public static class JoystickMapping
{
    /// <summary>The engine's key code of button 0 of any controller.</summary>
    public const int SELECT = 330;
}
