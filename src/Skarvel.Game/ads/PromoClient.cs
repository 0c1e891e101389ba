using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The one request chain to the promotion service for the whole panel: registration (once per
/// installation, remembered in the saved game), the enabled check, the category and the list of
/// promoted games run once per run; then each tile asks for its game, and its picture address and
/// orientation. Every answer is delivered on the main thread. A failed request is the only signal
/// that the service cannot be reached: nothing probes the network beforehand.
/// </summary>
public sealed class PromoClient
{
    public enum ChainState { Idle, Running, Listed, ListFailed, Disabled, Stopped }

    /// <summary>Time-out of every request.</summary>
    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>The largest plain-text answer read.</summary>
    public const long MaxTextBytes = 64 * 1024;

    public string BaseUrl { get; }
    /// <summary>This game's identifier in the service's form.</summary>
    public string AppID { get; }
    public string DeviceID { get; }
    public ChainState State { get; private set; }
    /// <summary>Requests sent by this client (tests and the log).</summary>
    public int RequestsSent { get; private set; }

    readonly List<Action> waiting = new();

    public PromoClient(string baseUrl, string appId)
    {
        BaseUrl = baseUrl.Trim();
        AppID = PromoRequests.ToServiceId(appId);
        DeviceID = PromoRequests.DeviceForService(DeviceId.Get());
    }

    /// <summary>Starts the shared part of the chain (once; later calls do nothing).</summary>
    public void Start()
    {
        if (State != ChainState.Idle) return;
        State = ChainState.Running;
        if (SavedKeys.IsNewAppIdRegistered.Get() == 0) RegisterApp();
        else if (SavedKeys.IsDeviceRegistered.Get() == 0) RegisterDevice();
        else CheckEnabled();
    }

    /// <summary>Runs <paramref name="then"/> once the list has arrived, failed, or the service said no (at once when it already has).</summary>
    public void WhenSettled(Action then)
    {
        if (State is ChainState.Idle or ChainState.Running) waiting.Add(then);
        else then();
    }

    void Settle(ChainState state)
    {
        State = state;
        var list = waiting.ToArray();
        waiting.Clear();
        foreach (var w in list)
        {
            try { w(); }
            catch (Exception e) { Debug.LogError($"promotion: a tile failed to take the service's answer: {e}"); }
        }
    }

    void RegisterApp()
    {
        Get("registernewappid", [("AppID", AppID)], r =>
        {
            if (!r.Ok || PromoRequests.Plain(r.Text) != "1") { Settle(ChainState.Stopped); return; }
            SavedKeys.IsNewAppIdRegistered.Set(1);
            if (SavedKeys.IsDeviceRegistered.Get() == 1) { Settle(ChainState.Stopped); return; }
            RegisterDevice();
            SavedKeys.AppIdPlayerPrefs.Set(AppID);
        });
    }

    void RegisterDevice()
    {
        Get("registerappiddeviceid", [("AppID", AppID), ("DeviceID", DeviceID)], r =>
        {
            if (!r.Ok) { Settle(ChainState.Stopped); return; }
            Debug.Log(r.Url);
            SavedKeys.IsDeviceRegistered.Set(1);
            CheckEnabled();
        });
    }

    void CheckEnabled()
    {
        Get("getisadenabledfromappid", [("AppID", AppID)], r =>
        {
            Debug.Log(r.Url);
            if (!r.Ok) { Settle(ChainState.Stopped); return; }
            if (PromoRequests.Plain(r.Text) != "1") { Settle(ChainState.Disabled); return; }
            Category();
        });
    }

    void Category()
    {
        Get("getcategoryidfromourappid", [("AppID", AppID)], r =>
        {
            if (!r.Ok) { Settle(ChainState.Stopped); return; }
            var category = PromoRequests.CheckedId(PromoRequests.Plain(r.Text), "a category id");
            if (category == null) { Settle(ChainState.Stopped); return; }
            Get("getallappidsfromdeviceid", [("DeviceID", DeviceID), ("CategoryID", category)], list =>
            {
                if (!list.Ok) { Settle(ChainState.ListFailed); return; }
                var ids = new List<string>();
                foreach (var raw in PromoRequests.ListOf(list.Text))
                    if (PromoRequests.CheckedId(raw, "a promoted game id") is { } id) ids.Add(id);
                if (AppPromoButton.splittedAppIDsArray.Count == 0) AppPromoButton.splittedAppIDsArray.AddRange(ids);
                Settle(ChainState.Listed);
            });
        });
    }

    /// <summary>The picture address and the orientation of a promoted game (both requests side by side).</summary>
    public void Details(string promoId, Action<string?> onPicture, Action<bool> onPortrait)
    {
        if (promoId != "0" && promoId.Length > 0)
            Get("getimagefromappid", [("PromoAppID", promoId)], r => onPicture(r.Ok ? PromoRequests.Plain(r.Text) : null));
        Get("getorientationfromappid", [("PromoAppID", promoId)], r =>
        {
            if (r.Ok) onPortrait(PromoRequests.Plain(r.Text) == "Portrait");
        });
    }

    /// <summary>One of the counting requests ("appidimpressioncount", "appidclickcount", "appiddeviceidconversioncount"); the answer is ignored.</summary>
    public void Count(string path, string promoId, Action? done = null) =>
        Get(path, [("AppID", AppID), ("PromoAppID", promoId), ("DeviceID", DeviceID)], _ => done?.Invoke());

    void Get(string path, (string, string)[] query, Action<WebResponse> onDone)
    {
        var url = PromoRequests.Build(BaseUrl, path, query);
        RequestsSent++;
        // started on a worker: even the request's first, synchronous steps stay off the frame
        Task.Run(() => WebRequests.GetCappedAsync(url, RequestTimeout, MaxTextBytes)).ContinueWith(t =>
        {
            var r = t.Result;
            if (!r.Ok) Debug.Log($"promotion: {path} failed: {r.Error}");
            MainThread.Post(() => onDone(r));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
