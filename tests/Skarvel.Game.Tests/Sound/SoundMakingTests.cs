using Skarvel.Platform;

namespace Skarvel.Game.Tests.Sound;

/// <summary>The game's sounds made ahead on worker threads: the same samples as made one by one, each made once.</summary>
public class SoundMakingTests
{
    [Fact]
    public async Task Sounds_made_on_worker_threads_while_other_threads_ask_for_them_match_sounds_made_alone()
    {
        var ahead = new GameSounds.SoundSet();
        ahead.PrepareInBackground();
        // several askers at once while the workers are busy: each gets the one clip made
        var asked = Enumerable.Range(0, 4)
            .Select(_ => Task.Run(() => ahead.Clips.Select(m => m.Value).ToArray()))
            .ToArray();
        var results = await Task.WhenAll(asked);
        var alone = new GameSounds.SoundSet();
        var first = results[0];
        for (int i = 0; i < first.Length; i++)
        {
            Assert.All(results, r => Assert.Same(first[i], r[i]));
            var reference = alone.Clips[i].Value;
            Assert.Equal(reference.Name, first[i].Name);
            Assert.True(reference.ReadAll().AsSpan().SequenceEqual(first[i].ReadAll()), $"{reference.Name} differs when made on a worker thread");
        }
        var cheers = ahead.Cheers.Value;
        Assert.Equal(alone.Cheers.Value.Select(c => c.FrameCount), cheers.Select(c => c.FrameCount));
        Assert.All(cheers.Zip(alone.Cheers.Value), p => Assert.True(p.First.ReadAll().AsSpan().SequenceEqual(p.Second.ReadAll()), p.First.Name));
    }
}
