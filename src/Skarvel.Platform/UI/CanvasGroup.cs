namespace Skarvel.Platform;

/// <summary>
/// Controls a whole subtree of UI: <see cref="Alpha"/> multiplies the opacity of everything below,
/// <see cref="Interactable"/> false makes the controls below ignore the pointer (while still catching
/// it, so nothing beneath reacts either), and <see cref="BlocksRaycasts"/> false lets the pointer pass
/// through the subtree to whatever lies below.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Ignore groups higher up: this group starts afresh.</summary>
    public bool IgnoreParentGroups { get; set; }
}
