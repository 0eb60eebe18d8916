using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Game;

/// <summary>
/// A casual character's life on the town map: it rests, walks an A* path to a random building's
/// character spot, sidesteps walls and water, gives up when stuck, and stops to wave at the player or
/// another character within 3 units (at most every 6 seconds). A highlight or a conversation turns it
/// to the player.
/// </summary>
public class NPCBehaviour : Behaviour
{
    public enum NPC_STATE { IDLE = 0, WALKING = 1, DIALOGUE = 2, MISSION = 3, WAVE = 4, AVOID = 5 }

    public const float WAVE_DISTANCE = 3.0f;
    public const float WAIT_TIME = 2.0f;
    public const float WAVE_TIME = 1.5f;
    public const float WAVE_COOLDOWN_TIME = 6.0f;
    public const float STUCK_TIME = 1f;
    public const float STUCK_DISTANCE = 0.01f;
    const float RAY_HEIGHT = 0.1f;

    public NPC_STATE state;
    public Character? character;
    public Animator? animator;
    public RigidBody? rigidbody;
    public Transform? this_transform;
    public RigidBody? main_character_rigidbody;

    public Vector3[]? walk_path;
    public int path_index;
    public Transform? look_transform;
    public Character? last_char_interacted;
    public bool is_waving_to_player;

    public float walk_refresh_timer;
    public float wave_refresh_timer;
    public float stuck_timer;

    public Vector3 last_position;
    public float last_position_offset;
    public int last_position_refresh_timer;

    public int refresh_obstacle_frame_counter;
    public int raycast_layers;
    public int water_raycast_layers;

    public float moving_speed = 1.8f;
    public float rotate_speed = 300f;
    public float ray_distance = 0.5f;
    public float path_offset = 1f;

    // How far the body reaches from its centre: a step that would put it into a wall is not taken.
    [NonSerialized] float bodyRadius = 0.25f;

