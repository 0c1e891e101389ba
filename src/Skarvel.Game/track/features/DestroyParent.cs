/*
 * Recycles a chain of track sets: Update compares the bike's chassis with this node along the axis
 * that SetsManager.changeDirection selects, and moves the parent once the gap exceeds
 * FAR_DISTANCE. The destination is read from the static lastPositionX and lastPositionY of
 * SetsManager, a cursor the sets share. The set that moves must advance it at once, or the next
 * one would land on the same spot. Start has to run first, since it fills in the distance and
 * finds the star list.
 */
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// On a child node of each endless track set: once the bike is far past the set (40 units, the way
/// the level's sets run), the set moves to the next free place ahead and its stars are armed again.
/// </summary>
public sealed class DestroyParent : Behaviour
{
    public int FAR_DISTANCE;
    public MyHeight? instance;

    protected override void Start()
    {
        // Overwrites any value put in the public field before Start.
        FAR_DISTANCE = 40;
        instance = Transform.Parent?.GameObject.GetComponent<MyHeight>();
    }

    protected override void Update()
    {
        if (BikeController.instance?.chassis is not { } chassis || SetsManager.instance is not { } sets) return;
        var set = Transform.Parent;
        if (set == null) return;
        var own = Transform.Position;
        var bike = chassis.Position;
        var p = set.Position;
        bool moved = false;
        switch (sets.changeDirection)
        {
            case changeDir.Up:
                if (bike.Y > own.Y + FAR_DISTANCE)
                {
                    // Takes the free place, then moves the cursor one set on: with lastPositionY
                    // 18 and height 6, the set lands at 18 and the cursor becomes 24.
                    set.Position = new(p.X, SetsManager.lastPositionY, p.Z);
                    SetsManager.lastPositionY = set.Position.Y + SetsManager.height;
                    moved = true;
                }
                break;
            case changeDir.rightUp:
                if (bike.X > own.X + FAR_DISTANCE)
                {
                    set.Position = new(SetsManager.lastPositionX, SetsManager.lastPositionY, p.Z);
                    SetsManager.lastPositionY = set.Position.Y + SetsManager.height;
                    SetsManager.lastPositionX = set.Position.X + SetsManager.length;
                    moved = true;
                }
                break;
            case changeDir.down:
            case changeDir.rightDown:
                // Falling tracks mirror the test: with this node at Y 0, a bike at -40 moves
                // nothing, one at -41 does.
                if (bike.Y < own.Y - FAR_DISTANCE)
                {
                    if (sets.changeDirection == changeDir.rightDown)
                    {
                        set.Position = new(SetsManager.lastPositionX, SetsManager.lastPositionY, p.Z);
                        SetsManager.lastPositionY = set.Position.Y - SetsManager.height;
                        SetsManager.lastPositionX = set.Position.X + SetsManager.length;
                    }
                    else
                    {
                        set.Position = new(p.X, SetsManager.lastPositionY, p.Z);
                        SetsManager.lastPositionY = set.Position.Y - SetsManager.height;
                    }
                    moved = true;
                }
                break;
        }
        if (!moved) return;
        if (instance != null)
            foreach (var star in instance.stars)
                if (star != null)
                {
                    // Active state, tag and collider are all put back, so the star is whole again
                    // whichever of them had changed.
                    star.SetActive(true);
                    star.Tag = "star";
                    if (star.GetComponent<Collider>() is { } c) c.Enabled = true;
                }
        FeatureEvents.Raise("SetMoved");
    }
}
