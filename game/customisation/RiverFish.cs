using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// A fish swimming visibly in the water of a fishing scene. It circles slowly inside its zone; while the
/// floater rests and no other fish has claimed it, a fish within 5 units turns to it, swims there and
/// bites every π/2 s, calling the activity at each bite; hooked, it circles the floater until it is
/// caught (hidden, back at its start 10 s later) or escapes (gone). For controller users it shows a
/// prompt when the player, who owns the rod, stands close; button 3 casts at it.
/// </summary>
public class RiverFish : Behaviour
{
    public enum FISH_STATE
    {
        IDLE_SWIMMING = 0,
        ROTATE_TO_CATCH = 1,
        GOING_TO_CATCH = 2,
        BITING = 3,
        CATCHING = 4,
        CATCHED = 5,
    }

    /// <summary>The radius of the hooked fish's circle round the floater.</summary>
    public const float RADIUS = 0.25f;
    /// <summary>A floater nearer than this draws a fish.</summary>
    public const float ATTRACTION_DISTANCE = 5f;
    /// <summary>The player nearer than this sees the controller prompt.</summary>
    public const float PROMPT_DISTANCE = 4f;
    public const float IDLE_TURN_SPEED = 50f, TURN_SPEED = 200f;
    public const float TURN_TIME = 2f;
    public const float RESET_TIME = 10f;
    /// <summary>Keeps an idle fish this far inside the zone's sides.</summary>
    public const float ZONE_MARGIN = 0.5f;
    public const string POPUP_RESOURCE = "FishingPopUp";

    // Set on the scene object.
    public FishingActivity? fishing_activity;
    /// <summary>The fish's visual, hidden while caught.</summary>
    public SceneObject? fish_obj;
    /// <summary>The swim zone: its position is the centre, its size the extent along world x and z.</summary>
    public RectTransform? fishing_zone;
    public float swim_speed = 0.5f;

    public float bite_timer;
    public float rotate_angle;
    public Vector3 start_position;
    public Quaternion start_rotation = Quaternion.Identity;
    public float reset_timer, rotate_timer;
    public FISH_STATE state;

    /// <summary>The controller prompt all fish of the scene share, and the fish it belongs to.</summary>
    public static SceneObject? m_fishingPopUp;
    public static SceneObject? m_currentFish;

    protected override void Start()
    {
        start_position = transform.position;
        start_rotation = transform.rotation;
        if (m_fishingPopUp == null && ControllerConnected()) CreatePopUp();
        SetToIdle();
    }

    static bool ControllerConnected() => GameManager.itself != null && GameManager.itself.CheckIfJoystickConnected();

    static void CreatePopUp()
    {
        var popUp = InteractableObject.HiddenHudPopUp(POPUP_RESOURCE);
        if (popUp != null) m_fishingPopUp = popUp;
    }

    public void SetToIdle()
    {
        rotate_angle = 0;
        state = FISH_STATE.IDLE_SWIMMING;
    }

    /// <summary>Back at the start pose, shown and swimming.</summary>
    public void Reset()
    {
        transform.SetPositionAndRotation(start_position, start_rotation);
        if (fish_obj != null) fish_obj.SetActive(true);
        SetToIdle();
        reset_timer = 0;
    }

    /// <summary>The point at the floater, at the fish's own starting height.</summary>
    Vector3 Target()
    {
        var floater = fishing_activity != null ? fishing_activity.end_position : start_position;
        return new Vector3(floater.X, start_position.Y, floater.Z);
    }

