/*
 * Checks when GameAssets makes its pictures and sounds, and that threads and repeated reads share
 * one result. Generate starts with nothing made; an asset is made on first request, or ahead of
 * time by GenerateInBackground. GenerateSizesOnly gives measured assets that know their names,
 * sizes and lengths but hold pixels or samples only once these are read. The later tests compare
 * that form with the set in TestAssets.Shared.
 */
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
        // The title has to make at least one asset and leave at least one unmade, so the upper
        // bound is one below Count.
        Assert.InRange(forTitle, 1, assets.Count - 1);

        // The run's music and sky were not needed by the title: asking makes each of them now, once.
        AudioClip music = assets.GameMusic;
        Sprite sky = assets.Sky;
        // Exactly two more shows that neither asset was made for the title; reading both again
        // below must return the same objects.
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
        // Each iteration writes only its own slot of the array, so the eight readers need no lock.
        Parallel.For(0, seen.Length, i => seen[i] = (assets.TitleMusic, assets.Tiles, assets.Icons));
        // The limit turns a deadlock between the background and the readers into a timeout failure
        // rather than a hung run.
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

    [Fact]
    public async Task Skies_made_in_the_background_wait_packed_for_the_window_and_no_painting_buffer_is_kept()
    {
        GameAssets assets = GameAssets.Generate();
        await assets.GenerateInBackground().WaitAsync(TimeSpan.FromMinutes(1));

        Sprite[] skies = [assets.Sky, assets.TitleSky, assets.NightSky, .. assets.LevelSkies];
        Assert.All(skies, sky => Assert.True(sky.Image.IsPacked, $"{sky.Name} is held unpacked"));
        Assert.Equal(0, assets.PaintingBuffersKept);
        // Pictures with see-through parts stay as they were painted.
        Assert.All(assets.Tiles, tile => Assert.False(tile.Image.IsPacked, $"{tile.Name} was packed"));
    }

    /// <summary>
    /// The headless host measures its pictures and sounds instead of painting them: a run plays the
    /// same as with painted ones, and when it ends no picture has pixels and no sound has samples.
    /// </summary>
    [Theory]
    [InlineData("Classic")]
    [InlineData("Arcade")]
    [InlineData("level__2")]
    public void A_headless_game_plays_the_same_with_measured_assets_and_makes_no_pixels_or_samples(string scene)
    {
        static string Play(string scene, GameAssets assets)
        {
            // Scene, seed and bot are equal in both runs, so the assets are the only input that
            // differs and the summaries can be compared as plain text.
            GameSession session = GameSession.Create(new SessionOptions { Scene = scene, Seed = 3, Bot = true, Assets = assets });
            session.RunFrames(900);
            return session.SummaryJson();
        }
        GameAssets measured = GameAssets.GenerateSizesOnly();

        Assert.Equal(Play(scene, Support.TestAssets.Shared), Play(scene, measured));

        // Has to follow both plays, and must not read Pixels or Samples itself, since reading them
        // would make the very data it says is absent.
        Assert.All(SpriteArtTests.AllPictures(measured), p => Assert.False(p.Image.HasPixels, $"{p.Name} was painted"));
        Assert.All(SoundArtTests.AllClips(measured), c => Assert.False(c.HasSamples, $"{c.Name} was mixed"));
    }

    [Fact]
    public void Measured_pictures_and_sounds_are_made_as_painted_when_read_and_again_after_letting_go()
    {
        GameAssets measured = GameAssets.GenerateSizesOnly();
        Sprite[] painted = SpriteArtTests.AllPictures(Support.TestAssets.Shared), later = SpriteArtTests.AllPictures(measured);
        for (int i = 0; i < painted.Length; i++)
        {
            Image image = later[i].Image;
            // Compared before Pixels is first read, so the size is the measured one.
            Assert.Equal((painted[i].Name, painted[i].Size), (later[i].Name, later[i].Size));
            Assert.True(image.Pixels.AsSpan().SequenceEqual(painted[i].Image.Pixels), $"{image.Name} differs when made later");
            // Releasing is not final: the next read of Pixels, at the end of this loop body, makes
            // the same content again.
            image.ReleasePixels();
            Assert.False(image.HasPixels);
            Assert.Equal(painted[i].Image.IsOpaque, image.IsOpaque); // known without the pixels
            Assert.False(image.HasPixels);
            Assert.True(image.Pixels.AsSpan().SequenceEqual(painted[i].Image.Pixels), $"{image.Name} differs when made again");
        }
        // Zip pairs clips by position, so AllClips must list both sets in the same order.
        foreach ((AudioClip a, AudioClip b) in SoundArtTests.AllClips(Support.TestAssets.Shared).Zip(SoundArtTests.AllClips(measured)))
        {
            Assert.Equal(a.Length, b.Length);
            Assert.True(a.Samples.AsSpan().SequenceEqual(b.Samples), $"{a.Name} differs when made later");
        }
    }
}
