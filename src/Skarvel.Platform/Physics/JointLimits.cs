namespace Skarvel.Platform;

/// <summary>The range a hinge may turn through, in degrees from the pose it was built in.</summary>
public struct JointLimits
{
    public JointLimits(float min, float max) { Min = min; Max = max; }

    /// <summary>Smallest angle, degrees (−180..180).</summary>
    public float Min;
    /// <summary>Largest angle, degrees (−180..180).</summary>
    public float Max;
}
