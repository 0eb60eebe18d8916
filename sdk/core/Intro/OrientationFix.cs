using System.Numerics;
using Engine;

/// <summary>Shrinks the two logo parts in upright portrait so that they fit the narrow screen.</summary>
public class OrientationFix : Behaviour
{
    public const float PORTRAIT_SCALE = 0.3f;

    public Transform? owl;
    public Transform? vexa;

    protected override void Start()
    {
        if (Screen.orientation != ScreenOrientation.Portrait) return;
        Shrink(owl);
        Shrink(vexa);
    }

    static void Shrink(Transform? part)
    {
        if (part == null) return;
        var scale = part.localScale;
        part.localScale = new Vector3(PORTRAIT_SCALE, PORTRAIT_SCALE, scale.Z);
    }
}
