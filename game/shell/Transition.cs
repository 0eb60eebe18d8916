using Engine;

namespace Game;

/// <summary>The full-screen transition animation; its cover-up clip ends by calling <see cref="LoadScene"/>.</summary>
public class Transition : Behaviour
{
    /// <summary>The trigger that starts the cover-up.</summary>
    public const string PLAY_TRIGGER = "play";

    public void LoadScene()
    {
        if (GameManager.itself != null) GameManager.itself.LoadNextScene();
    }
}
