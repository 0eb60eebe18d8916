using System.Numerics;
using Engine;

namespace Game;

/// <summary>Slides its children along +z and wraps each back by <see cref="length"/> once past <see cref="wrapAt"/>: scenery streaming past.</summary>
public class SeaDrift : Behaviour
{
    public float speed = 8f;
    public float wrapAt = 40f;
    public float length = 300f;

    protected override void Update()
    {
        float step = speed * Time.deltaTime;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            var p = child.localPosition;
            p.Z += step;
            if (p.Z > wrapAt) p.Z -= length;
            child.localPosition = p;
        }
    }
}
