using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Touch steering of the player's race car: holding the left part of the screen winds the steering
/// value toward −1, the right part toward 1, the middle tenth keeps it; letting go returns it to 0.
/// After 10 s without a touch during the race the steering hint shows.
/// </summary>
public class MouseScreenControls : Behaviour
{
    public enum STATE { MOUSE_UP = 0, MOUSE_DOWN = 1 }

    public const float HINT_AFTER = 10f;
    /// <summary>The pointer left of this share of the screen width steers left, right of <see cref="RIGHT_FROM"/> right.</summary>
    public const float LEFT_UNTIL = 0.45f, RIGHT_FROM = 0.55f;

    public STATE state;
    public bool is_moving;
    public float delta_x;
    public float target_delta_x;
    public Vector2 start_mouse_point, last_mouse_point;
    public float last_interaction_timer;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (last_interaction_timer < HINT_AFTER)
        {
            last_interaction_timer += dt;
            if (last_interaction_timer >= HINT_AFTER)
            {
                last_interaction_timer = 0;
                var race = NewRaceManager.itself;
                if (race != null && race.state == NewRaceManager.RACE_STATE.RACE && race.race_tutorial != null) race.race_tutorial.SetActive(true);
            }
        }
        if (!Input.GetMouseButton(0))
        {
            state = STATE.MOUSE_UP;
            delta_x = target_delta_x = 0;
            is_moving = false;
            return;
        }
        last_interaction_timer = 0;
        var pointer = Input.mousePosition;
        if (state == STATE.MOUSE_UP) start_mouse_point = pointer;
        float width = Screen.width;
        if (pointer.X < LEFT_UNTIL * width) { if (delta_x > -1) delta_x -= dt; }
        else if (pointer.X > RIGHT_FROM * width) { if (delta_x < 1) delta_x += dt; }
        is_moving = pointer != last_mouse_point;
        last_mouse_point = pointer;
        state = STATE.MOUSE_DOWN;
    }
}
