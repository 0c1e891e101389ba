using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The intro sweep: a second camera flies a three-leg path over the track (an offset, a second
/// offset while turning, then onto the race camera), raises <see cref="OnDisplayComp"/> and goes
/// dark. Waits run in scaled game time, so at the race's 0.6 every leg lasts 1 / 0.6 times longer
/// in real time. The race starts (or shows the controls help) and the tutorial rides off on the
/// notification.
/// </summary>
public sealed class StartGameCamera : Behaviour
{
    /// <summary>Raised when the intro sweep ends; starts with an empty handler so raising it needs no test.</summary>
    public static event Action OnDisplayComp = delegate { };

    /// <summary>Seconds of scaled time before the first leg.</summary>
    public const float LeadIn = 0.5f;
    /// <summary>Seconds of scaled time between the end of the last leg and the notification.</summary>
    public const float HandOver = 0.1f;

    public Vector3 xDis = new(40f, 10f, 20f);
    public float t1 = 0.7f;
    public Vector3 yDis = new(-20f, -12f, -30f);
    public float t2 = 0.7f;
    public Vector3 rotation1 = new(20f, 20f, 0f);
    public float r_durataion = 0.5f;
    public Vector3 finalXDis;
    public float t3 = 0.5f;
    public Renderer? planeRenderer;
    public Camera? _camera;
    /// <summary>The sweep has ended and the notification was raised.</summary>
    public bool finished;

    Coroutine? sweep;

    /// <summary>Total length of the sweep in seconds of scaled time.</summary>
    public float SweepSeconds => LeadIn + t1 + t2 + t3 + HandOver;

    protected override void Start()
    {
        var main = Camera.Main;
        _camera = GetComponent<Camera>() ?? GameObject.AddComponent<Camera>();
        _camera.ClearFlags = CameraClearFlags.SolidColor;
        _camera.Depth = (main != null && main != _camera ? main.Depth : 0f) + 1f; // drawn over the race camera while it sweeps
        if (main != null && main != _camera) _camera.FieldOfView = main.FieldOfView;
        var table = ThemeManager.instance?.themePrefab;
        if (table != null && table.cameraBgColors.Length > 0) _camera.BackgroundColor = table.cameraBgColors[0];
        else if (main != null && main != _camera) _camera.BackgroundColor = main.BackgroundColor;
        _camera.CullingMask = ~(1 << GameLayers.New);

        planeRenderer = FirstChildRenderer();
        if (planeRenderer != null)
        {
            planeRenderer.GameObject.Layer = GameLayers.Default;
            var material = planeRenderer.Material;
            if (table != null && table.planeColors.Length > 0 && material.HasProperty(Material.TintColorProperty))
                material.SetColor(Material.TintColorProperty, table.planeColors[0]);
        }

        sweep = StartCoroutine(Sweep());
        // the intro camera listens while it flies, unless the level's finish uses the helicopter
        bool helicopter = DublicatePlayerManager.instance is { } finish && finish.IsAlive && finish.isHelicopter;
        if (!helicopter && GetComponent<AudioListener>() == null) GameObject.AddComponent<AudioListener>();
    }

    Renderer? FirstChildRenderer()
    {
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponentInChildren<Renderer>(true) is { } r) return r;
        return null;
    }

    /// <summary>Starts the sweep again from where the camera is; the stored offsets now hold absolute points.</summary>
    public void CallDisplayCamera()
    {
        StopCoroutine(sweep);
        SetLive(true);
        sweep = StartCoroutine(Sweep());
    }

    IEnumerator Sweep()
    {
        finished = false;
        yield return new WaitForSeconds(LeadIn);

        xDis = Transform.Position + xDis;
        Tween.Move(Transform, xDis, t1).SetEase(Ease.Linear);
        yield return new WaitForSeconds(t1);

        yDis = Transform.Position + yDis;
        Tween.Move(Transform, yDis, t2).SetEase(Ease.Linear);
        Tween.Rotate(Transform, rotation1, r_durataion).SetEase(Ease.Linear);
        yield return new WaitForSeconds(t2);

        var race = Camera.Main;
        if (race != null && race != _camera)
        {
            finalXDis = race.Transform.Position;
            Tween.Move(Transform, finalXDis, t3).SetEase(Ease.Linear);
            Tween.Rotate(Transform, race.Transform.LocalEulerAngles, t3).SetEase(Ease.Linear);
        }
        yield return new WaitForSeconds(t3 + HandOver);

        finished = true;
        OnDisplayComp();
        SetLive(false);
    }

    /// <summary>
    /// Switches the intro camera on or off: its camera, listener and children. The object itself
    /// stays, so the sweep can be called again and tools can still find it.
    /// </summary>
    void SetLive(bool live)
    {
        if (_camera != null) _camera.Enabled = live;
        if (GetComponent<AudioListener>() is { } ears) ears.Enabled = live;
        foreach (var child in Transform.Children) child.GameObject.SetActive(live);
    }

    /// <summary>Forgets every subscriber (between tests).</summary>
    internal static void ClearSubscribers() => OnDisplayComp = delegate { };
}
