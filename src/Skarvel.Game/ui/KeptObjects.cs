namespace Skarvel.Game;

/// <summary>Creates the objects every scene relies on and that live for the whole run, when missing.</summary>
public static class KeptObjects
{
    public static void Ensure()
    {
        GameStatistics.Ensure();
        // the day counter hears of a scene load before the notifier decides on the daily reward
        TimeManager.Ensure();
        NotificationHandler.Ensure();
        LaunchNotification.Ensure();
    }
}
