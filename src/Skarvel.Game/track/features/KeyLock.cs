using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A key on the track: when the rider passes it the key lifts away (its clip "Take 001") and, after
/// <see cref="delay"/>, its lock (a gate, or any object) slides to the local position of
/// <see cref="_targetPosObj"/> over <see cref="duration"/>. Checkpoint restarts and replays put key
/// and lock back. The key is tagged "key" while armed and "ignore" once used.
/// </summary>
public sealed class KeyLock : Behaviour
{
    public const string ClipName = "Take 001";

    public Transform? _lock;
    public Transform? _targetPosObj;
    public float duration;
    public float delay;

    public Vector3 actualPosition, actualRotation, actualScale;
    public Vector3 targetPos;
    public Animation? anim;
    public int resetFlag;
    public bool isRegisterToResetForReplay, isRegisterToResetForRecord;

    // every source the reset listens to, each once, let go when the key is destroyed
    readonly List<Action> unsubscribe = new();
    readonly HashSet<object> subscribed = new();

    protected override void Awake()
    {
        if (_lock != null)
        {
            actualPosition = _lock.LocalPosition;
            actualRotation = _lock.LocalEulerAngles;
            actualScale = _lock.LocalScale;
        }
        targetPos = _targetPosObj?.LocalPosition ?? actualPosition;
        anim = GetComponent<Animation>();
        if (anim?[ClipName] is { } clip) clip.Speed = 1f;
        ReSetMe();
    }

    protected override void Start()
    {
        if (GamePlayUIManager.instance is { } race) Listen(race, () => race.OnRestartFromCheckPoint += ReSetMe, () => race.OnRestartFromCheckPoint -= ReSetMe);
        // a scene without a recorder has no replays to reset for
        if (RecordingManager.instance is { } recorder) Listen(recorder, () => recorder.OnPlayerReplayStarted += ReSetMe, () => recorder.OnPlayerReplayStarted -= ReSetMe);
    }

    void Listen(object source, Action add, Action remove)
    {
        if (!subscribed.Add(source)) return;
        add();
        unsubscribe.Add(remove);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || !CompareTag("key")) return;
        Tag = "ignore";
        resetFlag = 0;
        if (other.GetComponent<ReplayTrigger>() is { } replay && !isRegisterToResetForReplay)
        {
            Listen(replay, () => replay.OnRestartFromCP_replay += ReSetMe, () => replay.OnRestartFromCP_replay -= ReSetMe);
            isRegisterToResetForReplay = true;
        }
        if (other.GetComponentInParent<BikeController>() is { } bike && !isRegisterToResetForRecord)
        {
            Listen(bike, () => bike.OnRestartFromCP_Record += ReSetMe, () => bike.OnRestartFromCP_Record -= ReSetMe);
            isRegisterToResetForRecord = true;
        }
        if (anim?[ClipName] is { } clip)
        {
            clip.Speed = 1f;
            anim.Play(ClipName);
        }
        FeatureEvents.Raise("KeyTaken");
        StartCoroutine(MoveLock());
    }

    IEnumerator MoveLock()
    {
        yield return new WaitForSeconds(delay);
        if (_lock == null) yield break;
        if (resetFlag == 1) Tween.Cancel(_lock);
        Tween.MoveLocal(_lock, targetPos, duration).SetEase(Ease.Linear).OnComplete(() => FeatureEvents.Raise("GateOpen"));
    }

    /// <summary>Puts the key back, armed, and its lock where it was; a key that was taken comes back down.</summary>
    public void ReSetMe()
    {
        resetFlag = 1;
        isRegisterToResetForReplay = false;
        isRegisterToResetForRecord = false;
        if (_lock != null)
        {
            Tween.Cancel(_lock);
            _lock.LocalPosition = actualPosition;
            _lock.LocalEulerAngles = actualRotation;
            _lock.LocalScale = actualScale;
        }
        bool wasTaken = CompareTag("ignore");
        Tag = "key";
        if (anim?[ClipName] is { } clip && wasTaken)
        {
            clip.Speed = -1f;
            anim.Play(ClipName);
            StartCoroutine(ForwardAgain(clip));
        }
    }

    static IEnumerator ForwardAgain(AnimationState clip)
    {
        yield return new WaitForSeconds(1f);
        clip.Speed = 1f;
    }

    protected override void Update()
    {
        if (BikeController.crashed && Tween.IsTweening(Transform)) Tween.Cancel(Transform);
    }

    protected override void OnDestroy()
    {
        foreach (var undo in unsubscribe) undo();
        unsubscribe.Clear();
        subscribed.Clear();
    }
}
