using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Keeps a clothing part on a bone of the character (a sleeve on an arm, a shoe on a foot) while the
/// part stays a child of its item, so showing, hiding and popping the item takes the part along.
/// </summary>
public class BoneFollower : Behaviour
{
    public Transform? bone;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;

    protected override void LateUpdate()
    {
        if (bone != null) transform.SetPositionAndRotation(bone.TransformPoint(offset), bone.rotation * turn);
    }
}
