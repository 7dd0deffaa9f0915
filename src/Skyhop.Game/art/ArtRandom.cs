namespace Skyhop.Game.Art;

/// <summary>A tiny seeded generator (xorshift32) so every generated picture and sound is the same on every run.</summary>
internal struct ArtRandom
{
    private uint _state;

    public ArtRandom(uint seed) => _state = seed * 2654435761u + 0x9E3779B9u | 1u;

    public uint Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }

    /// <summary>Between the bounds, both included.</summary>
    public float Range(float min, float max) => min + (max - min) * (Next() / (float)uint.MaxValue);

    /// <summary>From -1 to 1, for noise.</summary>
    public float Signed() => Next() / (float)uint.MaxValue * 2f - 1f;
}
