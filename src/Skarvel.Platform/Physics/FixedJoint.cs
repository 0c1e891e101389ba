using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Skarvel.Platform;

/// <summary>Holds two bodies together as they stand: the anchor point is shared and their relative orientation kept.</summary>
public sealed class FixedJoint : Joint
{
    internal override void CreateConstraints(World world, JRigidBody body1, JRigidBody body2, JVector worldAnchor, JVector worldAxis, JVector worldSecondaryAxis)
    {
        var ball = Add<BallSocket>(world, body1, body2);
        ball.Initialize(worldAnchor);
        ball.Softness = Softness;
        var angle = Add<FixedAngle>(world, body1, body2);
        angle.Initialize();
        angle.Softness = AngularSoftness;
    }
}
