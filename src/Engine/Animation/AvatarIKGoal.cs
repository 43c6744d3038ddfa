namespace Tarvel.Engine;

/// <summary>The four limb ends an animator's IK pass can pull toward a goal.</summary>
public enum AvatarIKGoal
{
    LeftFoot = 0,
    RightFoot = 1,
    LeftHand = 2,
    RightHand = 3,
}
