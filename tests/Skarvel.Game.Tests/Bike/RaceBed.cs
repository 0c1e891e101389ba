using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Bike;

/// <summary>A real level scene, headless, with the shipped bikes; started and ready to ride.</summary>
public sealed class RaceBed : IDisposable
{
    public HeadlessHost Host { get; }
    public BikeController Bike { get; }

    readonly string[] templatesBefore = LevelBuilder.BikeTemplates;

    /// <param name="bikeNumber">1-based number of the selected bike.</param>
    public RaceBed(string scene, int bikeNumber = 1)
    {
        GameSetup.ResetForTests();
        SavedKeys.SelectedPlayer.Set(bikeNumber);
        Host = new HeadlessHost(GameSetup.RegisterAll);
        BikeTemplates.RegisterAll();
        // the bike by its number, whatever bike the rider of that number rides
        BikeSelection.rideTemplate = LevelBuilder.BikeTemplates.Length >= bikeNumber ? LevelBuilder.BikeTemplates[bikeNumber - 1] : null;
        Host.LoadScene(scene);
        Assert.True(Host.RunUntil(() => GamePlayUIManager.isGameStart && BikeController.instance != null, 1200), "the race did not start");
        Bike = BikeController.instance!;
    }

    public Rigidbody Chassis => Bike.body!;
    public float X => Chassis.Transform.Position.X;

    /// <summary>Runs frames until exactly one more physics step has run.</summary>
    public void OneFixedStep()
    {
        long at = Time.FixedStepCount;
        Assert.True(Host.RunUntil(() => Time.FixedStepCount > at, 20));
        Assert.Equal(at + 1, Time.FixedStepCount);
    }

    public void Dispose()
    {
        Input.Reset();
        Host.Dispose();
        LevelBuilder.BikeTemplates = templatesBefore; // other tests' races may expect no bike
    }
}
