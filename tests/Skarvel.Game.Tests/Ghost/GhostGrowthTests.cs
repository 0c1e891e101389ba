using System.Numerics;
using Skarvel.Game.Ghost;

namespace Skarvel.Game.Tests.Ghost;

[Collection("Game")]
public sealed class GhostGrowthTests
{
    static GhostTransform At(float x) => new(new Vector3(x, 0f, 0f), Vector3.One, Vector3.Zero, true);

    [Theory]
    [InlineData("keys")]
    [InlineData("values")]
    public void A_growth_that_fails_half_way_leaves_both_arrays_as_they_were_and_the_track_keeps_working(string failing)
    {
        var track = new GhostTrack(4);
        for (int i = 0; i < 4; i++) track.Set(i, At(i));
        var keys = GhostTrack.allocateKeys;
        var values = GhostTrack.allocateValues;
        try
        {
            if (failing == "keys") GhostTrack.allocateKeys = _ => throw new OutOfMemoryException();
            else GhostTrack.allocateValues = _ => throw new OutOfMemoryException();
            Assert.Throws<OutOfMemoryException>(() => track.Set(4, At(4)));
            Assert.Equal(4, track.Count);
            Assert.Equal(track.Keys.Length, track.Values.Length);
            Assert.Equal(3f, track[3f].position.X);
        }
        finally { GhostTrack.allocateKeys = keys; GhostTrack.allocateValues = values; }
        // memory back: the next sample grows the track as usual
        track.Set(4, At(4));
        Assert.Equal([0f, 1f, 2f, 3f, 4f], track.Keys.ToArray());
        Assert.Equal(4f, track.ValueAt(4).position.X);
    }
}
