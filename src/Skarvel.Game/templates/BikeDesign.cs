using System.Text.Json.Serialization;

namespace Skarvel.Game;

/// <summary>
/// One bike as stored in "content/bikes/*.json": its build (sizes and places of the parts), its
/// physics (masses, friction, the links between the parts) and its gains, plus the colours and
/// style of its look. <see cref="BikeDesignLoader"/> reads and checks it; <see cref="BikeTemplates"/>
/// builds the object tree. Lengths in world units, masses in kilograms, positions relative to the
/// chassis centre with +x the direction of travel.
/// </summary>
public sealed class BikeDesign
{
    [JsonRequired] public int Format { get; set; }
    /// <summary>Template name the race's bike manager copies.</summary>
    [JsonRequired] public string Template { get; set; } = "";
    /// <summary>Order among the selectable bikes (the tutorial bike comes last).</summary>
    [JsonRequired] public int Order { get; set; }
    public string Title { get; set; } = "";
    [JsonRequired] public ChassisSpec Chassis { get; set; } = new();
    [JsonRequired] public WheelSpec Wheels { get; set; } = new();
    [JsonRequired] public ForkSpec Forks { get; set; } = new();
    public GainSpec Gains { get; set; } = new();
    public LookSpec Look { get; set; } = new();

    public sealed class ChassisSpec
    {
        public float Mass { get; set; } = 10f;
        /// <summary>Box of the chassis collider: [length, height, width].</summary>
        public float[] Size { get; set; } = [1.5f, 0.4f, 0.4f];
        /// <summary>Centre of mass: [x, y].</summary>
        public float[] CenterOfMass { get; set; } = [0f, -0.2f];
        public float AngularDrag { get; set; } = 0.5f;
        public float Drag { get; set; }
    }

    public sealed class WheelSpec
    {
        public float Radius { get; set; } = 0.4f;
        public float Mass { get; set; } = 1f;
        public float Friction { get; set; } = 1.2f;
        public float Bounciness { get; set; }
        public float AngularDrag { get; set; } = 0.05f;
        /// <summary>Rear wheel centre: [x, y].</summary>
        public float[] Rear { get; set; } = [-0.75f, -0.45f];
        /// <summary>Front wheel centre: [x, y].</summary>
        public float[] Front { get; set; } = [0.8f, -0.45f];
    }

    public sealed class ForkSpec
    {
        public float Mass { get; set; } = 0.5f;
        /// <summary>How soft the links of forks and wheels are (0 rigid; around 0.001 works well).</summary>
        public float Softness { get; set; } = 0.001f;
        /// <summary>Suspension travel of each fork up and down from rest (0 holds the fork rigidly).</summary>
        public float Travel { get; set; } = 0.1f;
        /// <summary>Compliance of the suspension spring (larger is softer).</summary>
        public float SpringSoftness { get; set; } = 0.02f;
        /// <summary>Largest force the suspension spring may use, newtons.</summary>
        public float SpringForce { get; set; } = 3000f;
    }

    /// <summary>The bike's tunables; the level's settings replace <see cref="Speed"/> and <see cref="InputSpeed"/> when the race starts.</summary>
    public sealed class GainSpec
    {
        public float Speed { get; set; } = 60f;
        public float InputSpeed { get; set; } = 100f;
        public float GroundedWeightFactor { get; set; } = 20f;
        public float InAirRotationSpeed { get; set; } = 15f;
    }

    public sealed class LookSpec
    {
        /// <summary>"sport", "chopper", "trail", "enduro", "naked", "pit" or "bagger": the shape of frame and tank.</summary>
        public string Style { get; set; } = "sport";
        public string Frame { get; set; } = "#c0392b";
        public string Trim { get; set; } = "#2d2d2d";
        public string Tyre { get; set; } = "#1b1b1b";
        public string Rim { get; set; } = "#b8b8b8";
        public string Rider { get; set; } = "#2e6fd6";
        public string Helmet { get; set; } = "#f2c300";
        public string Exhaust { get; set; } = "#d8d8d8";
    }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(BikeDesign))]
internal sealed partial class BikeDesignJsonContext : JsonSerializerContext;