    protected override void Awake()
    {
        state = NPC_STATE.IDLE;
        raycast_layers = ~LayerMask.GetMask("Walkable", "Ignore Raycast", "InteractableNonColidable");
        water_raycast_layers = LayerMask.GetMask("FishingWater");
        refresh_obstacle_frame_counter = Rng.Range(0, 3);
        character = GetComponent<Character>();
        animator = GetComponent<Animator>();
        rigidbody = GetComponent<RigidBody>();
        if (rigidbody == null)
        {
            rigidbody = sceneObject.AddComponent<RigidBody>();
            rigidbody.isKinematic = true;
            rigidbody.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        }
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) bodyRadius = capsule.radius;
    }

    protected override void Start()
    {
        this_transform = character != null ? character.transform : transform;
        var player = GameManager.ReturnPlayerRefrence();
        main_character_rigidbody = player != null ? player.GetComponent<RigidBody>() : null;
        if (rigidbody != null) last_position = rigidbody.position;
    }

    /// <summary>Stops and faces <paramref name="target"/> for a conversation.</summary>
    public void StartTalkTo(Transform target)
    {
        SetFloat(PlayerController.SPEED, 0);
        look_transform = target;
        ChangeState(NPC_STATE.DIALOGUE);
    }

    /// <summary>Switches the state (casual characters only), making the body kinematic for walks.</summary>
    public void ChangeState(NPC_STATE next)
    {
        if (character == null || character.npcType != Character.NPC_TYPE.CASUAL) return;
        if (state == NPC_STATE.WALKING && rigidbody != null) rigidbody.isKinematic = false;
        if (state == NPC_STATE.IDLE)
        {
            if (rigidbody != null) rigidbody.isKinematic = true;
            walk_refresh_timer = 0;
        }
        // Each walk starts with a fresh stuck time, so one that gave up does not end the next at once.
        if (next == NPC_STATE.WALKING) stuck_timer = 0;
        state = next;
    }

    // ---- each frame ----

    protected override void Update()
    {
        switch (state)
        {
            case NPC_STATE.WALKING:
                SearchForClosestCharacter();
                break;
            case NPC_STATE.IDLE:
                SearchForClosestCharacter();
                if (state != NPC_STATE.IDLE) break;
                if (walk_refresh_timer < WAIT_TIME)
                {
                    SetFloat(PlayerController.SPEED, 0);
                    walk_refresh_timer += Time.fixedDeltaTime;
                    break;
                }
                StartWalk();
                break;
        }
    }

    void StartWalk()
    {
        var grid = WorldGrid.itself;
        var finder = Pathfinder.itself;
        var start = grid != null ? grid.ReturnNodeAtWorldPosition(Position) : null;
        var end = grid != null ? grid.ReturnNodeAtWorldPosition(GetDestinationPoint()) : null;
        walk_path = finder != null ? finder.CalculatePath(start, end, true) : null;
        path_index = 0;
        ChangeState(walk_path != null ? NPC_STATE.WALKING : NPC_STATE.IDLE);
    }

    /// <summary>Waves at the player within 3 units, else at the first other character within 3 (not the one greeted last).</summary>
    void SearchForClosestCharacter()
    {
        var all = NPCManager.ReturnAllCharacters();
        if (all == null) return;
        var me = Position;
        if (!is_waving_to_player && main_character_rigidbody != null && wave_refresh_timer > WAVE_COOLDOWN_TIME
            && Vector3.DistanceSquared(main_character_rigidbody.position, me) < WAVE_DISTANCE * WAVE_DISTANCE)
        {
            look_transform = main_character_rigidbody.transform;
            ChangeState(NPC_STATE.WAVE);
            is_waving_to_player = true;
            return;
        }
        if (wave_refresh_timer <= WAVE_COOLDOWN_TIME) return;
        for (int i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (other == null || other == character || other == last_char_interacted) continue;
            if (Vector3.DistanceSquared(other.ReturnTransform().position, me) >= WAVE_DISTANCE * WAVE_DISTANCE) continue;
            last_char_interacted = other;
            look_transform = other.ReturnTransform();
            ChangeState(NPC_STATE.WAVE);
            is_waving_to_player = false;
            return;
        }
    }

    /// <summary>The character spot of a random building on the map (with two or more there), else where the character stands.</summary>
    Vector3 GetDestinationPoint()
    {
        var data = BuildingData.itself;
        var buildings = data != null ? data.m_allBuildingsOnMap : null;
        if (buildings != null && buildings.Count >= 2)
        {
            var building = buildings[Rng.Range(0, buildings.Count)];
            if (building != null && building.m_characterPlaceholder != null) return building.m_characterPlaceholder.position;
        }
        return Position;
    }

    Vector3 Position => rigidbody != null ? rigidbody.position : transform.position;

    // ---- each physics step ----

    protected override void FixedUpdate()
    {
        if (rigidbody == null) return;
        float step = Time.fixedDeltaTime;
        UpdateLastPosition();
        wave_refresh_timer += step;
        switch (state)
        {
            case NPC_STATE.WAVE:
                wave_refresh_timer = 0;
                LookToObject(look_transform);
                SetFloat(PlayerController.SPEED, 0);
                SetBool(Character.WAVING_BOOL, true);
                if (walk_refresh_timer < WAVE_TIME)
                {
                    walk_refresh_timer += step;
                    break;
                }
                SetBool(Character.WAVING_BOOL, false);
                ChangeState(NPC_STATE.IDLE);
                break;
            case NPC_STATE.DIALOGUE:
                LookToObject(look_transform);
                if (!StillTalking()) ChangeState(NPC_STATE.IDLE);
                break;
            case NPC_STATE.WALKING:
                Walk(step);
                break;
        }
    }

    bool StillTalking()
    {
        var dialog = DialogUI.itself;
        if (dialog != null && dialog.state != DialogUI.DIALOG_STATE.DISABLED) return true;
        var player = GameManager.ReturnPlayerRefrence();
        var mine = character != null ? character.ReturnInteractable() : null;
        return player != null && mine != null && player.m_currentInteractableObject == mine;
    }

    void Walk(float step)
    {
        var path = walk_path;
        if (path == null || path.Length < 2)
        {
            ChangeState(NPC_STATE.IDLE);
            return;
        }
        if (path_index >= path.Length)
        {
            ChangeState(NPC_STATE.WAVE);
            return;
        }
        SetFloat(PlayerController.SPEED, 1);
        var body = rigidbody!;
        var position = body.position;
        var p = path[path_index];
        var dir = Mathx.Normalized(p - position);
        TurnToward(dir, step);
        float distance = moving_speed * step;
        if (!Blocked(position, dir, distance)) body.MovePosition(position + dir * distance);
        float dx = position.X - p.X, dz = position.Z - p.Z;
        if (dx * dx + dz * dz < distance * distance) path_index++;
        CheckForObstacles(dir);
        if (last_position_offset < STUCK_DISTANCE)
        {
            stuck_timer += step;
            if (stuck_timer > STUCK_TIME) ChangeState(NPC_STATE.IDLE);
        }
        else stuck_timer = 0;
    }

    /// <summary>A kinematic body would pass through walls: the step is not taken when a wall stands right ahead.</summary>
    bool Blocked(Vector3 position, Vector3 dir, float distance) =>
        Physics.Raycast(position + Vector3.UnitY * RAY_HEIGHT, dir, bodyRadius + distance, raycast_layers, QueryTriggerInteraction.Ignore);

    /// <summary>The distance moved over the last three steps.</summary>
    void UpdateLastPosition()
    {
        last_position_refresh_timer--;
        if (last_position_refresh_timer >= 1) return;
        var position = rigidbody!.position;
        last_position_offset = Vector3.Distance(position, last_position);
        last_position = position;
        last_position_refresh_timer = 3;
    }

    /// <summary>Every third walking step (each character with its own phase): a wall or water ahead moves the current point aside.</summary>
    void CheckForObstacles(Vector3 dir)
    {
        if (++refresh_obstacle_frame_counter < 3) return;
        refresh_obstacle_frame_counter = 0;
        if (walk_path == null || path_index >= walk_path.Length) return;
        var position = rigidbody!.position;
        bool hit = Physics.Raycast(position + Vector3.UnitY * RAY_HEIGHT, dir, ray_distance, raycast_layers, QueryTriggerInteraction.Ignore)
            || Physics.Raycast(position - Vector3.UnitY * RAY_HEIGHT, dir, ray_distance, water_raycast_layers, QueryTriggerInteraction.Collide);
        if (hit) ChangePathPoint(dir);
    }

    /// <summary>The current point moves 1 unit to the left, else to the right, of the character; unchanged when both are blocked.</summary>
    void ChangePathPoint(Vector3 dir)
    {
        var position = rigidbody!.position;
        var origin = position + Vector3.UnitY * RAY_HEIGHT;
        var left = new Vector3(-dir.Z, 0, dir.X);
        var right = new Vector3(dir.Z, 0, -dir.X);
        Vector3 point;
        if (!Physics.Raycast(origin, left, ray_distance, raycast_layers, QueryTriggerInteraction.Ignore)) point = position + left * path_offset;
        else if (!Physics.Raycast(origin, right, ray_distance, raycast_layers, QueryTriggerInteraction.Ignore)) point = position + right * path_offset;
        else return;
        point.Y = position.Y;
        walk_path![path_index] = point;
    }

    void LookToObject(Transform? target)
    {
        if (target == null || rigidbody == null) return;
        var d = target.position - rigidbody.position;
        if (d.X * d.X + d.Z * d.Z < 1e-8f) return;
        TurnToward(d, Time.fixedDeltaTime);
    }

    void TurnToward(Vector3 direction, float step)
    {
        if (direction.X * direction.X + direction.Z * direction.Z < 1e-8f) return;
        var body = rigidbody!;
        var wanted = Mathx.Euler(0, MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI), 0);
        var turned = Mathx.RotateTowards(body.rotation, wanted, rotate_speed * step);
        // Already facing that way (walking straight, say): turning again would only move the body in the physics world.
        if (MathF.Abs(Quaternion.Dot(turned, body.rotation)) >= 0.9999999f && MathF.Abs(Quaternion.Dot(turned, transform.rotation)) >= 0.9999999f) return;
        body.rotation = turned;
        transform.rotation = turned;
    }

    void SetFloat(string name, float value)
    {
        if (animator != null && animator.isInitialized) animator.SetFloat(name, value);
    }

    void SetBool(string name, bool value)
    {
        if (animator != null && animator.isInitialized) animator.SetBool(name, value);
    }
}
