using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Puts a track prop back where it stood when its scene started whenever the race goes on from a
/// checkpoint: a body of its own is held still for a moment, then the pose comes back.
/// </summary>
public sealed class ResetMe : Behaviour
{
    public Vector3 actualPos;
    public Vector3 actualRotation;
    public const float ResetDelay = 0.25f;

    GamePlayUIManager? race;

    protected override void Start()
    {
        actualPos = Transform.LocalPosition;
        actualRotation = Transform.LocalEulerAngles;
        race = GamePlayUIManager.instance;
        if (race != null) race.OnRestartFromCheckPoint += OnRestartFromCheckPoint;
    }

    void OnRestartFromCheckPoint()
    {
        if (GetComponent<Rigidbody>() is { } rb) rb.IsKinematic = true;
        StartCoroutine(PutBack());
    }

    IEnumerator PutBack()
    {
        yield return new WaitForSeconds(ResetDelay);
        Transform.LocalPosition = actualPos;
        Transform.LocalEulerAngles = actualRotation;
        if (GetComponent<Rigidbody>() is { } rb) rb.IsKinematic = false;
    }

    protected override void OnDestroy()
    {
        if (race != null) race.OnRestartFromCheckPoint -= OnRestartFromCheckPoint;
    }
}
