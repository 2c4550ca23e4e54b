namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>
/// Seeded noise: the same seed gives the same samples on every machine, so generated sounds are
/// reproducible and never touch the game's random source.
/// </summary>
public struct NoiseGenerator
{
    private uint state;
    private float b0, b1, b2, b3, b4, b5, b6; // pink filter
    private float brown;

    public NoiseGenerator(uint seed)
    {
        // Zero is a fixed point of xorshift.
        state = seed == 0 ? 0x9E3779B9u : seed;
        b0 = b1 = b2 = b3 = b4 = b5 = b6 = brown = 0f;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float White()
    {
        if (state == 0) state = 0x9E3779B9u;
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Pink noise (Kellet's filter over white), roughly within [-1, 1].</summary>
    public float Pink()
    {
        float w = White();
        b0 = 0.99886f * b0 + w * 0.0555179f;
        b1 = 0.99332f * b1 + w * 0.0750759f;
        b2 = 0.96900f * b2 + w * 0.1538520f;
        b3 = 0.86650f * b3 + w * 0.3104856f;
        b4 = 0.55000f * b4 + w * 0.5329522f;
        b5 = -0.7616f * b5 - w * 0.0168980f;
        float pink = b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f;
        b6 = w * 0.115926f;
        return pink * 0.11f;
    }

    /// <summary>Brown noise (leaky integrated white), roughly within [-1, 1].</summary>
    public float Brown()
    {
        brown = (brown + 0.02f * White()) * 0.998f;
        return brown * 1.6f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextUnit() => (White() + 1f) * 0.5f;
}