    /// <summary>
    /// Keeps an idle fish inside its zone: half a unit inside the left and right sides, at or beyond the
    /// near side; nothing holds it on the far side.
    /// </summary>
    public Vector3 RepositionToBoundaries(Vector3 p)
    {
        if (state != FISH_STATE.IDLE_SWIMMING || fishing_zone == null) return p;
        var f = transform.position;
        var z = fishing_zone.position;
        var size = fishing_zone.sizeDelta;
        float left = z.X - size.X / 2 + ZONE_MARGIN;
        if (left > f.X) p.X += left - f.X;
        float right = z.X + size.X / 2 - ZONE_MARGIN;
        if (right < f.X) p.X += right - f.X;
        float near = z.Z - size.Y / 2;
        if (near > p.Z) p.Z += near - f.Z;
        return p;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        switch (state)
        {
            case FISH_STATE.IDLE_SWIMMING:
                if (!IdleStep(dt)) return;
                break;

            case FISH_STATE.ROTATE_TO_CATCH:
            {
                var toward = Mathx.Normalized(Target() - transform.position);
                var q = toward.LengthSquared() > 0 ? Mathx.LookRotation(toward, Vector3.UnitY) : transform.rotation;
                transform.rotation = Mathx.RotateTowards(transform.rotation, q, TURN_SPEED * dt);
                transform.position += transform.forward * 2 * swim_speed * dt;
                rotate_timer += dt;
                if (rotate_timer > TURN_TIME) transform.rotation = q;
                if (SameRotation(transform.rotation, q)) state = FISH_STATE.GOING_TO_CATCH;
                break;
            }

            case FISH_STATE.GOING_TO_CATCH:
            {
                var target = Target();
                transform.position = Mathx.MoveTowards(transform.position, target, 2 * swim_speed * dt);
                if (Vector3.DistanceSquared(transform.position, target) < 1e-10f)
                {
                    if (fishing_activity != null) fishing_activity.BiteFLoater();
                    // The bite may hook it at once (the activity sets the state).
                    if (state == FISH_STATE.GOING_TO_CATCH) state = FISH_STATE.BITING;
                }
                break;
            }

            case FISH_STATE.BITING:
            {
                bite_timer += 4 * dt;
                if (bite_timer >= 2 * MathF.PI)
                {
                    bite_timer = 0;
                    if (fishing_activity != null) fishing_activity.BiteFLoater();
                }
                var target = Target();
                var nudge = target - 0.15f * (1 - MathF.Cos(bite_timer)) * transform.forward;
                var p = transform.position;
                transform.position = new Vector3(nudge.X, p.Y, nudge.Z);
                break;
            }

            case FISH_STATE.CATCHING:
            {
                rotate_angle += 8 * swim_speed * dt;
                var target = Target();
                var p = transform.position;
                transform.position = new Vector3(target.X + RADIUS * MathF.Sin(rotate_angle), p.Y, target.Z + RADIUS * MathF.Cos(rotate_angle));
                transform.rotation = Mathx.Euler(0, 90 + rotate_angle * 57.29578f, 0);
                break;
            }

            case FISH_STATE.CATCHED:
                reset_timer += dt;
                if (reset_timer > RESET_TIME) Reset();
                break;
        }
        transform.position = RepositionToBoundaries(transform.position);
    }

    /// <summary>Circles, answers the controller prompt and looks for a resting floater; false when the frame's work ends early.</summary>
    bool IdleStep(float dt)
    {
        transform.position += transform.forward * swim_speed * dt;
        transform.Rotate(0, IDLE_TURN_SPEED * dt, 0);
        var activity = fishing_activity;
        if (ControllerConnected() && UISystem.currentMenuState == UISystem.MENU_STATE.NONE && fish_obj != null && fish_obj.activeSelf)
        {
            var tools = PlayerToolManager.itself;
            if (tools == null || !tools.PlayerHasRightTool(PlayerToolManager.PLAYER_TOOLS.FISHING_ROD)) return false;
            var player = GameManager.ReturnPlayerRefrence();
            if (player != null && PromptStep(player)) return false;
        }
        if (activity != null && activity.state == FishingActivity.FISHING_STATE.IDLE_FISHING && activity.fish == null)
        {
            var p = transform.position;
            if (Vector3.Distance(p, Target()) < ATTRACTION_DISTANCE)
            {
                state = FISH_STATE.ROTATE_TO_CATCH;
                rotate_timer = 0;
                activity.fish = this;
            }
        }
        return true;
    }

    /// <summary>The controller prompt over a fish near the player; true when button 3 cast at it.</summary>
    bool PromptStep(PlayerController player)
    {
        var popUp = m_fishingPopUp;
        var p = transform.position;
        float d = Vector2.Distance(new Vector2(p.X, p.Z), player.playerPosition);
        if (d < PROMPT_DISTANCE)
        {
            if (popUp == null) return false;
            if (m_currentFish != sceneObject)
            {
                popUp.SetActive(true);
                m_currentFish = sceneObject;
            }
            var rig = PlayerCameraController.itself;
            var camera = rig != null ? rig.m_camera : null;
            if (camera != null)
            {
                var screen = camera.WorldToScreenPoint(p + Vector3.UnitY);
                popUp.transform.position = new Vector3(screen.X, screen.Y, 0);
            }
            if (!Input.GetKeyDown(KeyCode.JoystickButton3)) return false;
            var at = m_currentFish != null ? m_currentFish.transform.position : p;
            if (fishing_activity != null) fishing_activity.StartFishing(at);
            popUp.SetActive(false);
            m_currentFish = null;
            return true;
        }
        if ((m_currentFish == null || m_currentFish == sceneObject) && popUp != null && popUp.activeSelf)
        {
            popUp.SetActive(false);
            m_currentFish = null;
        }
        return false;
    }

    /// <summary>The engine's equality of rotations: the same up to rounding.</summary>
    static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.999999f;

    internal static void ResetStatics()
    {
        m_fishingPopUp = null;
        m_currentFish = null;
    }
}
