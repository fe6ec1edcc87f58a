using System.Numerics;

namespace Engine;

/// <summary>
/// Keeps its object on a bone of a skeleton (a hand holding something), after the skeletons have been posed.
/// The follower keeps its own z.
/// </summary>
public sealed class BoneFollower : Behaviour, IPostUpdate
{
    public SkeletonAnimation? Skeleton;
    public string BoneName = "";
    public bool FollowRotation = true;

    private Bone? bone;
    private string? boundName;
    private Skeleton? boundSkeleton;

    public void PostUpdate()
    {
        var sa = Skeleton;
        var sk = sa.IsAlive() ? sa!.Skeleton : null;
        if (sk == null) return;
        if (!ReferenceEquals(sk, boundSkeleton) || boundName != BoneName)
        {
            boundSkeleton = sk;
            boundName = BoneName;
            bone = sk.FindBone(BoneName);
            if (bone == null && sk.Data.ReportOnce("follower:" + BoneName))
                Log.Warning("Bone follower '" + Name + "': skeleton '" + sk.Data.Name + "' has no bone '" + BoneName + "'.");
        }
        if (bone == null) return;
        var st = sa!.Transform;
        var p = st.TransformPoint(new Vector3(bone.WorldX, bone.WorldY, 0));
        p.Z = Transform.Position.Z;
        Transform.Position = p;
        if (FollowRotation)
            Transform.Rotation = st.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bone.WorldRotation * MathX.Deg2Rad);
    }
}
