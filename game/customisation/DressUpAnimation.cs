using System.Numerics;
using Engine;

namespace Game;

/// <summary>An item popping in: its scale follows the curve for one second, then it is restored and the component goes.</summary>
public class DressUpAnimation : Behaviour
{
    public const float DURATION = 1f;

    public float ani_timer;
    public Vector3 default_scale = Vector3.One;
    public AnimationCurve? animation_curve;
    public Transform? this_transform;
    [NonSerialized] bool finished;

    public void Init(AnimationCurve curve)
    {
        ani_timer = 0;
        animation_curve = curve;
        this_transform = transform;
        default_scale = transform.localScale;
        transform.localScale = Vector3.Zero;
    }

    protected override void Update()
    {
        if (finished || this_transform == null) return;
        ani_timer += Time.deltaTime;
        if (ani_timer >= DURATION)
        {
            Finish();
            return;
        }
        float k = animation_curve != null ? animation_curve.Evaluate(ani_timer) : 1f;
        this_transform.localScale = default_scale * k;
    }

    /// <summary>Hidden while popping in: back to full size at once.</summary>
    protected override void OnDisable() => Finish();

    void Finish()
    {
        if (finished) return;
        finished = true;
        if (this_transform != null) this_transform.localScale = default_scale;
        Destroy(this);
    }
}
