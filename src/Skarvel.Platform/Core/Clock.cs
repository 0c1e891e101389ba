namespace Skarvel.Platform;

/// <summary>The local date and time as the game sees it; tests replace the source.</summary>
public static class Clock
{
    static Func<DateTime> source = () => DateTime.Now;

    public static DateTime Now => source();

    public static void Use(Func<DateTime> now) => source = now ?? throw new ArgumentNullException(nameof(now));

    public static void UseSystem() => source = () => DateTime.Now;
}
