using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Builds the animated pieces: containers that tip over ("down", about their bottom-right edge, so
/// a tall one lands flat ahead as a bridge), turn a quarter about their centre ("rotate"), or are
/// raised by a lever on the road ("up", about their bottom-left edge, into a ramp); and the hinged
/// ramp that drops from its raised angle when the bike reaches its trigger. Each solid part is a
/// static box moved by its animation.
/// </summary>
public static class ContainerPieces
{
    public static readonly string[] Motions = ["down", "rotate", "up"];
    public static readonly Vector2 DefaultContainerSize = new(2.4f, 6f);
    public const float DefaultRaiseAngle = 20f, DefaultRaised = 75f, DefaultRampLength = 8f;

    static readonly Color[] Paints = [new(0.15f, 0.45f, 0.75f), new(0.8f, 0.3f, 0.15f), new(0.2f, 0.6f, 0.35f)];

    static Vector3 V3(float[]? v) => v is { Length: 2 } ? new Vector3(v[0], v[1], 0f) : Vector3.Zero;

    public static Vector2 SizeOf(LevelPiece p) => p.Size is { Length: 2 } s ? new Vector2(s[0], s[1]) : DefaultContainerSize;

    /// <summary>The container's end angle (degrees about z) and the pivot's offset from its centre.</summary>
    public static (float angle, Vector2 pivot) MotionOf(LevelPiece p)
    {
        var size = SizeOf(p);
        return p.Motion switch
        {
            "down" => (-90f, new Vector2(size.X / 2f, -size.Y / 2f)),
            "up" => (p.Angle != 0f ? p.Angle : DefaultRaiseAngle, new Vector2(-size.X / 2f, -size.Y / 2f)),
            _ => (p.Angle != 0f ? p.Angle : -90f, Vector2.Zero),
        };
    }

    public static GameObject Build(LevelPiece p, string name, Transform root)
    {
        var size = SizeOf(p);
        var centre = V3(p.Center);
        var (angle, pivot) = MotionOf(p);
        string motion = p.Motion ?? "down";

        var go = new GameObject(name, root);
        go.Transform.Position = centre + new Vector3(pivot, 0f);
        var hinge = new GameObject("Pivot", go.Transform);
        var body = new GameObject("Body", hinge.Transform) { Tag = p.Tag };
        body.Transform.LocalPosition = new Vector3(-pivot, 0f);
        var box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, size.Y, p.Depth);
        var paint = Color.TryParseHex(p.Color, out var c) ? c : Paints[name.Sum(ch => (int)ch) % Paints.Length];
        FeatureLooks.Show(body.Transform, "Container", FeatureLooks.Container(size.X, size.Y, p.Depth, paint), Vector3.Zero);

        float time = p.Duration ?? 1f;
        var clip = new AnimationClip(motion, time) { WrapMode = WrapMode.ClampForever };
        clip.AddRotationKey("Pivot", 0f, Vector3.Zero).AddRotationKey("Pivot", time, new Vector3(0f, 0f, angle));
        string parameter = motion switch { "up" => ContainerRotateUp.Parameter, "rotate" => ContainerRotateAnimationControl.Parameter, _ => ContainerAnimation.Parameter };
        var controller = new AnimatorController(name);
        controller.AddParameter(parameter, AnimatorControllerParameterType.Bool);
        var idle = controller.AddState("Idle");
        controller.DefaultState = idle;
        var moving = controller.AddState(motion, clip);
        idle.AddTransition(moving).AddCondition(AnimatorConditionMode.If, 0f, parameter);
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;

        if (motion == "up")
        {
            var lever = new GameObject(name + " lever", root) { Tag = TriggerFeatures.TriggerTag };
            lever.Transform.Position = V3(p.Lever);
            var pad = lever.AddComponent<BoxCollider>();
            pad.Center = new Vector3(0f, 0.6f, 0f);
            pad.Size = new Vector3(1.2f, 2f, 4f);
            pad.IsTrigger = true;
            FeatureLooks.Show(lever.Transform, "Plate", MeshFactory.Combine([
                new(MeshFactory.Box(new Vector3(1.2f, 0.08f, p.Depth * 0.7f)), Matrix4x4.CreateTranslation(0f, 0.04f, 0f), FeatureLooks.HazardYellow),
                new(MeshFactory.Box(new Vector3(0.5f, 0.1f, p.Depth * 0.5f)), Matrix4x4.CreateTranslation(0f, 0.1f, 0f), FeatureLooks.HazardBlack),
            ], "Lever"), Vector3.Zero);
            lever.AddComponent<ContainerRotateUp>().ContainerToRotate = go;
        }
        else
        {
            // the container is set off a little before the bike reaches it
            var reach = new GameObject("Reach", body.Transform) { Tag = TriggerFeatures.TriggerTag };
            reach.Transform.LocalPosition = new Vector3(-size.X / 2f - 2f, 0f, 0f);
            var sensor = reach.AddComponent<BoxCollider>();
            sensor.Size = new Vector3(4f, size.Y, 4f);
            sensor.IsTrigger = true;
            // the animated object hears nothing itself: its body and its reach volume carry the handlers
            foreach (var part in new[] { body, reach })
            {
                if (motion == "rotate") part.AddComponent<ContainerRotateAnimationControl>();
                else part.AddComponent<ContainerAnimation>();
            }
        }
        return go;
    }

    public static GameObject BuildRamp(LevelPiece p, string name, Transform root)
    {
        float length = p.Length > 0f ? p.Length : DefaultRampLength;
        float raised = p.Raised ?? DefaultRaised, lowered = p.Angle, time = p.Duration ?? 0.6f;
        var go = new GameObject(name, root);
        go.Transform.Position = V3(p.At);
        var ramp = new GameObject("Ramp", go.Transform);
        ramp.Transform.LocalEulerAngles = new Vector3(0f, 0f, raised);
        var deck = new GameObject("Deck", ramp.Transform) { Tag = p.Tag };
        deck.Transform.LocalPosition = new Vector3(length / 2f, -p.Thickness / 4f, 0f);
        var box = deck.AddComponent<BoxCollider>();
        box.Size = new Vector3(length, p.Thickness / 2f, p.Depth);
        FeatureLooks.Show(ramp.Transform, "Plank", FeatureLooks.HingedRamp(length, p.Thickness / 2f, p.Depth), Vector3.Zero);
        var clip = new AnimationClip("Drop", time) { WrapMode = WrapMode.ClampForever };
        clip.AddRotationKey("Ramp", 0f, new Vector3(0f, 0f, raised)).AddRotationKey("Ramp", time * 0.8f, new Vector3(0f, 0f, lowered - 3f)).AddRotationKey("Ramp", time, new Vector3(0f, 0f, lowered));
        var anim = go.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.AddClip(clip);
        anim.Clip = clip;

        var trigger = new GameObject(name + " trigger", root) { Tag = TriggerFeatures.TriggerTag };
        trigger.Transform.Position = V3(p.Trigger);
        var t = trigger.AddComponent<BoxCollider>();
        // tall, so a bike coming over a hump or flying a jump still sets it off
        t.Center = new Vector3(0f, 6.5f, 0f);
        t.Size = new Vector3(1f, 14f, 4f);
        t.IsTrigger = true;
        trigger.AddComponent<RampDownAnimatorControl>().rampDown = go;
        return go;
    }
}
