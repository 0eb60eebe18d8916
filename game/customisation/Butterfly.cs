using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// A catchable butterfly of the town. It takes a kind at random when it starts (its look and its
/// collection entry), flutters from one target point to another with changing speed and little
/// hesitations, and casts a soft shadow. Used with the net it is always caught: it sticks to the net,
/// moves into the player's hand for a close-up, a short dialog names it, and a kind not collected yet
/// opens the book on the butterfly page. A mission that waits for the catch ends it at once.
/// </summary>
public class Butterfly : Behaviour
{
    public enum BUTTERFLY_STATE { FLYING = 0, CATCHED_IN_NET = 1, IN_HAND = 2 }

    public const string WING_SPEED = "_WingSpeed", AMPLITUDE = "_Amplitude";
    /// <summary>The wings of the one in the hand barely move.</summary>
    public const float STILL_WING_SPEED = 0f, STILL_AMPLITUDE = 0.1f;
    public const string CATCH_LINE = "Nice!";

    /// <summary>The butterfly caught last; it reads as none once its catch has ended.</summary>
    public static Butterfly? m_catchedButterfly;

    // Set on the scene object.
    /// <summary>The kinds this butterfly may take.</summary>
    public CollectionManager.CollectionObject[] m_collectionObject = Array.Empty<CollectionManager.CollectionObject>();
    /// <summary>Each kind's look, by the kind's index; let go once the butterfly has started.</summary>
    public Material?[]? m_materials;
    public Transform?[] m_targets = Array.Empty<Transform?>();
    public Transform? m_shadow;
    public Mesh? m_highQualityMesh;

    public SceneObject? m_parent;
    public MeshFilter? m_filter;
    public MeshRenderer? m_renderer;
    public PlayerController? m_player;

    public Vector3 startPosition, targetPosition;
    public Quaternion startAngle = Quaternion.Identity, targetAngle = Quaternion.Identity;
    public float movementDeltaSpeed;
    public float deltaSpeedTimer;
    public float speedRandomizer;
    public float normalSpeed;
    public bool inPlace;
    public float waitDelta, waitTime;

    public BUTTERFLY_STATE state;
    /// <summary>The kind was already collected.</summary>
    public bool unlocked;
    public Vector3 startDeltaPos;
    public float moveToHandDeltaTime;
    public Transform? targetDelta;
    public bool isStaticMaterial;

    [NonSerialized] bool ended;
    [NonSerialized] DialogUI.OnDialogFinished? endHandler;

    /// <summary>This butterfly's kind.</summary>
    public CollectionManager.CollectionObject? m_collectiveObject { get; private set; }

    protected override void Start()
    {
        m_parent = transform.parent != null ? transform.parent.sceneObject : sceneObject;
        m_filter = GetComponent<MeshFilter>();
        m_renderer = GetComponent<MeshRenderer>();
        m_player = GameManager.ReturnPlayerRefrence();
        PickKind();
        SetNewTarget();
        normalSpeed = 1;
        state = BUTTERFLY_STATE.FLYING;
        ApplyMaterial();
        transform.localScale *= Rng.Range(0.6f, 1f);
    }

    /// <summary>Draws this butterfly's kind over the kinds it may take, so every kind can come whatever the number of materials.</summary>
    public void PickKind()
    {
        if (m_collectionObject.Length > 0) m_collectiveObject = m_collectionObject[Rng.Range(0, m_collectionObject.Length)];
    }

    void ApplyMaterial()
    {
        var materials = m_materials;
        m_materials = null;
        var kind = m_collectiveObject;
        if (kind == null || m_renderer == null || materials == null) return;
        int i = kind.index;
        var material = i >= 0 && i < materials.Length ? materials[i] : null;
        if (material == null)
        {
            Log.Warning("Butterfly: no material for \"" + kind.name + "\" (index " + i + "); it keeps its mesh's own look");
            return;
        }
        m_renderer.sharedMaterial = material;
    }

    // ---- flight ----

    public void SetNewTarget()
    {
        startPosition = transform.position;
        var target = m_targets.Length > 0 ? m_targets[Rng.Range(0, m_targets.Length)] : null;
        targetPosition = target != null ? target.position : startPosition;
        startAngle = transform.rotation;
        var p = transform.position;
        float yaw = MathF.Atan2(p.X - targetPosition.X, p.Z - targetPosition.Z) * 57.29578f;
        var euler = transform.eulerAngles;
        targetAngle = Mathx.Euler(euler.X, yaw, euler.Z);
        deltaSpeedTimer = 0;
        movementDeltaSpeed = 0;
        speedRandomizer = Rng.Range(0.25f, 1f);
        if (Rng.Range(0, 4) == 3)
        {
            inPlace = true;
            waitDelta = 0;
            waitTime = Rng.Range(0.5f, 1.5f);
        }
    }

    public void UpdateAngle()
    {
        deltaSpeedTimer = Mathx.Clamp01(deltaSpeedTimer + Time.deltaTime * normalSpeed);
        if (deltaSpeedTimer < 0.95f)
            transform.rotation = Quaternion.Lerp(startAngle, targetAngle, Mathx.Clamp01(deltaSpeedTimer * 8 * speedRandomizer));
    }

