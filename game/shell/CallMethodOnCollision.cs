using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// A trigger zone that runs its list once per visit of the player: it fires on entry, switches itself
/// off, and re-arms when the player has moved more than 2 away.
/// </summary>
public class CallMethodOnCollision : Behaviour
{
    public const float REARM_DISTANCE = 2f;

    public Collider? collider;
    /// <summary>The zone's visible marker.</summary>
    public SceneObject? cont;
    public EventList callback_method = new();
    public bool disabled;
    public Transform? player_transform;

    protected override void Start()
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (player != null) player_transform = player.transform;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A switched-off zone's collider raises nothing; an entry already queued this step is dropped too.
        if (disabled || other.sceneObject.layer != LayerMask.NameToLayer("Player")) return;
        callback_method.Invoke();
        SetRadiusActive(false);
    }

    protected override void Update()
    {
        if (!disabled) return;
        if (player_transform == null)
        {
            var player = GameManager.ReturnPlayerRefrence();
            if (player == null) return;
            player_transform = player.transform;
        }
        if (Vector3.Distance(player_transform.position, transform.position) > REARM_DISTANCE) SetRadiusActive(true);
    }

    public void SetRadiusActive(bool val)
    {
        disabled = !val;
        if (collider != null) collider.enabled = val;
        if (cont != null) cont.SetActive(val);
    }
}
