using Skyhop.Engine.Audio;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Art;

/// <summary>
/// One run of an asset's recipe. A sizing run gives every picture and sound its size but paints
/// and plays nothing into it: a game without a window or a sound card needs no more. A painting
/// run makes the pixels and samples at once. Either way, whatever the run made can have its pixels
/// or samples made again later, by a painting run of the same recipe: recipes are deterministic,
/// so the n-th picture of one run is the n-th of every other. Canvases and sound buffers ask
/// <see cref="Current"/> which kind of run they are in; outside any run they paint at once, as before.
/// </summary>
internal sealed class ArtPass
{
    // The run on this thread, if any: recipes run from start to end on one thread.
    [ThreadStatic] private static ArtPass? t_current;

    private readonly Func<object> _recipe;
    private readonly PixelBuffers? _buffers;
    private readonly List<object> _made = new();
    private readonly Lock _gate = new();
    // A painting run's pictures and sounds, handed out one by one to the ones this run made.
    private object?[]? _remade;
    private int _remadeLeft;

    private ArtPass(Func<object> recipe, bool paints, PixelBuffers? buffers = null)
    {
        _recipe = recipe;
        Paints = paints;
        _buffers = buffers;
    }

    public bool Paints { get; }

    public static ArtPass? Current => t_current;

    /// <summary>
    /// Runs a recipe as a painting or a sizing run. A painting run's large pictures of few colours (the
    /// skies) are packed as soon as they are painted, and kept so until a window uploads them: a sky not
    /// shown yet takes a small part of its room. The big buffers they were painted in go back to
    /// <paramref name="buffers"/> for the next picture.
    /// </summary>
    public static object Run(Func<object> recipe, bool paints, PixelBuffers? buffers = null)
    {
        var pass = new ArtPass(recipe, paints, buffers);
        try
        {
            return pass.RunRecipe();
        }
        finally
        {
            pass.FinishPicture();
        }
    }

    /// <summary>Packs the picture painted last if it packs, and gives its buffer back or lets its picture keep it.</summary>
    private void FinishPicture()
    {
        if (_painting is not { } painting) return;
        _painting = null;
        if (painting.Image.PackRuns() is { } painted) _buffers!.Give(painted);
        else _buffers!.Keep(painting.Buffer);
    }

    // The picture painted now in a buffer of the shared ones, if it is in one.
    private (Image Image, byte[] Buffer)? _painting;

    /// <summary>A picture of this run: painted now in a painting run, else made when first read.</summary>
    public Image NewImage(string name, int width, int height)
    {
        int index = _made.Count;
        // A recipe paints its pictures one after another: the one before is finished now.
        FinishPicture();
        byte[]? pixels = !Paints ? null : _buffers?.Take(width * height * 4) ?? new byte[width * height * 4];
        var image = new Image(name, width, height, () => ((Image)Remade(index)).Pixels, pixels);
        if (_buffers is not null && pixels is { Length: >= PixelBuffers.SmallestCounted }) _painting = (image, pixels);
        _made.Add(image);
        return image;
    }

    /// <summary>A sound of this run, from the samples a buffer mixed (a painting run) or only its length (a sizing run).</summary>
    public AudioClip NewClip(string name, float[]? samples, int sampleCount, int sampleRate)
    {
        int index = _made.Count;
        AudioClip clip = samples is not null
            ? new AudioClip(name, samples, sampleRate)
            : new AudioClip(name, sampleCount, sampleRate, () => ((AudioClip)Remade(index)).Samples);
        _made.Add(clip);
        return clip;
    }

    private object RunRecipe()
    {
        ArtPass? outer = t_current;
        t_current = this;
        try { return _recipe(); }
        finally { t_current = outer; }
    }

    /// <summary>The index-th thing a fresh painting run of the recipe makes; one run serves all the things of this one.</summary>
    private object Remade(int index)
    {
        lock (_gate)
        {
            if (_remade?[index] is null)
            {
                var painting = new ArtPass(_recipe, paints: true);
                painting.RunRecipe();
                if (painting._made.Count != _made.Count) throw new InvalidOperationException("A recipe made a different set of pictures and sounds when run again.");
                _remade = painting._made.ToArray();
                _remadeLeft = _remade.Length;
            }
            object made = _remade[index]!;
            _remade[index] = null;
            if (--_remadeLeft == 0) _remade = null; // everything handed out: let go of the run
            return made;
        }
    }
}
