using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Turns a replay vehicle's wheels as far as the vehicle has rolled since the last frame (jumps of more than a few units, like parking, turn nothing).</summary>
public sealed class ReplayWheels : Behaviour
{
    public List<Transform> wheels = new();
    public float radius = 0.4f;
    float lastX;
    bool hasLast;

    protected override void LateUpdate()
    {
        float x = Transform.Position.X;
        float dx = x - lastX;
        if (hasLast && MathF.Abs(dx) < 5f && radius > 0f)
        {
            float degrees = -dx / radius * Mathf.Rad2Deg;
            foreach (var w in wheels)
            {
                var e = w.LocalEulerAngles;
                w.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, e.Z + degrees);
            }
        }
        lastX = x;
        hasLast = true;
    }
}
