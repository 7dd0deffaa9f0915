using Skyhop.Desktop;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Art;

namespace Skyhop.Game.Tests.Art;

public class AssetGenerationTests
{
    [Fact]
    public void The_title_makes_only_what_it_shows_and_the_rest_waits_for_first_use()
    {
        GameAssets assets = GameAssets.Generate();
        Assert.Equal(0, assets.MadeCount);

        GameSession session = GameSession.Create(new SessionOptions { Scene = "0", Assets = assets });
        session.RunFrames(2);
        int forTitle = assets.MadeCount;
        Assert.InRange(forTitle, 1, assets.Count - 1);

        // The run's music and sky were not needed by the title: asking makes each of them now, once.
        AudioClip music = assets.GameMusic;
        Sprite sky = assets.Sky;
        Assert.Equal(forTitle + 2, assets.MadeCount);
        Assert.Same(music, assets.GameMusic);
        Assert.Same(sky, assets.Sky);
    }

    [Fact]
    public async Task Background_generation_and_callers_on_other_threads_share_one_result_per_asset()
    {
        GameAssets assets = GameAssets.Generate();
        Task background = assets.GenerateInBackground();
        Assert.Same(background, assets.GenerateInBackground());

        // Many threads ask for the same assets while the background is making them.
        var seen = new (AudioClip Music, Sprite[] Tiles, IconSet Icons)[8];
        Parallel.For(0, seen.Length, i => seen[i] = (assets.TitleMusic, assets.Tiles, assets.Icons));
        await background.WaitAsync(TimeSpan.FromMinutes(1));

        Assert.True(background.IsCompletedSuccessfully);
        Assert.Equal(assets.Count, assets.MadeCount);
        foreach (var s in seen)
        {
            Assert.Same(assets.TitleMusic, s.Music);
            Assert.Same(assets.Tiles, s.Tiles);
            Assert.Same(assets.Icons, s.Icons);
        }
    }
}
