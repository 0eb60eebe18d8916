/*
 * Runs the hide-and-seek round as a state machine stepped by Update. Start prepares the characters
 * and boxes and leaves the game in INTRO, where Update does nothing until StartGame is called.
 * SELECT_CHAR, HIDE_CHAR and JUMP_IN then repeat once per hidden character, with current_char and
 * current_box carrying the pair between them. After that, SetNewTarget and ShowTarget alternate
 * READY and START for each character sought. Taps go from TapBoxes through the box's Click back
 * into CheckCharacter, which pays or penalises, and COMPLETE ends in ExitScene.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The box game (scene 15): town characters walk into gift boxes, the boxes close, and the player taps
/// the box hiding the character shown. At ladder place L the first L + 1 characters take part (no more
/// than there are boxes); a right box rains coins, fewer the more wrong taps before it. When every one
/// has been found the match is won and the podium takes over.
/// </summary>
public class ZibZib : Behaviour
{
    public enum GAME_STATE
    {
        INTRO = 0, SELECT_CHAR = 1, SELECT_BOX = 2, HIDE_CHAR = 3, JUMP_IN = 4, MIXUP = 5, READY = 6,
        START = 7, PLAY = 8, FOUND = 9, FALSE = 10, COMPLETE = 11, FADE_OUT = 12,
    }

    public const string HIDE_TRIGGER = "hide", IN_TRIGGER = "in", OUT_TRIGGER = "out", MINUS_TRIGGER = "minus", START_TRIGGER = "start";
    public const string WAVE_TRIGGER = "WaveOnce", JUMP_START_TRIGGER = "JumpStart", JUMP_LAND_TRIGGER = "JumpLand", SPEED_FLOAT = "Speed";
    public const string RIGHT_MESSAGE = "NICE!", WRONG_MESSAGE = "OOPS!";
    public const float READY_TIME = 1f, COMPLETE_TIME = 2f;
    public const int COINS_PER_TRY = 10, FIRST_SEEK_COUNT = 3;
    /// <summary>
    /// Start moves the player here on entering the scene, whatever position the player had before.
    /// </summary>
    public static readonly Vector3 PLAYER_START = new(0.3f, 0, -1.1f);

    // Set in the scene.
    public ZibGiftBox[] gift_boxes = Array.Empty<ZibGiftBox>();
    public Character[] characters = Array.Empty<Character>();
    public Sprite[] char_icons = Array.Empty<Sprite>();
    public Animator? ui_animator, ui_counter_animator;
    public Image? ui_icon;
    public Label? ui_name;
    public Label? ui_coin_count, ui_message;
    public AnimationCurve jump_curve = AnimationCurve.Constant(0, 1, 0);

    public GAME_STATE state;
    public List<Character> characters_to_hide = new();
    public List<ZibGiftBox> boxes_to_hide = new();
    public Character? current_char;
    public ZibGiftBox? current_box;
    /// <summary>
    /// World points current_char walks through; path_index is the next one to reach, and an index
    /// equal to the length means the walk is over.
    /// </summary>
    public Vector3[] walk_path = Array.Empty<Vector3>();
    public int path_index;
    public float moving_speed = 2f;
    public float rotate_speed = 300f;
    public float jump_timer;
    public Vector3 start_position, end_position;
    public Character? target_character;
    /// <summary>
    /// Index of the character being sought. It reads both characters and char_icons, so the two
    /// arrays must be in the same order.
    /// </summary>
    public int game_step;
    /// <summary>
    /// Shared by the READY and COMPLETE waits; SetNewTarget zeroes it before entering either.
    /// </summary>
    public float game_start_timer;
    /// <summary>
    /// The layer the boxes had in the scene, kept so that taps can be switched off and on again.
    /// </summary>
    public int box_layer;
    /// <summary>
    /// Tries left for the current target, from FIRST_SEEK_COUNT down to 1; it is also the coin
    /// multiplier.
    /// </summary>
    public int seek_count;
    public int current_level;

    /// <summary>How many characters take part: L + 1, no more than there are characters and boxes.</summary>
    public int participants => Math.Min(current_level + 1, Math.Min(characters.Length, gift_boxes.Length));

    protected override void Start()
    {
        // Must come before PickCharsForGame, because participants is computed from this level.
        current_level = PodiumScene.ReadPlace(PodiumScene.ZIBZIB_KEY, PodiumScene.TOTAL_GAME_LEVELS);
        var player = GameManager.ReturnPlayerRefrence();
        if (player != null) player.transform.position = PLAYER_START;
        state = GAME_STATE.INTRO;
        PickCharsForGame();
        // A copy, since SelectChar removes boxes from this list while gift_boxes has to stay whole
        // for closing, colouring and layers.
        boxes_to_hide = new List<ZibGiftBox>(gift_boxes);
        game_step = 0;
        if (ui_animator != null) ui_animator.SetTrigger(HIDE_TRIGGER);
        // Read before the next call, which overwrites the boxes' layers with 0.
        box_layer = gift_boxes.Length > 0 ? gift_boxes[0].sceneObject.layer : 0;
        SetBoxesInteractable(false);
        InitBoxes();
        PlayCharactersAnimation(WAVE_TRIGGER);
    }

    /// <summary>The intro is over: the hiding starts.</summary>
    public void StartGame() => state = GAME_STATE.SELECT_CHAR;

    public void PickCharsForGame()
    {
        characters_to_hide = new List<Character>();
        int count = participants;
        for (int i = 0; i < characters.Length; i++)
        {
            // Takes the first ones in array order, the same ones SetNewTarget later asks for, so
            // no character is sought who was not hidden. The rest leave the scene.
            if (i < count) characters_to_hide.Add(characters[i]);
            else characters[i].sceneObject.SetActive(false);
        }
    }

    /// <summary>Boxes answer taps only on their own layer.</summary>
    public void SetBoxesInteractable(bool state)
    {
        // The parameter hides the field of the same name; the game's own state is not touched
        // here.
        foreach (var box in gift_boxes) SetLayer(box.transform, state ? box_layer : 0);
    }

    static void SetLayer(Transform t, int layer)
    {
        t.sceneObject.layer = layer;
        // Children are included because the collider a ray hits may sit below the box's root.
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>The boxes' colours in turn from a random start.</summary>
    public void InitBoxes()
    {
        if (gift_boxes.Length == 0) return;
        // At least 1, so the modulo below cannot divide by zero; a box without materials ignores
        // the index. With 3 materials and a start of 2 the boxes get 2, 0, 1, 2 and so on.
        int count = Math.Max(1, gift_boxes[0].materials.Length);
        int m = Rng.Range(0, count);
        foreach (var box in gift_boxes)
        {
            box.Init(this, m);
            m = (m + 1) % count;
        }
    }

    public void PlayCharactersAnimation(string trigger)
    {
        foreach (var c in characters)
        {
            var animator = c.m_animator != null ? c.m_animator : c.GetComponent<Animator>();
            if (animator != null) animator.SetTrigger(trigger);
        }
    }

    public void CloseAllBoxes()
    {
        // Boxes with a character were already closed in JumpIn; skipping them avoids a second
        // close trigger. This shuts the ones left empty.
        foreach (var box in gift_boxes)
            if (box.state != ZibGiftBox.BOX_STATE.CLOSED) box.SetClosed();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        switch (state)
        {
            case GAME_STATE.SELECT_CHAR: SelectChar(); break;
            case GAME_STATE.HIDE_CHAR: HideChar(dt); break;
            case GAME_STATE.JUMP_IN: JumpIn(dt); break;
            case GAME_STATE.READY:
                game_start_timer += dt;
                if (game_start_timer > READY_TIME) ShowTarget();
                break;
            case GAME_STATE.COMPLETE:
                game_start_timer += dt;
                if (game_start_timer > COMPLETE_TIME)
                {
                    ExitScene(true);
                    // Update has no case for FADE_OUT, so the scene change is requested only once.
                    state = GAME_STATE.FADE_OUT;
                }
                break;
        }
        // Checked after the switch, so a press in the very frame ShowTarget runs already counts.
        // During the first READY the boxes are still on layer 0.
        if (state is GAME_STATE.READY or GAME_STATE.START) TapBoxes();
    }

    void SelectChar()
    {
        if (characters_to_hide.Count > 0 && boxes_to_hide.Count > 0)
        {
            current_char = characters_to_hide[Rng.Range(0, characters_to_hide.Count)];
            current_box = boxes_to_hide[Rng.Range(0, boxes_to_hide.Count)];
            // Both leave their lists, so no character hides twice and no box holds two.
            characters_to_hide.Remove(current_char);
            boxes_to_hide.Remove(current_box);
            var grid = WorldGrid.itself;
            var finder = Pathfinder.itself;
            var from = grid != null ? grid.ReturnNodeAtWorldPosition(current_char.transform.position) : null;
            var to = grid != null ? grid.ReturnNodeAtWorldPosition(current_box.transform.position) : null;
            // Without a grid, a pathfinder or a route the path is empty, and HideChar goes
            // straight to the jump from where the character stands.
            walk_path = (finder != null ? finder.CalculatePath(from, to, true) : null) ?? Array.Empty<Vector3>();
            path_index = 0;
            state = GAME_STATE.HIDE_CHAR;
            return;
        }
        // Reached once, when nobody is left to hide; SetNewTarget then moves the state out of
        // SELECT_CHAR.
        SoundEffects.Play(static s => s.zib_close_boxes);
        CloseAllBoxes();
        SetNewTarget();
        if (ui_counter_animator != null) ui_counter_animator.SetTrigger(START_TRIGGER);
    }

    void HideChar(float dt)
    {
        var who = current_char;
        if (who == null || current_box == null) return;
        var animator = who.m_animator != null ? who.m_animator : who.GetComponent<Animator>();
        var t = who.transform;
        if (path_index < walk_path.Length)
        {
            if (animator != null) animator.SetFloat(SPEED_FLOAT, 1);
            var p = walk_path[path_index];
            var d = p - t.position;
            // Distance and direction are measured on the ground only, so the character keeps its
            // own height while walking.
            d.Y = 0;
            float distance = d.Length();
            // The arrival radius is one fixed step of walking.
            float arrive = moving_speed * GameManager.FIXED_STEP;
            // Standing on the point already, there is no direction to divide out, and the turn and
            // step are skipped.
            if (distance > 1e-5f)
            {
                var dir = d / distance;
                // X before Z makes 0 degrees face +z; a direction of +x gives 90.
                float yaw = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
                t.rotation = Mathx.RotateTowards(t.rotation, Mathx.Euler(0, yaw, 0), rotate_speed * GameManager.FIXED_STEP);
                // A step stops at the point, so a slow frame cannot carry it past and back forever.
                t.position += dir * MathF.Min(moving_speed * dt, distance);
            }
            // Measured again after the step, so a point reached in this frame is passed at once,
            // though no more than one per frame.
            var left = p - t.position;
            left.Y = 0;
            if (left.Length() < arrive) path_index++;
            return;
        }
        if (animator != null)
        {
            animator.SetFloat(SPEED_FLOAT, 0);
            animator.SetTrigger(JUMP_START_TRIGGER);
        }
        start_position = t.position;
        end_position = current_box.char_pos_transform != null ? current_box.char_pos_transform.position : current_box.transform.position;
        jump_timer = 0;
        SoundEffects.Play(static s => s.zib_jump_in);
        state = GAME_STATE.JUMP_IN;
    }

    void JumpIn(float dt)
    {
        var who = current_char;
        if (who == null || current_box == null) return;
        // Counts at double speed, so the jump lasts half a second.
        jump_timer += 2 * dt;
        // The straight line is clamped at the box, while the curve adds height on top of it.
        who.transform.position = Vector3.Lerp(start_position, end_position, Mathx.Clamp01(jump_timer)) + Vector3.UnitY * jump_curve.Evaluate(jump_timer);
        if (jump_timer <= 1) return;
        who.transform.rotation = Mathx.Euler(0, 180, 0);
        var animator = who.m_animator != null ? who.m_animator : who.GetComponent<Animator>();
        if (animator != null) animator.SetTrigger(JUMP_LAND_TRIGGER);
        current_box.SetClosed();
        // From here the box's own Update holds the character at its seat and hides it while the
        // lid is shut.
        current_box.SetCharacter(who);
        state = GAME_STATE.SELECT_CHAR;
    }

    /// <summary>The next character to find, in the scene's order; after the last one the game is complete.</summary>
    public void SetNewTarget()
    {
        game_start_timer = 0;
        if (game_step < participants)
        {
            target_character = characters[game_step];
            seek_count = FIRST_SEEK_COUNT;
            state = GAME_STATE.READY;
            return;
        }
        state = GAME_STATE.COMPLETE;
    }

    void ShowTarget()
    {
        if (ui_icon != null && game_step < char_icons.Length)
        {
            ui_icon.sprite = char_icons[game_step];
            ui_icon.SetNativeSize();
        }
        if (ui_animator != null) ui_animator.SetTrigger(IN_TRIGGER);
        SetCoinCount();
        state = GAME_STATE.START;
        SetBoxesInteractable(true);
    }

    void SetCoinCount()
    {
        if (ui_coin_count != null) ui_coin_count.text = seek_count.ToString(CultureInfo.InvariantCulture) + "x";
    }

    /// <summary>A pointer press on a box (the boxes' layer only) taps it.</summary>
    void TapBoxes()
    {
        var manager = GameManager.itself;
        if (!Input.GetMouseButtonDown(0) || (manager != null && !manager.CheckIfClickIsValid())) return;
        // The mask is a bit per layer: layer 8 becomes 256. Only colliders on the boxes' layer can
        // be hit.
        var hit = ObjectSelector.ReturnRaycastInLayer(1 << box_layer);
        // The collider may belong to a child, so the box is looked up through its parents.
        var box = hit.collider != null ? hit.collider.GetComponentInParent<ZibGiftBox>() : null;
        if (box != null) box.Click();
    }

    /// <summary>Judges a tap: the target's box pays and moves on; any other (an empty one too) costs a try.</summary>
    public bool CheckCharacter(Character? character)
    {
        if (ui_counter_animator != null) ui_counter_animator.SetTrigger(START_TRIGGER);
        // The null test keeps an empty box from matching while no target is set.
        if (character != null && character == target_character)
        {
            if (ui_message != null) ui_message.text = RIGHT_MESSAGE;
            // Must run before SetNewTarget, which replaces the target and refills seek_count, the
            // two values the payout uses.
            DropCoin();
            if (ui_animator != null) ui_animator.SetTrigger(OUT_TRIGGER);
            game_step++;
            SetNewTarget();
            return true;
        }
        if (ui_message != null) ui_message.text = WRONG_MESSAGE;
        // Never below 1, so a find always pays: 30 coins at first try, 20 after one miss, 10 after
        // two or more.
        seek_count = Math.Max(seek_count - 1, 1);
        if (ui_animator != null) ui_animator.SetTrigger(MINUS_TRIGGER);
        SetCoinCount();
        return false;
    }

    /// <summary>Coin pieces at the found character: ten for every try left.</summary>
    public void DropCoin()
    {
        var resources = ResourceSystem.itself;
        var coin = resources != null ? resources.ReturnLootObject(ResourceSystem.RESOURCE_TYPE.COIN) : null;
        var rig = PlayerCameraController.itself;
        // The camera shakes for a find even when no coin object is available.
        if (rig != null) rig.ShakeCamera();
        if (coin == null || target_character == null) return;
        var at = target_character.transform.position;
        for (int i = 0; i < seek_count * COINS_PER_TRY; i++)
        {
            var piece = Instantiate(coin.sceneObject, at, Quaternion.Identity).GetComponent<LootableObject>();
            if (piece != null) piece.DropLoot(at, true);
        }
    }

    /// <summary>Hands the result to the podium.</summary>
    public void ExitScene(bool won)
    {
        // Both fields are written before the transition, since the podium scene takes the result
        // from them.
        PodiumScene.wonMatch = won;
        PodiumScene.podiumType = PodiumScene.PODIUM_TYPE.ZIBZIB;
        if (GameManager.itself != null) GameManager.itself.TransitionToNextScene((int)SceneList.SCENE_INDEX.PODIUM, null);
    }
}
