using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The break effect of an obstacle: its pieces fly apart from where it stood each time the effect is
/// shown, tumble under gravity, bounce once on the ground it stood on and shrink away. The spread is
/// a fixed pattern, so a ride replays the same way.
/// </summary>
public sealed class DebrisBurst : Behaviour
{
    public const float Lifetime = 1.6f;
    public float gravity = 18f;

    Transform[] pieces = [];
    Vector3[] velocity = [], spin = [], home = [];
    Vector3[] angle = [];
    float age;

    protected override void Awake()
    {
        var list = new List<Transform>();
        foreach (var c in Transform.Children) list.Add(c);
        pieces = list.ToArray();
        int n = pieces.Length;
        velocity = new Vector3[n]; spin = new Vector3[n]; home = new Vector3[n]; angle = new Vector3[n];
        for (int i = 0; i < n; i++) home[i] = pieces[i].LocalPosition;
    }

    protected override void OnEnable()
    {
        age = 0f;
        for (int i = 0; i < pieces.Length; i++)
        {
            // golden-angle fan over the upper half, forward-leaning (the bike pushes them on)
            float a = (20f + (i * 137.5f) % 140f) * MathF.PI / 180f;
            float s = 4f + (i * 7 % 5) * 0.9f;
            velocity[i] = new Vector3(MathF.Cos(a) * s + 2.5f, MathF.Sin(a) * s + 2f, ((i * 5 % 7) - 3) * 0.6f);
            spin[i] = new Vector3(200f + i * 37 % 300, 150f + i * 53 % 250, 300f + i * 29 % 200);
            angle[i] = Vector3.Zero;
            pieces[i].LocalPosition = home[i];
            pieces[i].LocalScale = Vector3.One;
            pieces[i].LocalRotation = Quaternion.Identity;
            pieces[i].GameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        age += dt;
        float shrink = age < Lifetime * 0.6f ? 1f : MathF.Max(0f, 1f - (age - Lifetime * 0.6f) / (Lifetime * 0.4f));
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            velocity[i].Y -= gravity * dt;
            var at = p.LocalPosition + velocity[i] * dt;
            if (at.Y < 0.06f && velocity[i].Y < 0f)
            {
                at.Y = 0.06f;
                velocity[i] = new Vector3(velocity[i].X * 0.5f, -velocity[i].Y * 0.3f, velocity[i].Z * 0.5f);
                spin[i] *= 0.5f;
            }
            p.LocalPosition = at;
            angle[i] += spin[i] * dt;
            p.LocalEulerAngles = angle[i];
            p.LocalScale = new Vector3(shrink);
            if (shrink <= 0f) p.GameObject.SetActive(false);
        }
    }
}
