using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A tile's picture: downloaded once, checked and decoded on a worker thread (format by its first
/// bytes, size, dimension and frame caps), then handed to the tile on the main thread. A download
/// that fails is tried again after a growing pause (2, 4, 8, 16 s of real time), at most
/// <see cref="MaxAttempts"/> times in a run; a picture that arrives but cannot be used is broken for
/// the run and never asked for again.
/// </summary>
public sealed class PromoPicture
{
    public enum PictureState { None, Loading, Waiting, Ready, Broken, GaveUp }

    public const int MaxAttempts = 5;
    public static PictureLimits Limits { get; set; } = PictureLimits.Default;
    /// <summary>The real time now, in seconds (the engine's clock; tests may set another).</summary>
    public static Func<double> Clock { get; set; } = () => Engine.HasCurrent ? Engine.Current.RealTime() : 0;

    public string Url { get; }
    public PictureState State { get; private set; }
    public DecodedPicture? Picture { get; private set; }
    public string? Error { get; private set; }
    public int Attempts { get; private set; }
    /// <summary>Real time after which a failed download may be tried again.</summary>
    public double RetryAt { get; private set; }

    public event Action<PromoPicture>? Finished;

    public PromoPicture(string url) => Url = url;

    /// <summary>Pause after the n-th failed attempt (1-based).</summary>
    public static double BackOff(int attempt) => Math.Min(60, 2 * Math.Pow(2, Math.Max(0, attempt - 1)));

    /// <summary>Asks for the picture: starts a download unless one runs, it is there, it is broken, or the pause after a failure has not passed.</summary>
    public void Request()
    {
        switch (State)
        {
            case PictureState.Loading or PictureState.Ready or PictureState.Broken or PictureState.GaveUp:
                return;
            case PictureState.Waiting when Clock() < RetryAt:
                return;
        }
        if (!WebRequests.IsWebAddress(Url, out _))
        {
            Fail(broken: true, $"'{Url}' is not an http or https address");
            return;
        }
        State = PictureState.Loading;
        Attempts++;
        var limits = Limits;
        Task.Run(() => WebRequests.GetCappedAsync(Url, PromoClient.RequestTimeout, limits.MaxBytes)).ContinueWith(t =>
        {
            var r = t.Result;
            if (!r.Ok || r.Bytes == null)
            {
                MainThread.Post(() => Fail(broken: false, r.Error ?? "no picture"));
                return;
            }
            // still on the worker: check and decode here, never on the main thread
            var decoded = Pictures.Decode(r.Bytes, limits);
            MainThread.Post(() =>
            {
                if (decoded.Ok) { Picture = decoded.Picture; State = PictureState.Ready; Finished?.Invoke(this); }
                else Fail(broken: true, decoded.Error!);
            });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    void Fail(bool broken, string error)
    {
        Error = error;
        if (broken) State = PictureState.Broken;
        else if (Attempts >= MaxAttempts) State = PictureState.GaveUp;
        else
        {
            State = PictureState.Waiting;
            RetryAt = Clock() + BackOff(Attempts);
        }
        Debug.LogWarning($"promotion: the picture {Url} cannot be shown ({error}){(State == PictureState.Waiting ? $"; trying again in {BackOff(Attempts):0} s" : "; its tile stays hidden")}");
        Finished?.Invoke(this);
    }
}