    void FlyStep(float dt)
    {
        float a = waitDelta + 7 * dt;
        if (inPlace)
        {
            waitDelta = a;
            normalSpeed = Mathx.Lerp(1, 0, Mathx.Clamp01(a));
            if (waitTime < waitDelta)
            {
                normalSpeed = 1;
                waitDelta = 0;
                inPlace = false;
            }
        }
        else
        {
            waitDelta = Mathx.Clamp01(a);
            normalSpeed = Mathx.Lerp(0, 1, waitDelta);
        }
        UpdateAngle();
        movementDeltaSpeed = Mathx.Clamp01(movementDeltaSpeed + dt * speedRandomizer * normalSpeed);
        var p = Mathx.Lerp(startPosition, targetPosition, movementDeltaSpeed);
        transform.position = p;
        if (m_shadow != null) m_shadow.position = new Vector3(p.X, m_shadow.position.Y, p.Z);
        if (Vector3.DistanceSquared(p, targetPosition) < 0.1f) SetNewTarget();
    }

    // ---- the catch ----

    /// <summary>The butterfly's interaction: caught in the net (always).</summary>
    public void SetAsCatched()
    {
        if (state != BUTTERFLY_STATE.FLYING) return;
        state = BUTTERFLY_STATE.CATCHED_IN_NET;
        if (m_filter != null && m_highQualityMesh != null) m_filter.sharedMesh = m_highQualityMesh;
        var player = m_player != null ? m_player : GameManager.ReturnPlayerRefrence();
        if (player != null) player.CatchButterfly(true);
        if (m_collectiveObject != null) CollectionManager.AddCollectionObject(m_collectiveObject, out unlocked);
        m_catchedButterfly = this;
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.CATCH_BUTTERFLY, transform, null));
    }

    public void SetInHand()
    {
        moveToHandDeltaTime = 0;
        startDeltaPos = transform.position;
        targetDelta = PlayerToolManager.itself != null ? PlayerToolManager.itself.m_rightPalm : null;
        var player = m_player;
        if (player != null) transform.up = player.transform.forward;
        state = BUTTERFLY_STATE.IN_HAND;
        ShowDialog();
    }

    /// <summary>The dialog naming the kind; its end ends the catch.</summary>
    public void ShowDialog()
    {
        var dialog = DialogUI.itself;
        if (dialog == null)
        {
            EndInteraction();
            return;
        }
        dialog.SetDialogTexts(m_collectiveObject != null ? m_collectiveObject.name : "", new List<string> { CATCH_LINE });
        endHandler ??= EndInteraction;
        dialog.SetDialogUIActive(true, null, endHandler, null, null, true);
    }

    /// <summary>The close-up of the butterfly in the hand, its wings still (this one's only).</summary>
    public void ChangeToStatic()
    {
        var player = m_player;
        if (player != null)
        {
            player.transform.rotation = Mathx.Euler(0, 180, 0);
            var rig = PlayerCameraController.itself;
            if (rig != null) CatchCloseUp.Start(rig, player.transform.position, player.transform.forward);
            moveToHandDeltaTime = 0;
            transform.rotation = Mathx.LookRotation(Vector3.UnitY, player.transform.forward);
        }
        if (m_renderer != null && m_renderer.sharedMaterial != null)
        {
            var own = new Material(m_renderer.sharedMaterial);
            own.SetFloat(WING_SPEED, STILL_WING_SPEED);
            own.SetFloat(AMPLITUDE, STILL_AMPLITUDE);
            m_renderer.sharedMaterial = own;
        }
        isStaticMaterial = true;
    }

    /// <summary>
    /// Ends the catch (the dialog's end, or the mission that waited for it): the whole butterfly goes, and
    /// a new kind opens the book on the butterfly page, a known one gives the player back.
    /// </summary>
    public void EndInteraction()
    {
        if (ended) return;
        ended = true;
        if (m_parent != null) Destroy(m_parent);
        var player = m_player != null ? m_player : GameManager.ReturnPlayerRefrence();
        var book = CollectionUI.itself;
        if (unlocked || book == null)
        {
            if (player != null) player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
        }
        else
        {
            book.ToggleCollectionUI(true);
            book.ChangeSelection(CollectionUI.SELECTED_FIELD.BUTTERFLIES);
        }
        if (player != null) player.Interrupt();
    }

    // ---- each frame ----

    protected override void Update()
    {
        float dt = Time.deltaTime;
        switch (state)
        {
            case BUTTERFLY_STATE.FLYING:
                FlyStep(dt);
                break;

            case BUTTERFLY_STATE.CATCHED_IN_NET:
                moveToHandDeltaTime = Mathx.Clamp01(moveToHandDeltaTime + 4 * dt);
                if (PlayerToolManager.itself != null && PlayerToolManager.itself.m_net != null) transform.position = PlayerToolManager.itself.ReturnButterflyNet().position;
                if (moveToHandDeltaTime == 1) SetInHand();
                break;

            case BUTTERFLY_STATE.IN_HAND:
                if (!isStaticMaterial)
                {
                    ChangeToStatic();
                    break;
                }
                moveToHandDeltaTime = Mathx.Clamp01(moveToHandDeltaTime + 2 * dt);
                if (targetDelta != null && m_player != null)
                {
                    var to = targetDelta.position + 0.15f * m_player.transform.forward + 0.05f * Vector3.UnitY;
                    transform.position = Mathx.Lerp(startDeltaPos, to, moveToHandDeltaTime);
                }
                break;
        }
    }
}
