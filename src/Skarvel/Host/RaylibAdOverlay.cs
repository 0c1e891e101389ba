using System.Numerics;
using Raylib_cs;
using Skarvel.Game;
using Skarvel.Platform;
using PColor = Skarvel.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Skarvel.Host;

/// <summary>
/// Draws the ads of the local ad network over the game: visible banners in their places, and the
/// full-screen interstitial or rewarded video that is open, each a house ad of the game's own
/// levels and bikes (<see cref="HouseAds"/>). A full-screen ad shows a countdown and a close
/// button (Esc closes it too); while it is open the game gets no input from the player.
/// </summary>
internal sealed class RaylibAdOverlay
{
    static readonly RColor Backdrop = new(8, 10, 16, 235);
    static readonly PColor White = PColor.White;
    static readonly PColor Soft = new(1f, 1f, 1f, 0.75f);
    static readonly PColor Gold = new(1f, 0.78f, 0.2f);

    readonly Dictionary<IBannerAd, (HouseAd ad, double since)> bannerAds = new(ReferenceEqualityComparer.Instance);
    readonly List<IBannerAd> gone = new();
    IAd? shown;
    HouseAd? shownAd;
    double shownSince;

    /// <summary>Seconds a banner shows one house ad before the next.</summary>
    public double BannerTurnSeconds { get; set; } = 12;

    /// <summary>A full-screen ad is open: the player's input belongs to it.</summary>
    public static bool BlocksInput => AdsSdk.Current.OpenAd != null;

    /// <summary>The close button of a full-screen ad on a window of this size.</summary>
    public static Rectangle CloseButton(int width, int height)
    {
        float s = Scale(height);
        float w = 250 * s, h = 52 * s;
        return new Rectangle(width - w - 24 * s, 20 * s, w, h);
    }

