using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The rider figures' clips, built in code on a rider whose upper body hangs on a node named
/// "Upper" (pivot at the hips): "RIDING", a loop of one second at speed 1 in which the upper body
/// bobs and sways with the bike; "LEFT" and "RIGHT", lean poses from upright (time 0) to fully
/// back or fully forward (time 1), meant to be placed by their playhead and added on top.
/// </summary>
public static class RiderClips
{
    public const string Riding = "RIDING";
    public const string Standing = "STANDING";
    public const string Left = "LEFT";
    public const string Right = "RIGHT";
    public const string UpperNode = "Upper";

    /// <summary>Degrees the upper body turns back (LEFT) and forward (RIGHT) at a full lean.</summary>
    public const float LeanBackDegrees = 22f, LeanForwardDegrees = -28f;

    public static AnimationClip RidingClip()
    {
        var clip = new AnimationClip(Riding, 1f) { WrapMode = WrapMode.Loop };
        // two bumps a cycle, like the bike's suspension working under the rider
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f;
            float bob = MathF.Sin(t * MathF.PI * 4f);
            float sway = MathF.Sin(t * MathF.PI * 2f);
            clip.AddPositionKey(UpperNode, t, new Vector3(0.012f * sway, 0.03f * MathF.Abs(bob), 0f));
            clip.AddRotationKey(UpperNode, t, new Vector3(0f, 0f, -3f * sway));
        }
        return clip;
    }

    public static AnimationClip LeanClip(string name, float degrees, float forwardShift) =>
        new AnimationClip(name, 1f) { WrapMode = WrapMode.ClampForever }
            .AddRotationKey(UpperNode, 0f, Vector3.Zero)
            .AddRotationKey(UpperNode, 1f, new Vector3(0f, 0f, degrees))
            .AddPositionKey(UpperNode, 0f, Vector3.Zero)
            .AddPositionKey(UpperNode, 1f, new Vector3(forwardShift, -0.03f, 0f));

    /// <summary>Adds an animation component with the three clips to a rider figure and returns it.</summary>
    public static Animation Attach(GameObject rider)
    {
        var anim = rider.GetComponent<Animation>() ?? rider.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.AddClip(RidingClip(), Riding);
        anim.AddClip(LeanClip(Left, LeanBackDegrees, -0.1f), Left);
        anim.AddClip(LeanClip(Right, LeanForwardDegrees, 0.12f), Right);
        return anim;
    }
}
