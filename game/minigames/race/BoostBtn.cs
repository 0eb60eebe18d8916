using Engine;
using Engine.UI;

namespace Game;

/// <summary>The player's weapon button: shows the held boost's icon and fires it when pressed.</summary>
public class BoostBtn : Behaviour
{
    public enum BOOST_TYPE { BOMB = 0, ROCKET = 1, SPEED = 2 }

    public Transform? player_transform;
    public SceneObject? bomb, rocket, speed;
    /// <summary>One icon per boost, in <see cref="BOOST_TYPE"/> order.</summary>
    public Image[] icons = Array.Empty<Image>();
    public BOOST_TYPE type;
}
