namespace CanopyDash.Game.Scenes.Track;

/// <summary>
/// A fixed sequence of numbers for laying out decor while the templates are authored, so that every
/// piece looks the same on every run. Not game randomness: play draws from the engine's source only.
/// </summary>
internal struct LayoutNoise
{
    private uint state;

    public LayoutNoise(int seed) => state = (uint)seed * 2654435761u + 0x9E3779B9u;

    private uint Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * (Next() / 4294967296f);

    /// <summary>An integer in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(Next() % (uint)(max - min));
}
