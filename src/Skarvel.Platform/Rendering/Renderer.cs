using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Base of the components that draw geometry. Materials follow the usual engine rule: the shared
/// materials may be used by many renderers; reading <see cref="Material"/> (or <see cref="Materials"/>)
/// gives this renderer its own copy the first time, so changing it affects this renderer only.
/// Enabled renderers on active objects are listed in <see cref="ActiveRenderers"/> for the host.
/// </summary>
public abstract class Renderer : Component
{
    static readonly List<Renderer> active = new(256);

    Material?[] materials = [null];
    bool[] owned = [false];
    int registryIndex = -1;
    internal int lastDrawnFrame = int.MinValue;

    /// <summary>What the window host keeps about this renderer between frames (its drawer's own record), so it needs no lookup per renderer per frame.</summary>
    internal object? HostState;

    /// <summary>
    /// A box in the renderer's own space outside which all it draws is fully clear (the empty part
    /// of a blended picture, such as the sky above a skyline), or null. A host may leave out the part
    /// of the screen outside the box's image: the picture is the same, with fewer pixels blended.
    /// </summary>
    public Bounds? ClearOutside { get; set; }

    /// <summary>The renderers that are enabled and on active objects, in no particular order.</summary>
    public static IReadOnlyList<Renderer> ActiveRenderers => active;

    /// <summary>The first shared material.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) { materials = [null]; owned = [false]; }
            materials[0] = value;
            owned[0] = false;
        }
    }

    /// <summary>This renderer's own first material (a copy of the shared one is made on first read).</summary>
    public Material Material
    {
        get
        {
            if (materials.Length == 0) { materials = [null]; owned = [false]; }
            return Own(0);
        }
        set => SharedMaterial = value;
    }

    /// <summary>The shared materials, one per sub-mesh (a copy of the array).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            materials = value == null ? [] : (Material?[])value.Clone();
            owned = new bool[materials.Length];
        }
    }

    /// <summary>This renderer's own materials (copies are made on first read; a copy of the array).</summary>
    public Material[] Materials
    {
        get
        {
            var list = new Material[materials.Length];
            for (int i = 0; i < materials.Length; i++) list[i] = Own(i);
            return list;
        }
        set => SharedMaterials = value;
    }

    /// <summary>The material slot count.</summary>
    public int MaterialCount => materials.Length;

    /// <summary>The material of a slot as it will be drawn (shared or own), or null.</summary>
    public Material? GetDrawMaterial(int slot) => (uint)slot < (uint)materials.Length ? materials[slot] : null;

    Material Own(int i)
    {
        if (!owned[i])
        {
            var src = materials[i];
            materials[i] = src == null ? new Material("Default") : src.Clone(src.Name + " (Instance)");
            owned[i] = true;
        }
        return materials[i]!;
    }

    /// <summary>Whether a camera drew this renderer in the last drawn frame (always false without a window).</summary>
    public bool Visible => lastDrawnFrame != int.MinValue && Time.FrameCount - lastDrawnFrame <= 1;

    /// <summary>Marks the renderer as drawn this frame (called by hosts).</summary>
    public void MarkDrawn() => lastDrawnFrame = Time.FrameCount;

    /// <summary>The box around the drawn geometry, in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The geometry's box in its own space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The world box of local bounds under a world matrix.</summary>
    protected static Bounds WorldBounds(Bounds local, in Matrix4x4 world) => local.Transformed(world);

    protected internal override void OnEnable()
    {
        if (registryIndex >= 0) return;
        registryIndex = active.Count;
        active.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (registryIndex < 0) return;
        int last = active.Count - 1;
        var moved = active[last];
        active[registryIndex] = moved;
        moved.registryIndex = registryIndex;
        active.RemoveAt(last);
        registryIndex = -1;
    }
}
