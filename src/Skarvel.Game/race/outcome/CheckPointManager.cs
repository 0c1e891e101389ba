using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A checkpoint volume on the track (its object is tagged "respawnCP" or "CheckPoint"). When the
/// rider's body volume enters it, its respawn point becomes the race's respawn node, but only
/// forward along the track; the first time the rider leaves it, its decoration plays once.
/// </summary>
public sealed class CheckPointManager : Behaviour
{
    /// <summary>The name of the rider's body volume, the only thing a checkpoint reacts to.</summary>
    public const string RiderVolumeName = "body trigger";

    public Transform? respawnPoint;
    /// <summary>Decoration animated when the rider first leaves the volume (optional).</summary>
    public Animation? fuelStationStand;
    /// <summary>Times the rider has left the volume, counted once.</summary>
    public int count;

    protected override void OnTriggerEnter(Collider other) => Entered(other.GameObject);
    protected override void OnTriggerExit(Collider other) => Left(other.GameObject);

    public void Entered(GameObject other)
    {
        if (other.Name != RiderVolumeName || respawnPoint == null) return;
        var current = GameManager.newBikePosObj;
        float currentX = current != null && current.IsAlive ? current.Transform.Position.X : 0f;
        if (currentX < respawnPoint.Position.X)
        {
            GameManager.newBikePosObj = respawnPoint.GameObject;
            respawnPoint.GameObject.Tag = Tag;
            RaceMoments.Tell("CheckPoint");
            SoundManger.instance?.PlayCheckPointSound();
        }
    }

    public void Left(GameObject other)
    {
        if (count != 0 || other.Name != RiderVolumeName) return;
        fuelStationStand?.Play();
        count = 1;
    }
}
