using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// An endless chain of track sets: copies <see cref="setPrefab"/> <see cref="numOfSets"/> times, each
/// after the previous by its own box's width. One set's size (its box) and the next free place
/// (after the last copy) go to <see cref="SetsManager"/>, so sets the bike leaves far behind move on
/// ahead of the last one rather than all onto one spot.
/// </summary>
public sealed class ObjectPoolingManager : Behaviour
{
    public string? setPrefab;
    public int numOfSets = 2;
    public List<GameObject> sets = new();
    public Vector3 prevPos;

    protected override void Start()
    {
        sets.Clear();
        if (setPrefab == null || !Templates.Exists(setPrefab)) { Debug.LogWarning($"Endless sets on '{Name}': no set template '{setPrefab}'"); return; }
        var direction = SetsManager.instance?.changeDirection ?? changeDir.down;
        Vector2 size = Vector2.Zero;
        for (int i = 0; i < numOfSets; i++)
        {
            var copy = Templates.Instantiate(setPrefab);
            copy.Transform.SetParent(Transform, false);
            var box = copy.GetComponent<BoxCollider>();
            size = box != null ? new Vector2(box.Size.X, box.Size.Y) : Vector2.Zero;
            if (i == 0) prevPos = copy.Transform.Position;
            else copy.Transform.Position = NextPlace(sets[i - 1].Transform.Position, size, direction);
            sets.Add(copy);
        }
        if (sets.Count == 0) return;
        // the size of one set and the next free place, after the last copy
        SetsManager.length = size.X;
        SetsManager.height = size.Y;
        var next = NextPlace(sets[^1].Transform.Position, size, direction);
        SetsManager.lastPositionX = next.X;
        SetsManager.lastPositionY = next.Y;
    }

    /// <summary>
    /// Where the set after one at <paramref name="at"/> goes: one set's length on along x (not for a
    /// chain that only climbs or falls) and one set's height up or down as the level's sets run.
    /// </summary>
    public static Vector3 NextPlace(Vector3 at, Vector2 size, changeDir direction) => direction switch
    {
        changeDir.Up => at + new Vector3(0f, size.Y, 0f),
        changeDir.down => at - new Vector3(0f, size.Y, 0f),
        changeDir.rightUp => at + new Vector3(size.X, size.Y, 0f),
        changeDir.rightDown => at + new Vector3(size.X, -size.Y, 0f),
        _ => at + new Vector3(size.X, 0f, 0f),
    };
}
