namespace Skarvel.Platform;

/// <summary>Draws a <see cref="Mesh"/> with this object's transform and materials (one per sub-mesh).</summary>
public class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Bounds LocalBounds => Mesh?.Bounds ?? default;

    public override Bounds Bounds => Mesh == null
        ? new Bounds(Transform.Position, System.Numerics.Vector3.Zero)
        : WorldBounds(Mesh.Bounds, Transform.LocalToWorldMatrix);
}