    /// <summary>The player's clicks and keys on an open full-screen ad: the close button or Esc closes it.</summary>
    public void HandleInput(int width, int height)
    {
        var sdk = AdsSdk.Current;
        if (sdk.OpenAd == null) return;
        bool click = Raylib.IsMouseButtonPressed(MouseButton.Left) && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), CloseButton(width, height));
        if (click || Raylib.IsKeyPressed(KeyboardKey.Escape)) sdk.CloseOpenAd();
    }

    public void Draw(int width, int height, double now)
    {
        var sdk = AdsSdk.Current;
        if (sdk is SimulatedAdsSdk simulation) DrawBanners(simulation, width, height, now);
        var open = sdk.OpenAd;
        if (open == null) { shown = null; return; }
        if (!ReferenceEquals(open, shown))
        {
            shown = open;
            shownAd = HouseAds.Next();
            shownSince = now;
        }
        DrawFullScreen(sdk, open, shownAd!, width, height, now);
    }

    static float Scale(int height) => Math.Max(0.5f, height / 720f);

    // ===================== banners =====================

    void DrawBanners(SimulatedAdsSdk sdk, int width, int height, double now)
    {
        gone.Clear();
        foreach (var b in bannerAds.Keys) if (b.IsDestroyed) gone.Add(b);
        foreach (var b in gone) bannerAds.Remove(b);
        foreach (var banner in sdk.Banners)
        {
            if (!banner.IsVisible) continue;
            if (!bannerAds.TryGetValue(banner, out var entry) || now - entry.since > BannerTurnSeconds)
                bannerAds[banner] = entry = (HouseAds.Next(), now);
            var r = banner.GetScreenRect(width, height);
            DrawBanner(entry.ad, new Rectangle(r.X, r.Y, r.Width, r.Height), now - entry.since);
        }
    }

    static void DrawBanner(HouseAd ad, Rectangle r, double age)
    {
        Raylib.DrawRectangleRec(r, new RColor(20, 24, 34, 240));
        // the track and the bike on the right third, the words on the left
        var picture = new Rectangle(r.X + r.Width * 0.62f, r.Y + 3, r.Width * 0.38f - 4, r.Height - 6);
        DrawScene(ad, picture, (float)(age / 12.0 % 1.0), bikeSize: picture.Height * 0.16f);
        float text = r.Height * 0.36f;
        var painter = RaylibUiPainter.Shared;
        painter.DrawText("AD", new Vector2(r.X + 10, r.Y + (r.Height - text * 0.8f) / 2), text * 0.7f, Gold, true, 0f);
        painter.DrawText(ad.Headline, new Vector2(r.X + 10 + text * 2f, r.Y + r.Height * 0.12f), text, White, true, 0f);
        painter.DrawText(ad.Tagline, new Vector2(r.X + 10 + text * 2f, r.Y + r.Height * 0.56f), text * 0.72f, Soft, false, 0f);
        Raylib.DrawRectangleLinesEx(r, 1, new RColor(255, 200, 60, 160));
    }

    // ===================== full-screen ads =====================

    void DrawFullScreen(IAdsSdk sdk, IAd open, HouseAd ad, int width, int height, double now)
    {
        float s = Scale(height);
        Raylib.DrawRectangle(0, 0, width, height, Backdrop);
        var card = new Rectangle(width * 0.08f, height * 0.16f, width * 0.84f, height * 0.66f);
        double length = sdk.OpenAdLength ?? 5;
        double left = sdk.OpenAdSecondsLeft ?? Math.Max(0, length - (now - shownSince));
        float progress = length > 0 ? (float)Math.Clamp(1 - left / length, 0, 1) : 1f;
        DrawScene(ad, card, progress, bikeSize: card.Height * 0.045f);
        Raylib.DrawRectangleLinesEx(card, 3 * s, new RColor(255, 255, 255, 200));

        var painter = RaylibUiPainter.Shared;
        bool video = open.Kind == AdKind.RewardedVideo;
        painter.DrawText(video ? "VIDEO AD" : "AD", new Vector2(24 * s, 26 * s), 26 * s, Gold, true, 0f);
        painter.DrawText(ad.Headline, new Vector2(card.X, card.Y + card.Height + 18 * s), 40 * s, White, true, 0f);
        painter.DrawText(ad.Tagline, new Vector2(card.X, card.Y + card.Height + 66 * s), 24 * s, Soft, false, 0f);

        // countdown, with a bar that fills as the ad plays
        int secs = (int)Math.Ceiling(left);
        string count = video
            ? sdk.OpenAdRewardEarned ? "Reward earned" : $"Reward in {secs} s"
            : secs > 0 ? $"Closes in {secs} s" : "Closing";
        painter.DrawText(count, new Vector2(card.X, card.Y - 48 * s), 26 * s, White, true, 0f);
        var bar = new Rectangle(card.X, card.Y - 12 * s, card.Width, 6 * s);
        Raylib.DrawRectangleRec(bar, new RColor(255, 255, 255, 50));
        Raylib.DrawRectangleRec(bar with { Width = bar.Width * progress }, new RColor(255, 200, 50, 255));

        var close = CloseButton(width, height);
        bool hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), close);
        Raylib.DrawRectangleRounded(close, 0.4f, 8, hover ? new RColor(230, 80, 70, 255) : new RColor(190, 50, 45, 255));
        string label = video && !sdk.OpenAdRewardEarned ? "Close (no reward)" : "Close";
        var size = painter.MeasureText(label, 24 * s, true);
        painter.DrawText(label, new Vector2(close.X + (close.Width - size.X) / 2, close.Y + (close.Height - size.Y) / 2), 24 * s, White, true, 0f);
    }

    // ===================== the picture: a level's track and a bike riding it =====================

    static RColor C(PColor c, float alpha = 1f) => new(
        (byte)Math.Clamp(c.R * 255f, 0f, 255f), (byte)Math.Clamp(c.G * 255f, 0f, 255f), (byte)Math.Clamp(c.B * 255f, 0f, 255f),
        (byte)Math.Clamp(c.A * alpha * 255f, 0f, 255f));

    static PColor Darker(PColor c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>Sky, the track's outline filled with ground, and the bike at <paramref name="progress"/> (0 start, 1 finish).</summary>
    static void DrawScene(HouseAd ad, Rectangle r, float progress, float bikeSize)
    {
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, C(Darker(ad.Sky, 0.85f)), C(ad.Sky));
        var profile = ad.Profile;
        if (profile.Count < 2) return;
        float bottom = r.Y + r.Height;
        var ground = C(ad.Ground);
        var edge = C(Darker(ad.Ground, 0.6f));
        Vector2 P(int i) => new(r.X + profile[i].X * r.Width, bottom - profile[i].Y * r.Height);
        for (int i = 1; i < profile.Count; i++)
        {
            Vector2 a = P(i - 1), b = P(i), c = new(b.X, bottom), d = new(a.X, bottom);
            // both windings: the 2D batch may cull one of them
            Raylib.DrawTriangle(a, d, c, ground);
            Raylib.DrawTriangle(a, c, b, ground);
            Raylib.DrawTriangle(a, c, d, ground);
            Raylib.DrawTriangle(a, b, c, ground);
            Raylib.DrawLineEx(a, b, Math.Max(2f, r.Height * 0.012f), edge);
        }
        // the finish flag
        var end = P(profile.Count - 1);
        Raylib.DrawLineEx(end with { X = end.X - r.Width * 0.03f }, new Vector2(end.X - r.Width * 0.03f, end.Y - bikeSize * 3.2f), 2f, RColor.White);
        Raylib.DrawRectangleV(new Vector2(end.X - r.Width * 0.03f, end.Y - bikeSize * 3.2f), new Vector2(bikeSize * 1.2f, bikeSize * 0.8f), RColor.White);

        // the bike: on the track at progress, tilted with the ground under it
        float u = 0.06f + 0.86f * Math.Clamp(progress, 0f, 1f);
        float x = r.X + u * r.Width;
        // the wheels sit on the ground under them; the bike leans with the line between them (at most 30 degrees)
        float half = bikeSize * 1.9f / r.Width;
        float yr = HeightAt(profile, u - half), yf = HeightAt(profile, u + half);
        float angle = Math.Clamp(MathF.Atan2((yf - yr) * r.Height, 2 * half * r.Width), -0.52f, 0.52f);
        float ground0 = bottom - Math.Max((yr + yf) / 2f, HeightAt(profile, u)) * r.Height;
        DrawBike(ad, new Vector2(x, ground0), bikeSize, -angle);
    }

    static float HeightAt(IReadOnlyList<Vector2> profile, float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        for (int i = 1; i < profile.Count; i++)
        {
            if (profile[i].X < x) continue;
            var a = profile[i - 1];
            var b = profile[i];
            float t = b.X - a.X < 1e-6f ? 0f : (x - a.X) / (b.X - a.X);
            return a.Y + (b.Y - a.Y) * t;
        }
        return profile[^1].Y;
    }

    /// <summary>A side view of the bike and rider; <paramref name="unit"/> is the wheel radius, <paramref name="angle"/> in radians (screen, clockwise).</summary>
    static void DrawBike(HouseAd ad, Vector2 groundPoint, float unit, float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        // bike space: x forward, y up, origin on the ground between the wheels
        Vector2 At(float bx, float by) => groundPoint + new Vector2(bx * cos + by * sin, bx * sin - by * cos) * unit;
        float thick = Math.Max(2f, unit * 0.28f);
        var tyre = C(ad.Tyre);
        var rim = C(ad.Rim);
        var frame = C(ad.Frame);
        var trim = C(ad.Trim);
        var rider = C(ad.Rider);
        var helmet = C(ad.Helmet);
        Vector2 rear = At(-1.9f, 1f), front = At(1.9f, 1f);
        bool chopper = ad.BikeStyle == "chopper", trail = ad.BikeStyle == "trail";
        Vector2 seat = At(-0.6f, chopper ? 2.0f : 2.4f), head = At(1.2f, trail ? 2.9f : 2.6f), bars = At(chopper ? 0.9f : 1.1f, trail ? 3.4f : 3.0f);
        foreach (var w in new[] { rear, front })
        {
            Raylib.DrawCircleV(w, unit, tyre);
            Raylib.DrawCircleV(w, unit * 0.62f, rim);
            Raylib.DrawCircleV(w, unit * 0.22f, trim);
        }
        Raylib.DrawLineEx(rear, seat, thick, frame);
        Raylib.DrawLineEx(seat, head, thick * 1.6f, frame);
        Raylib.DrawLineEx(At(-0.2f, 1.2f), head, thick, frame);
        Raylib.DrawLineEx(rear, At(-0.2f, 1.2f), thick, frame);
        Raylib.DrawLineEx(head, front, thick * 0.8f, trim);
        Raylib.DrawLineEx(head, bars, thick * 0.7f, trim);
        // rider: leg, body, arm, helmet
        Vector2 hip = At(-0.5f, 2.7f), knee = At(0.4f, 2.2f), foot = At(0.0f, 1.3f);
        Vector2 shoulder = At(chopper ? -0.3f : 0.2f, 4.2f), hand = bars;
        Raylib.DrawLineEx(hip, knee, thick * 1.3f, rider);
        Raylib.DrawLineEx(knee, foot, thick * 1.1f, rider);
        Raylib.DrawLineEx(hip, shoulder, thick * 1.8f, rider);
        Raylib.DrawLineEx(shoulder, hand, thick, rider);
        Raylib.DrawCircleV(At(chopper ? -0.1f : 0.45f, 4.9f), unit * 0.62f, helmet);
    }
}
