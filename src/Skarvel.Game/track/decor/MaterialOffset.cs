using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Scrolls its material's texture sideways at <see cref="scrollSpeed"/> widths a second while the
/// bike is moving in a running race; the offset wraps at one width so it never grows without bound.
/// </summary>
public sealed class MaterialOffset : Behaviour
{
    public float scrollSpeed = 0.5f;
    public Renderer? rend;
    public float offset;

    protected override void Start() => rend ??= GetComponent<Renderer>();

    protected override void Update()
    {
        if (!GameManager.moveBike || !GamePlayUIManager.isGameStart) return;
        offset += Time.DeltaTime * scrollSpeed;
        offset -= MathF.Floor(offset); // a texture repeats every whole width
        if (rend != null) rend.Material.TextureOffset = new Vector2(offset, 0f);
    }
}
